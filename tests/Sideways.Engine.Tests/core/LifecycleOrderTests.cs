/*
 * Checks the order in which the engine loop calls components, coroutines, physics and drawing, and
 * how frame length and time scale change that. Each test sets up objects, advances EngineLoop
 * frame by frame and compares what was recorded with the exact expected sequence. The record is
 * the static CallLog, which components, coroutine routines and the two loop hooks all write to, so
 * it has to be cleared between the stages of a test.
 */
namespace Sideways.Engine.Tests.core;

public class LifecycleOrderTests : EngineTest
{
    public LifecycleOrderTests()
    {
        CallLog.Clear();
        // Headless mode is off here so that the draw hook appears in the log. The flag is static,
        // which is why Dispose turns it back on for tests that run later.
        EngineLoop.isHeadless = false;
        EngineLoop.draw = () => CallLog.calls.Add("draw");
        EngineLoop.physicsStep = _ => CallLog.calls.Add("physics");
    }

    public override void Dispose()
    {
        EngineLoop.isHeadless = true;
        base.Dispose();
    }

    [Fact]
    public void OneFrameRunsEveryPhaseInOrder()
    {
        var a = CallLog.Create("a");
        var b = CallLog.Create("b");
        // A coroutine runs up to its first yield inside StartCoroutine, so the ">0" entries appear
        // before any frame. The last argument is the number of yields: 2 gives next>0, next>1 and
        // next.end.
        a.StartCoroutine(CallLog.Routine(a, "next", null, 2));
        a.StartCoroutine(CallLog.Routine(a, "fixed", WaitForFixedUpdate.Instance, 1));
        a.StartCoroutine(CallLog.Routine(a, "eof", WaitForEndOfFrame.Instance, 1));
        a.StartCoroutine(CallLog.Routine(a, "sec", new WaitForSeconds(0.01f), 1));
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable",
            "a.next>0", "a.fixed>0", "a.eof>0", "a.sec>0",
        }, CallLog.calls);
        CallLog.Clear();

        // One frame of 0.02 s covers exactly one fixed step and outlasts the 0.01 s wait, so each
        // kind of wait resumes once, in its own phase.
        EngineLoop.Frame(0.02f);
        Assert.Equal(new[]
        {
            "a.Start", "b.Start",
            "a.FixedUpdate", "b.FixedUpdate", "physics", "a.fixed.end",
            "a.Update", "b.Update", "a.next>1", "a.sec.end",
            "a.LateUpdate", "b.LateUpdate",
            "draw", "a.eof.end",
        }, CallLog.calls);
        CallLog.Clear();

        // Start is missing this time because it runs once per component, and only "next" still had
        // a yield left.
        EngineLoop.Frame(0.02f);
        Assert.Equal(new[]
        {
            "a.FixedUpdate", "b.FixedUpdate", "physics",
            "a.Update", "b.Update", "a.next.end",
            "a.LateUpdate", "b.LateUpdate", "draw",
        }, CallLog.calls);
    }

    /// <summary>
    /// Time left over from a frame carries into the next. With 0.02 s steps, a 0.05 s frame runs 2
    /// and leaves 0.01, then 0.06 gives 3. A 0.3 s frame would need 15 steps but is held to 8.
    /// </summary>
    [Theory]
    // frame length → fixed steps in each of four frames
    [InlineData(0.02f, new[] { 1, 1, 1, 1 })]
    [InlineData(0.01f, new[] { 0, 1, 0, 1 })]
    [InlineData(0.05f, new[] { 2, 3, 2, 3 })]
    [InlineData(0.3f, new[] { 8, 8, 8, 8 })]
    public void FixedStepsFollowTheFrameLength(float frame, int[] expected)
    {
        var steps = new List<int>();
        int count = 0;
        // Replaces the logging hook from the constructor with a counter.
        EngineLoop.physicsStep = _ => count++;
        foreach (var _ in expected)
        {
            count = 0;
            EngineLoop.Frame(frame);
            steps.Add(count);
        }
        Assert.Equal(expected, steps);
    }

    [Fact]
    public void AtTimeScaleZeroNoFixedStepRunsAndGameTimeWaitsStandStill()
    {
        var a = CallLog.Create("a");
        EngineLoop.Frame(0.02f);
        Time.timeScale = 0f;
        CallLog.Clear();
        a.StartCoroutine(CallLog.Routine(a, "game", new WaitForSeconds(0.05f), 1));
        a.StartCoroutine(CallLog.Routine(a, "real", new WaitForSecondsRealtime(0.05f), 1));
        a.StartCoroutine(CallLog.Routine(a, "fixed", WaitForFixedUpdate.Instance, 1));
        CallLog.Clear();
        float before = Time.time;
        // Five frames make 0.1 s of real time, enough for the 0.05 s real-time wait while game
        // time stays put.
        Frames(5);
        Assert.Equal(before, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.True(Time.unscaledDeltaTime > 0f);
        Assert.DoesNotContain("a.FixedUpdate", CallLog.calls);
        Assert.DoesNotContain("physics", CallLog.calls);
        Assert.Contains("a.real.end", CallLog.calls);
        Assert.DoesNotContain("a.game.end", CallLog.calls);
        Assert.DoesNotContain("a.fixed.end", CallLog.calls);
        Assert.Contains("draw", CallLog.calls);

        Time.timeScale = 1f;
        CallLog.Clear();
        // Game time moves again, and the third frame reaches 0.06 s, past the 0.05 s wait.
        Frames(3);
        Assert.Contains("a.game.end", CallLog.calls);
        Assert.Contains("a.fixed.end", CallLog.calls);
    }

    [Fact]
    public void WaitForSecondsResumesInTheFirstFrameThatReachesItsTime()
    {
        var a = CallLog.Create("a");
        var resumedAt = new List<int>();
        IEnumerator<object?> Waits()
        {
            // One wait object serves three yields, so its time must start afresh at each yield and
            // not at construction.
            var wait = new WaitForSeconds(0.1f);
            for (int i = 0; i < 3; i++)
            {
                yield return wait;
                resumedAt.Add(Time.frameCount);
            }
        }
        int start = Time.frameCount;
        a.StartCoroutine(Waits());
        Frames(20);
        // 0.1 s at 0.02 s a frame: five frames after the yield each time
        Assert.Equal(new[] { start + 5, start + 10, start + 15 }, resumedAt);
    }
}
