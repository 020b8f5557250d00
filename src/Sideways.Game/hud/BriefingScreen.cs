using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The panel shown before a Drift-mode level while game time stands still: the track's outline,
/// the lap goal, the time limit and the three star thresholds. OK (also Enter, Space or the pad's
/// South button) hides it and hands over to the start counter.
/// </summary>
public sealed class BriefingScreen : Component
{
    public Button? okButton;
    public Image? trackShape;
    public Sprite?[] trackShapes = Array.Empty<Sprite?>();
    public Text? lapsReq, timeLimitReq;
    public Text?[] starReqs = Array.Empty<Text?>();

    /// <summary>
    /// Seconds after which the briefing confirms itself, or a negative number to wait for the
    /// player. Unattended runs (the autopilot) set it so a race needs nobody at the keyboard.
    /// </summary>
    public static float autoConfirmSeconds = -1f;

    LevelManager? levelManager;
    float shownFor;
    bool waiting;

    /// <summary>Shows the briefing; OK hides it and calls <paramref name="AfterBrief"/> with <paramref name="OnPreWarmFinish"/>.</summary>
    public void Begin(Action<Action> AfterBrief, Action OnPreWarmFinish)
    {
        levelManager = GameObject.FindWithTag(Tags.GameManager)?.GetComponent<LevelManager>();
        gameObject.SetActive(true);
        shownFor = 0f;
        waiting = true;
        if (okButton)
            okButton!.onClick.AddListener(() =>
            {
                if (!waiting) return;
                waiting = false;
                gameObject.SetActive(false);
                AfterBrief(OnPreWarmFinish);
            });
        ShowTrackShape(TranslateMapName.ToConfigName(SceneManager.GetActiveScene().name));
        if (lapsReq) lapsReq!.text = LanguagePack.GetTranslatedString("TID_LAPS") + " " + LevelManager.lapGoal.ToString(GameData.NumberFormat);
        if (timeLimitReq)
            timeLimitReq!.text = LanguagePack.GetTranslatedString("TID_TIME_LIMIT") + " " + Extensions.SecondsToTime(LevelManager.timerGoal);
        var thresholds = LevelManager.starsRequirements;
        for (int i = 0; i < starReqs.Length && i < thresholds.Count; i++)
            if (starReqs[i]) starReqs[i]!.text = thresholds[i].ToString(GameData.NumberFormat);
    }

    /// <summary>The first outline, in array order, whose name occurs in the configuration name; none hides the picture.</summary>
    public void ShowTrackShape(string configName)
    {
        if (!trackShape) return;
        Sprite? found = null;
        foreach (var shape in trackShapes)
        {
            if (shape != null && shape.name.Length > 0 && configName.Contains(shape.name, StringComparison.Ordinal))
            {
                found = shape;
                break;
            }
        }
        trackShape!.sprite = found;
        trackShape.enabled = found != null;
    }

    /// <summary>True from <see cref="Begin"/> until OK is pressed.</summary>
    public bool isWaiting => waiting;

    protected override void Update()
    {
        if (!waiting || autoConfirmSeconds < 0f) return;
        shownFor += Time.unscaledDeltaTime;
        if (shownFor >= autoConfirmSeconds && okButton) okButton!.onClick.Invoke();
    }
}
