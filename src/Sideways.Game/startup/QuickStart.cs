using Sideways.Engine;
using Sideways.Game.Models.Cars;

namespace Sideways.Game.Startup;

/// <summary>
/// Starting a run straight in a scene (the program's --scene): the persistent objects are created
/// first, and a gameplay scene starts as a Drift quick race with that track's own rules.
/// </summary>
public static class QuickStart
{
    /// <summary>The car a run drives when none is named.</summary>
    public static string defaultCar = GameCars.Kestrel;

    /// <summary>The settings key of the car chosen in the garage.</summary>
    public const string SelectedCarKey = "menu_selectedCar";

    /// <summary>Attaches a driver program to the spawned car (set by the autopilot).</summary>
    public static Action<GameObject>? attachAutopilot;

    const float UnattendedBriefingSeconds = 1.5f;

    /// <summary>True for a run driven by the autopilot: the menu starts a race by itself and every car gets a driver.</summary>
    public static bool autopilot { get; private set; }

    /// <summary>The car named on the command line, if any; it wins over the garage's choice.</summary>
    public static string? carOverride { get; private set; }

    /// <summary>Call once per run, after the engine was reset and before the first frame.</summary>
    public static void Init(bool withAutopilot, string? carName)
    {
        autopilot = withAutopilot;
        carOverride = carName;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    /// <summary>Starting straight in <paramref name="sceneName"/> (loaded by the caller): persistent objects first, then the rules.</summary>
    public static void Prepare(string sceneName)
    {
        ResourceList.CreatePersistentObjects();
        if (!LevelManager.IsGameplayScene(sceneName)) return;

        if (sceneName == TestTrack.SceneName) LevelManager.SetConfigData(TestTrack.ConfigName);
        else LevelManager.SetDefaultData(sceneName);

        var level = GameObject.FindWithTag(Tags.GameManager)!.GetComponent<LevelManager>()!;
        level.gameMode = GameMode.Drift;
        level.SelectedCarPrefab = CarTemplateNamed(SelectedCar());
    }

    /// <summary>The car chosen in the garage when it is one the game has, else the starter.</summary>
    public static string SelectedCar()
    {
        if (carOverride != null) return carOverride;
        string saved = SettingsStore.GetString(SelectedCarKey, "");
        return saved.Length > 0 && Resources.HasTemplate(saved) ? saved : defaultCar;
    }

    /// <summary>The template of a car by name; an unknown name is an error listing the cars.</summary>
    public static GameObject CarTemplateNamed(string name)
    {
        if (Resources.HasTemplate(name)) return Resources.LoadTemplate(name)!;
        if (name == TestTrack.CarName) return TestTrack.CarTemplate();
        throw new ArgumentException($"no car named \"{name}\"; cars: {string.Join(", ", Resources.TemplateNames())}");
    }

    static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!LevelManager.IsGameplayScene(scene.name) || !autopilot) return;
        // the level manager spawns the car in its own scene-load handler: look for it a frame later
        new GameObject("AutopilotStarter").AddComponent<AutopilotStarter>();
    }

    /// <summary>Puts the driver program into the spawned car once the level has set itself up.</summary>
    sealed class AutopilotStarter : Component
    {
        protected override void Start()
        {
            var car = GameObject.FindWithTag(Tags.Car);
            if (car != null) attachAutopilot?.Invoke(car);
            else Debug.LogWarning("Autopilot: no car in this scene.");
            // The recording HUD has no start counter of its own yet: an unattended run begins at once.
            var level = GameObject.FindWithTag(Tags.GameManager)?.GetComponent<LevelManager>();
            if (level?.hudControl is { prewarmRunning: true } hud) hud.CompletePrewarm();
            Destroy(gameObject);
        }
    }
}
