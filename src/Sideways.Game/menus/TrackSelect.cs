using Sideways.Engine;
using Sideways.Game.Startup;

namespace Sideways.Game;

/// <summary>
/// The track half of the quick-race page: browses the tracks of the map-name table in its order,
/// shows the chosen one's picture, outline, conditions and the rules of the current mode, and
/// starts it through the loading screen with the quick-race rules.
/// </summary>
public sealed class TrackSelect : Component
{
    public const string Celsius = " °C";

    /// <summary>Shown for a time limit the table does not give as a number.</summary>
    public const string UnknownTime = "--:--";

    public Button? PlayGameButton;
    public Text? trackNameTxt;
    public Image? trackImage;
    public Image? trackShapeImage;
    public Sprite[] TrackIcons = Array.Empty<Sprite>();
    public Sprite[] TrackShapeIcons = Array.Empty<Sprite>();
    public Text? locationTxt, daytimeTxt, weatherTxt, tempTxt;
    public Text? lapsGoalTxt, timeLimitTxt;

    /// <summary>"3 / 35": where the shown track stands in the list.</summary>
    public Text? trackCountTxt;

    /// <summary>Colours of the picture frames: a sprite is drawn as it is, a missing one leaves a plain panel.</summary>
    public Color pictureColor = Color.white, missingPictureColor = new(0.14f, 0.15f, 0.19f, 1f);

    public List<string> mapSceneNames = new();
    public int currLevel;
    public int maxlevel;
    public LevelManager? levelManager;

    Action? play;

    /// <summary>The scene of the track on show.</summary>
    public string currentScene => mapSceneNames.Count > 0 ? mapSceneNames[currLevel] : "";

    protected override void Awake()
    {
        levelManager = GameObject.FindWithTag(Tags.GameManager)?.GetComponent<LevelManager>();
        if (levelManager == null) Debug.LogError("TrackSelect: no level manager on the \"GameManager\" object; a race cannot start.");
        mapSceneNames = TranslateMapName.GetAllSceneNames();
        maxlevel = mapSceneNames.Count - 1;
        UpdateScreen();
    }

    protected override void OnEnable()
    {
        if (!PlayGameButton) return;
        play ??= Play;
        PlayGameButton!.onClick.RemoveAllListeners();
        PlayGameButton.onClick.AddListener(play);
    }

    public void GoLeft()
    {
        if (mapSceneNames.Count == 0) return;
        currLevel = currLevel <= 0 ? maxlevel : currLevel - 1;
        UpdateScreen();
    }

    public void GoRight()
    {
        if (mapSceneNames.Count == 0) return;
        currLevel = currLevel >= maxlevel ? 0 : currLevel + 1;
        UpdateScreen();
    }

    public void UpdateScreen()
    {
        if (mapSceneNames.Count == 0) return;
        string config = TranslateMapName.ToConfigName(currentScene);

        ShowPicture(trackImage, FindNamed(TrackIcons, config, whole: true));
        ShowPicture(trackShapeImage, FindNamed(TrackShapeIcons, config, whole: false));
        SetText(trackNameTxt, config);
        SetText(trackCountTxt, $"{currLevel + 1} / {mapSceneNames.Count}");

        SetText(locationTxt, Translated("location", config));
        SetText(daytimeTxt, Translated("daytime", config));
        SetText(weatherTxt, Translated("weather", config));
        SetText(tempTxt, Value("tempInCelsius", config) + Celsius);

        bool sandbox = levelManager && levelManager!.gameMode == GameMode.Sandbox;
        SetText(lapsGoalTxt, sandbox ? Extensions.InfnitySign() : Value("laps", config));
        SetText(timeLimitTxt, sandbox ? Extensions.InfnitySign() : TimeLimit(config));
    }

    /// <summary>Sets the quick-race rules of the shown track and loads it through the loading screen.</summary>
    public void Play()
    {
        string scene = currentScene;
        if (scene.Length == 0) return;
        try
        {
            LevelManager.SetDefaultData(scene);
        }
        catch (Exception e) when (e is FormatException or FileNotFoundException)
        {
            // a broken table entry keeps the player on the page rather than starting a race without rules
            Debug.LogError($"TrackSelect: cannot start \"{scene}\": {e.Message}");
            return;
        }
        if (levelManager && levelManager!.SelectedCarPrefab == null) levelManager.SelectedCarPrefab = ChosenCar();
        LoadingScene.LoadAsync(scene);
    }

    static GameObject? ChosenCar()
    {
        string name = QuickStart.SelectedCar();
        if (Resources.HasTemplate(name)) return Resources.LoadTemplate(name);
        Debug.LogError($"TrackSelect: no car template named \"{name}\"; the race starts without a chosen car.");
        return null;
    }

    static Sprite? FindNamed(Sprite[] sprites, string config, bool whole)
    {
        for (int i = 0; i < sprites.Length; i++)
        {
            var s = sprites[i];
            if (s == null || s.name.Length == 0) continue;
            if (whole ? s.name == config : config.Contains(s.name, StringComparison.Ordinal)) return s;
        }
        return null;
    }

    void ShowPicture(Image? image, Sprite? sprite)
    {
        if (!image) return;
        image!.sprite = sprite;
        image.color = sprite != null ? pictureColor : missingPictureColor;
    }

    static string Value(string key, string config) =>
        GameData.CarValueLookup(key, config, LevelManager.QuickRaceTable).Trim();

    static string Translated(string key, string config) => LanguagePack.GetTranslatedString(Value(key, config));

    static string TimeLimit(string config)
    {
        string raw = Value("time", config);
        if (GameData.TryParseFloat(raw, out float seconds)) return Extensions.SecondsToTime(seconds);
        Debug.LogWarning($"TrackSelect: the time limit of {config} is not a number (\"{raw}\").");
        return UnknownTime;
    }

    static void SetText(Text? label, string text)
    {
        if (label) label!.text = text;
    }
}
