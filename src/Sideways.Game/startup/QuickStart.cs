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

    static bool autopilot;

    /// <summary>Call before the first frame; <paramref name="sceneName"/> is loaded by the caller.</summary>
    public static void Prepare(string sceneName, string? carName, bool withAutopilot)
    {
        autopilot = withAutopilot;
        ResourceList.CreatePersistentObjects();
        if (!LevelManager.IsGameplayScene(sceneName)) return;

        if (sceneName == TestTrack.SceneName) LevelManager.SetConfigData(TestTrack.ConfigName);
        else LevelManager.SetDefaultData(sceneName);

        var level = GameObject.FindWithTag(Tags.GameManager)!.GetComponent<LevelManager>()!;
        level.gameMode = GameMode.Drift;
        level.SelectedCarPrefab = CarTemplateNamed(carName ?? SelectedCar());
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    /// <summary>The car chosen in the garage when it is one the game has, else the starter.</summary>
    public static string SelectedCar()
    {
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
        var car = GameObject.FindWithTag(Tags.Car);
        if (car != null) attachAutopilot?.Invoke(car);
        // nobody sits at an unattended run to read the briefing; the start counter then runs as usual
        BriefingScreen.autoConfirmSeconds = UnattendedBriefingSeconds;
    }
}
