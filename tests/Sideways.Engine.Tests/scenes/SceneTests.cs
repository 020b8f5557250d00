/*
 * Checks when scene changes take effect and in what order the callbacks around them run. Scenes
 * are registered with a builder, then loaded by name, by index or in the background, and frames
 * are stepped by hand so that each stage can be observed. CallLog is a static list to which the
 * created components add their callbacks, so it is cleared before a test and again wherever
 * earlier entries would blur the order.
 */
using Sideways.Engine.Tests.core;

namespace Sideways.Engine.Tests.scenes;

public class SceneTests : EngineTest
{
    public SceneTests() => CallLog.Clear();

    [Fact]
    public void LoadSceneSwitchesAtTheEndOfTheFrameAndKeepsPersistentObjects()
    {
        SceneManager.Register("next", 1, () => CallLog.Create("built"));
        var events = new List<string>();
        SceneManager.sceneLoaded += (s, _) => events.Add($"loaded {s.name} #{s.buildIndex}");
        var old = CallLog.Create("old");
        var kept = CallLog.Create("kept");
        Object.DontDestroyOnLoad(kept.gameObject);
        // One frame runs first and its calls are cleared, so that the entries below belong to the
        // frame of the switch.
        Frames(1);
        CallLog.Clear();

        SceneManager.LoadScene("next");
        // LoadScene only requests the change; the old scene stays active until the frame ends.
        Assert.Equal("test", SceneManager.GetActiveScene().name);
        EngineLoop.Frame(0.02f);
        // Updates made before the switch in the same frame are skipped, leaving teardown and
        // build. The old object is destroyed before the builder runs.
        var fromSwitch = CallLog.calls.SkipWhile(c => !c.StartsWith("old.OnDisable")).ToArray();
        Assert.Equal(new[] { "old.OnDisable", "old.OnDestroy", "built.Awake", "built.OnEnable" }, fromSwitch);
        Assert.Equal(new[] { "loaded next #1" }, events);
        Assert.Equal("next", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.False(Object.IsAlive(old));
        Assert.True(Object.IsAlive(kept));

        CallLog.Clear();
        // Start waits for the frame after the switch, and comes first in it.
        EngineLoop.Frame(0.02f);
        Assert.Equal("built.Start", CallLog.calls[0]);
        Assert.Contains("kept.Update", CallLog.calls);
    }

    [Fact]
    public void SceneLoadedRunsAfterAwakeAndBeforeStart()
    {
        SceneManager.Register("next", 1, () => CallLog.Create("x"));
        SceneManager.sceneLoaded += (_, _) => CallLog.calls.Add("sceneLoaded");
        // Loads by build index, the 1 given to Register, instead of by name.
        SceneManager.LoadScene(1);
        Frames(2);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "sceneLoaded", "x.Start" }, CallLog.calls.Take(4));
    }

    [Fact]
    public void TimeSinceLevelLoadRestartsWithEachScene()
    {
        SceneManager.Register("next", 1, () => { });
        Frames(10);
        // Ten frames of 0.02 s make about 0.2 s, well above the bound.
        Assert.True(Time.timeSinceLevelLoad > 0.15f);
        SceneManager.LoadScene("next");
        Frames(1);
        // The switch comes at the end of this frame, so none of its time counts for the new scene;
        // five more frames then give 5 * 0.02 = 0.1.
        Assert.Equal(0f, Time.timeSinceLevelLoad, 4);
        Frames(5);
        Assert.Equal(0.1f, Time.timeSinceLevelLoad, 4);
    }

    [Fact]
    public void BackgroundLoadFollowsTheBuilderAndFramesGoOnMeanwhile()
    {
        var built = new List<int>();
        // A builder may be an iterator: each yield ends one step and reports the share done, here
        // 0.25, 0.5, 0.75 and 1.
        IEnumerable<float> Heavy()
        {
            for (int i = 0; i < 4; i++)
            {
                new GameObject("part" + i) { tag = "Part" };
                built.Add(i);
                yield return (i + 1) / 4f;
            }
        }
        SceneManager.Register("heavy", 1, Heavy);
        var screen = CallLog.Create("screen");
        Frames(1);
        EngineLoop.fixedFrameTime = 0.02f; // fixed frames: one builder step per frame
        var op = SceneManager.LoadSceneAsync("heavy");
        var progress = new List<float>();
        int updatesWhileLoading = 0;
        while (!op.isDone)
        {
            int before = CallLog.calls.Count(c => c == "screen.Update");
            EngineLoop.Frame(0.02f);
            updatesWhileLoading += CallLog.calls.Count(c => c == "screen.Update") - before;
            progress.Add(op.progress);
            // the scene being built is not live: its objects are not found yet
            if (!op.isDone) Assert.Null(GameObject.FindWithTag("Part"));
            // Stops the loop if the load never finishes.
            Assert.True(progress.Count < 20);
        }
        // The builder's share is scaled by 0.9, so 0.25 shows as 0.225 and a finished build as
        // 0.9; activation takes a fifth frame and gives 1.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 1f }, progress.Select(p => MathF.Round(p, 3)));
        // The old scene is updated in the activation frame too, since it is replaced at the end.
        Assert.Equal(5, updatesWhileLoading);
        Assert.Equal(4, GameObject.FindGameObjectsWithTag("Part").Length);
        Assert.False(Object.IsAlive(screen));
    }

    [Fact]
    public void BackgroundLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        SceneManager.Register("next", 1, () => new GameObject("n"));
        var op = SceneManager.LoadSceneAsync("next");
        // Set before any frame runs, or the load could already have activated the scene.
        op.allowSceneActivation = false;
        Frames(5);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("test", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        Frames(1);
        Assert.True(op.isDone);
        Assert.Equal("next", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void UnknownScenesAreClearErrors()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
        Assert.Contains("nowhere", e.Message);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene(99));
        // The name "test" is refused with index 5, and like an unknown scene this throws at the
        // call, not at the end of the frame.
        Assert.Throws<ArgumentException>(() => SceneManager.Register("test", 5, () => { }));
    }
}
