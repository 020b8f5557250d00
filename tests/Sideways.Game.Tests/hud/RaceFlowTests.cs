/*
 * Checks which scene RaceFlow.Restart and RaceFlow.Menu lead to. The scenes are registered with
 * empty loaders, so only the choice of scene is tested, and a frame runs after each request before
 * the active scene is read.
 */
using Sideways.Engine;
using Sideways.Game.Startup;

namespace Sideways.Game.Tests;

public sealed class RaceFlowTests : GameTest
{
    /// <summary>
    /// When a loading scene is registered it comes first for both buttons, with the follow-up load
    /// left in LoadingScene.loadingMethod. Either way the scale must return to 1, or the next scene
    /// would start frozen.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Gameplay_X")]
    [InlineData(true, false, LoadingScene.SceneName)]
    [InlineData(false, true, RaceFlow.MenuScene)]
    [InlineData(true, true, LoadingScene.SceneName)]
    public void TheFinishAndPauseButtonsLeaveAPausedRaceForTheLevelOrTheMenu(bool loadingScreen, bool toMenu, string firstScene)
    {
        SceneManager.Register("Gameplay_X", 5, () => { });
        SceneManager.Register(RaceFlow.MenuScene, 1, () => { });
        if (loadingScreen) SceneManager.Register(LoadingScene.SceneName, 2, () => { });
        SceneManager.LoadScene("Gameplay_X");
        Frames(1);
        Time.timeScale = 0f;

        if (toMenu) RaceFlow.Menu();
        else RaceFlow.Restart();
        Frames(1);
        Assert.Equal(firstScene, SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.timeScale);
        if (loadingScreen) Assert.NotNull(LoadingScene.loadingMethod);
    }

    /// <summary>
    /// The menu scene is deliberately not registered here, which sends Menu back to the current
    /// level with a warning.
    /// </summary>
    [Fact]
    public void WithoutAMenuTheMenuButtonPlaysTheLevelAgainAndSaysWhy()
    {
        SceneManager.Register("Gameplay_X", 5, () => { });
        SceneManager.LoadScene("Gameplay_X");
        Frames(1);
        RaceFlow.Menu();
        Frames(1);
        Assert.Equal("Gameplay_X", SceneManager.GetActiveScene().name);
        Assert.Contains(Logged(LogLevel.Warning), m => m.Contains("\"menu\""));
    }
}
