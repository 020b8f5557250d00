using Sideways.Engine;
using Sideways.Game.Startup;

namespace Sideways.Game;

/// <summary>What the pause and finish screens' buttons do: play the level again or go back to the menu.</summary>
public static class RaceFlow
{
    public const string MenuScene = "menu";

    /// <summary>Plays the active level again from its start, through the loading screen when there is one.</summary>
    public static void Restart()
    {
        var active = SceneManager.GetActiveScene();
        // a paused race must not carry its frozen clock into the next load
        Time.timeScale = 1f;
        if (SceneManager.IsRegistered(LoadingScene.SceneName)) LoadingScene.LoadAsync(active.buildIndex);
        else SceneManager.LoadScene(active.buildIndex);
    }

    /// <summary>Back to the main menu; without one the level starts again.</summary>
    public static void Menu()
    {
        if (!SceneManager.IsRegistered(MenuScene))
        {
            Debug.LogWarning($"RaceFlow: no \"{MenuScene}\" scene is registered; restarting the level instead.");
            Restart();
            return;
        }
        Time.timeScale = 1f;
        if (SceneManager.IsRegistered(LoadingScene.SceneName)) LoadingScene.LoadAsync(MenuScene);
        else SceneManager.LoadScene(MenuScene);
    }
}
