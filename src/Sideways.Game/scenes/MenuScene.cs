using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Startup;

namespace Sideways.Game.Scenes;

/// <summary>
/// The main menu, first version: pick a track, start a quick race in Drift mode, or quit. The
/// garage, career and settings pages join it later as panels of their own.
/// </summary>
public static class MenuScene
{
    static readonly Color Night = new(0.05f, 0.06f, 0.09f, 1f);
    static readonly Color Accent = new(1f, 0.45f, 0.12f, 1f);

    public static void Build()
    {
        var canvas = UiFactory.Canvas("MenuCanvas");
        UiFactory.Panel(canvas.transform, "Background", Night, 0f);
        UiFactory.Label(canvas.transform, "Title", "SIDEWAYS", 96, color: Accent)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1000, 130));

        var menu = canvas.gameObject.AddComponent<QuickRaceMenu>();
        var panel = UiFactory.Panel(canvas.transform, "QuickRace").At(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(760, 380));
        menu.trackLabel = UiFactory.Label(panel.transform, "Track", "", 40)
            .At(new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(560, 60));
        menu.rulesLabel = UiFactory.Label(panel.transform, "Rules", "", 28, color: new Color(0.7f, 0.74f, 0.8f, 1f))
            .At(new Vector2(0.5f, 1f), new Vector2(0, -105), new Vector2(640, 40));
        UiFactory.Button(panel.transform, "Previous", "<", menu.PreviousTrack).At(new Vector2(0f, 1f), new Vector2(30, -25), new Vector2(70, 70));
        UiFactory.Button(panel.transform, "Next", ">", menu.NextTrack).At(new Vector2(1f, 1f), new Vector2(-30, -25), new Vector2(70, 70));
        var race = UiFactory.Button(panel.transform, "Race", "Race", menu.StartRace).At(new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(360, 80));
        UiFactory.Button(panel.transform, "Quit", "Quit", EngineLoop.Quit).At(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(360, 70));
        menu.raceButton = race;
    }
}

/// <summary>The menu's quick-race choice: the track (in the order of the map-name table) and the start.</summary>
public sealed class QuickRaceMenu : Component
{
    public Text? trackLabel;
    public Text? rulesLabel;
    public Button? raceButton;
    public int trackIndex;

    List<string> tracks = new();

    protected override void Start()
    {
        tracks = TranslateMapName.GetAllSceneNames();
        if (raceButton) EventSystem.SetSelected(raceButton);
        Show();
    }

    /// <summary>An autopilot run picks the shown track and starts after this long on the menu.</summary>
    const float AutopilotStartSeconds = 1f;
    bool started;

    protected override void Update()
    {
        if (QuickStart.autopilot && !started && Time.timeSinceLevelLoad >= AutopilotStartSeconds) StartRace();
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetButtonDown(GamepadButton.LeftShoulder)) PreviousTrack();
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetButtonDown(GamepadButton.RightShoulder)) NextTrack();
        if (Input.backPressed) EngineLoop.Quit();
    }

    public void PreviousTrack() => Step(-1);

    public void NextTrack() => Step(1);

    void Step(int by)
    {
        if (tracks.Count == 0) return;
        trackIndex = (trackIndex + by + tracks.Count) % tracks.Count;
        Show();
    }

    void Show()
    {
        if (tracks.Count == 0) return;
        string scene = tracks[trackIndex];
        string config = TranslateMapName.ToConfigName(scene);
        if (trackLabel) trackLabel!.text = config.Replace('_', ' ');
        if (rulesLabel)
        {
            string laps = GameData.CarValueLookup("laps", config, LevelManager.QuickRaceTable);
            string time = GameData.CarValueLookup("time", config, LevelManager.QuickRaceTable);
            rulesLabel!.text = $"{laps} laps · {time} s";
        }
    }

    /// <summary>Sets the quick-race rules of the chosen track and loads it through the loading screen.</summary>
    public void StartRace()
    {
        if (tracks.Count == 0) return;
        string scene = tracks[trackIndex];
        var level = GameObject.FindWithTag(Tags.GameManager)?.GetComponent<LevelManager>();
        if (level == null)
        {
            Debug.LogError("Menu: no game manager; the race cannot start.");
            return;
        }
        LevelManager.SetDefaultData(scene);
        level.gameMode = GameMode.Drift;
        level.SelectedCarPrefab = QuickStart.CarTemplateNamed(QuickStart.SelectedCar());
        started = true;
        LoadingScene.LoadAsync(scene);
    }
}
