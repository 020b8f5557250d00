/*
 * Tests the way from start-up to play: scene changes through the loading screen, the timed scene
 * before the menu, the logo fade and the wiping of saved data. The constructor registers small
 * scenes under the real names and fixes the frame time at 0.02 s, so tests measure time by
 * counting frames, 50 to a second. Each loaded scene adds its name to a shared list, which shows
 * the order of the changes.
 */
using Sideways.Engine;
using Sideways.Game.Startup;

namespace Sideways.Game.Tests.startup;

public class StartupTests : GameTest
{
    readonly List<string> loaded = new();

    public StartupTests()
    {
        // The loading screen needs its bar assigned before it runs, so the scene builds the image
        // first.
        SceneManager.Register(LoadingScene.SceneName, 2, () =>
        {
            var bar = new GameObject("Bar").AddComponent<RectTransform>().gameObject.AddComponent<Image>();
            new GameObject("Screen").AddComponent<LoadingScene>().loadingImage = bar;
        });
        // This scene is named "loading" in lower case and is separate from "Loading" above, so the
        // case of the name matters in the asserts.
        SceneManager.Register(Loading.SceneName, 3, () => new GameObject("Timed").AddComponent<Loading>());
        SceneManager.Register(Loading.MenuScene, 1, () => new GameObject("Menu"));
        SceneManager.Register("Gameplay", 5, HeavyScene);
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name);
        EngineLoop.fixedFrameTime = 0.02f;
    }

    /// <summary>
    /// Reports progress from 0.1 to 1 in ten steps, which spreads the load over enough frames for
    /// the bar to be seen moving.
    /// </summary>
    static IEnumerable<float> HeavyScene()
    {
        for (int i = 0; i < 10; i++)
        {
            new GameObject("part" + i);
            yield return (i + 1) / 10f;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AChangeOfScenePassesThroughTheLoadingScreenWithAMovingBar(bool byName)
    {
        if (byName) LoadingScene.LoadAsync("Gameplay");
        else LoadingScene.LoadAsync(5);
        Frames(1);
        Assert.Equal(new[] { "Loading" }, loaded);
        var bar = GameObject.Find("Bar")!.GetComponent<Image>()!;
        var fills = new List<float>();
        // The fill is read before each frame runs, so the first entry is the bar's starting value.
        // The limit of 30 ends the loop if the scene never changes.
        for (int i = 0; i < 30 && SceneManager.GetActiveScene().name == "Loading"; i++)
        {
            fills.Add(bar.fillAmount);
            Frames(1);
        }
        Assert.Equal(new[] { "Loading", "Gameplay" }, loaded);
        Assert.Equal(0f, fills[0]);
        Assert.True(fills.Count >= 8, $"the bar was seen {fills.Count} times");
        for (int i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1]);
        Assert.True(fills[^1] > 0.5f);
    }

    [Fact]
    public void RestartReloadsTheLevelByItsBuildNumber()
    {
        LoadingScene.LoadAsync("Gameplay");
        Frames(15);
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().name);
        // Drops the names from the first load, so the list below holds only what the reload
        // caused.
        loaded.Clear();
        new GameObject("restart").AddComponent<ReloadLevel>().Reload();
        Frames(15);
        Assert.Equal(new[] { "Loading", "Gameplay" }, loaded);
        Assert.Equal(5, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void ALaterRequestReplacesOneTheScreenHasNotStarted()
    {
        SceneManager.Register("Other", 6, () => new GameObject("o"));
        LoadingScene.LoadAsync("Gameplay");
        // No frame runs between the two requests, so the loading screen opens once and only the
        // later target loads.
        LoadingScene.LoadAsync("Other");
        Frames(5);
        Assert.Equal(new[] { "Loading", "Other" }, loaded);
    }

    [Fact]
    public void TheTimedSceneLoadsTheMenuOneSecondAfterItIsShownWithAudioPaused()
    {
        Loading.LoadMenu();
        Frames(1);
        Assert.Equal("loading", SceneManager.GetActiveScene().name);
        Frames(2);
        Assert.True(AudioListener.pause);
        // This makes 49 frames, or 0.98 s, just short of the second. Four more reach 1.06 s, when
        // the menu must be active and the audio running again.
        Frames(46);
        Assert.Equal("loading", SceneManager.GetActiveScene().name);
        Frames(4);
        Assert.False(AudioListener.pause);
        Assert.Equal("menu", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The logo stays opaque up to 2.8 s and has faded out by 3.8 s, so 3.3 s lies halfway at 0.5.
    /// </summary>
    [Theory]
    // time shown → opacity
    [InlineData(1.0f, 1f)]
    [InlineData(2.8f, 1f)]
    [InlineData(3.3f, 0.5f)]
    [InlineData(3.8f, 0f)]
    public void ALogoShowsFadesAndHandsOver(float at, float opacity)
    {
        var next = new GameObject("next");
        // The next panel starts inactive, so its activation marks the moment of the hand-over.
        next.SetActive(false);
        var panel = new GameObject("logo");
        var group = panel.AddComponent<CanvasGroup>();
        var logo = panel.AddComponent<Logo>();
        logo.group = group;
        logo.nextPanel = next;
        // frame n sets the opacity for the timer before its own frame time is added
        int frames = (int)Math.Round(at / 0.02f) + 1;
        Frames(frames);
        Assert.Equal(opacity, group.alpha, 3);
        int more = 0;
        // Counts frames until the hand-over, expected at about 4 s. The limit of 400 frames, 8 s,
        // stops the loop if it never comes.
        while (!next.activeSelf && more < 400) { Frames(1); more++; }
        float handedOverAt = (frames + more) * 0.02f;
        Assert.InRange(handedOverAt, 3.99f, 4.03f);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void WipingTheDataTurnsSoundBackOnAndForgetsEveryKey()
    {
        // One float and one integer key are stored, so the wipe is checked for both kinds of
        // value.
        SettingsStore.SetFloat("playerCash", 900f);
        SettingsStore.SetInt("was_bought_Mako", 1);
        var wipe = new GameObject("wipe").AddComponent<ResetGameData>();
        var music = new GameObject("m").AddComponent<RectTransform>().gameObject.AddComponent<Toggle>();
        wipe.musicToggle = music;
        wipe.Reset();
        Assert.True(music.isOn);
        Assert.False(SettingsStore.HasKey("playerCash"));
        Assert.False(SettingsStore.HasKey("was_bought_Mako"));
    }
}
