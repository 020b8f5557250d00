using System.Collections;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The mode row of the quick-race page: makes one mode current, lights its button and lets the
/// track page follow it. The first listed mode is current whenever the page is created.
/// </summary>
public sealed class GameModeSelect : Component
{
    public List<GameModeSelectBtn> buttonsForHighlight = new();
    public LevelManager? levelManager;
    public TrackSelect? trackSelect;

    /// <summary>A line that explains the current mode, from the text ID of its button.</summary>
    public Text? modeDescriptionTxt;

    static readonly WaitForEndOfFrame endOfFrame = new();

    protected override void Awake()
    {
        levelManager = GameObject.FindWithTag(Tags.GameManager)?.GetComponent<LevelManager>();
        if (levelManager == null) Debug.LogError("GameModeSelect: no level manager on the \"GameManager\" object; the mode cannot be set.");
        trackSelect = GetComponent<TrackSelect>();
        StartCoroutine(DelayedAwake());
    }

    // the buttons find their images during the same frame; light one once they all have
    IEnumerator DelayedAwake()
    {
        yield return endOfFrame;
        if (buttonsForHighlight.Count > 0) Select(buttonsForHighlight[0]);
    }

    public void Select(GameModeSelectBtn gameModeSelectBtn)
    {
        if (levelManager) levelManager!.gameMode = gameModeSelectBtn.gameMode;
        if (buttonsForHighlight.Count > 0)
        {
            for (int i = 0; i < buttonsForHighlight.Count; i++) buttonsForHighlight[i].ShowSelected(false);
            gameModeSelectBtn.ShowSelected(true);
        }
        if (modeDescriptionTxt && gameModeSelectBtn.descriptionID.Length > 0)
            modeDescriptionTxt!.text = LanguagePack.GetTranslatedString(gameModeSelectBtn.descriptionID);
        if (trackSelect) trackSelect!.UpdateScreen();
    }

    /// <summary>Sets the mode alone, leaving the highlight and the track page as they are.</summary>
    public void SelectDrift() => SetMode(GameMode.Drift);

    /// <summary>Sets the mode alone, leaving the highlight and the track page as they are.</summary>
    public void SelectSandBox() => SetMode(GameMode.Sandbox);

    void SetMode(GameMode mode)
    {
        if (levelManager) levelManager!.gameMode = mode;
    }
}
