using System.Collections;
using Sideways.Engine;

namespace Sideways.Game.Startup;

/// <summary>
/// The timed loading scene "loading": audio is paused for one second of game time, then the menu
/// starts loading in the background when the program is on its way to it.
/// </summary>
public sealed class Loading : Component
{
    public const string SceneName = "loading";
    public const string MenuScene = "menu";
    public const float PauseSeconds = 1f;

    /// <summary>True from program start; only <see cref="LoadMenu"/> sets it again.</summary>
    public static bool toMenu = true;

    static readonly WaitForSeconds pause = new(PauseSeconds);

    public static void LoadMenu()
    {
        toMenu = true;
        SceneManager.LoadScene(SceneName);
    }

    protected override void Start()
    {
        AudioListener.pause = true;
        StartCoroutine(ResumeThenLoad());
    }

    IEnumerator ResumeThenLoad()
    {
        yield return pause;
        AudioListener.pause = false;
        if (toMenu) SceneManager.LoadSceneAsync(MenuScene);
    }
}

/// <summary>A direct (not background) change to scene <see cref="sceneId"/> after <see cref="delay"/> seconds of game time.</summary>
public sealed class InstantlyLoadScene : Component
{
    public int sceneId;
    public float delay;

    protected override void Start() => StartCoroutine(LoadLater());

    IEnumerator LoadLater()
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        SceneManager.LoadScene(sceneId);
    }
}
