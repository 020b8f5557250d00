using Sideways.Engine;

namespace Sideways.Game.Startup;

/// <summary>
/// The loading screen of the "Loading" scene. Every change of scene in the game goes through it:
/// <see cref="LoadAsync(string)"/> stores the request and switches to "Loading" at once; there,
/// before the first frame, the request starts the background load, and the bar follows its progress
/// until the engine switches to the target scene.
/// </summary>
public sealed class LoadingScene : Component
{
    public const string SceneName = "Loading";

    public Image? loadingImage;

    /// <summary>The pending request: starts the background load of the target scene.</summary>
    public static Action? loadingMethod;

    /// <summary>The background load the screen is showing.</summary>
    public static AsyncOperation? loadingOperation;

    public static void LoadAsync(string name)
    {
        loadingMethod = () => loadingOperation = SceneManager.LoadSceneAsync(name);
        SceneManager.LoadScene(SceneName);
    }

    public static void LoadAsync(int id)
    {
        loadingMethod = () => loadingOperation = SceneManager.LoadSceneAsync(id);
        SceneManager.LoadScene(SceneName);
    }

    // the bar starts empty from the first frame it is drawn
    protected override void Awake()
    {
        if (loadingImage) loadingImage!.fillAmount = 0f;
    }

    protected override void Start()
    {
        var pending = loadingMethod;
        loadingMethod = null;
        loadingOperation = null;
        pending?.Invoke();
    }

    protected override void Update()
    {
        if (loadingImage && loadingOperation != null) loadingImage!.fillAmount = loadingOperation.progress;
    }
}

/// <summary>Buttons that change scene through the loading screen.</summary>
public sealed class LoadScene : Component
{
    public void LoadByID(int sceneID) => LoadingScene.LoadAsync(sceneID);

    public void LoadByName(string sceneName) => LoadingScene.LoadAsync(sceneName);
}

/// <summary>Restarts the active scene through the loading screen, by its build number.</summary>
public sealed class ReloadLevel : Component
{
    public void Reload() => LoadingScene.LoadAsync(SceneManager.GetActiveScene().buildIndex);
}
