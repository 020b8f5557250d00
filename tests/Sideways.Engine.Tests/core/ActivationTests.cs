/*
 * Pins down when the engine calls a component's lifecycle methods and resumes its coroutines. Most
 * tests build CallLog components, clear the shared log once the setup calls are in it, change
 * something, run frames and compare the log. Many comparisons are of whole sequences, so an extra,
 * missing or reordered call fails them. Small components declared among the tests cover spawning
 * during Update and throwing.
 */
namespace Sideways.Engine.Tests.core;

public class ActivationTests : EngineTest
{
    /// <summary>
    /// The log is static and outlives a test, while xUnit builds a new instance for each one, so
    /// this empties it every time.
    /// </summary>
    public ActivationTests() => CallLog.Clear();

    [Fact]
    public void ObjectsCreatedInactiveAwakeWhenFirstActivated()
    {
        var a = CallLog.Create("a", active: false);
        Frames(2);
        Assert.Empty(CallLog.calls);
        a.gameObject.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, CallLog.calls);
        CallLog.Clear();
        // Start is left to the next frame, where it comes before the other calls.
        EngineLoop.Frame(0.02f);
        Assert.Equal("a.Start", CallLog.calls[0]);
    }

    [Fact]
    public void ParentActivationReachesChildrenAndLeavesInactiveChildrenAlone()
    {
        var root = CallLog.Create("root");
        var child = CallLog.Create("child", parent: root.transform);
        var off = CallLog.Create("off", active: false, parent: root.transform);
        Frames(1);
        CallLog.Clear();

        root.gameObject.SetActive(false);
        // Parents are told before their children, and off is missing because it was never active.
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable" }, CallLog.calls);
        Assert.False(child.gameObject.activeInHierarchy);
        // activeSelf keeps the object's own setting; only activeInHierarchy takes the parents into
        // account.
        Assert.True(child.gameObject.activeSelf);
        CallLog.Clear();

        Frames(1);
        Assert.Empty(CallLog.calls);

        root.gameObject.SetActive(true);
        Assert.Equal(new[] { "root.OnEnable", "child.OnEnable" }, CallLog.calls);
        Assert.False(off.gameObject.activeInHierarchy);

        CallLog.Clear();
        off.gameObject.SetActive(true);
        // Awake comes only now: switching the root off and on did not wake a child that was itself
        // inactive.
        Assert.Equal(new[] { "off.Awake", "off.OnEnable" }, CallLog.calls);
    }

    [Fact]
    public void DisabledComponentSkipsFrameCallsButKeepsItsRoutines()
    {
        var a = CallLog.Create("a");
        Frames(1);
        a.StartCoroutine(CallLog.Routine(a, "r", null, 3));
        // Also removes a.r>0, which StartCoroutine logged at once by running the routine to its
        // first yield.
        CallLog.Clear();
        a.enabled = false;
        Frames(2);
        Assert.Equal(new[] { "a.OnDisable", "a.r>1", "a.r>2" }, CallLog.calls);
        CallLog.Clear();
        a.enabled = true;
        Frames(1);
        // The routine resumes between Update and LateUpdate, and its third resumption ends it.
        Assert.Equal(new[] { "a.OnEnable", "a.FixedUpdate", "a.Update", "a.r.end", "a.LateUpdate" }, CallLog.calls);
    }

    [Fact]
    public void StartWaitsForAComponentThatWasDisabledBeforeItsFirstFrame()
    {
        var a = CallLog.Create("a");
        a.enabled = false;
        Frames(2);
        Assert.DoesNotContain("a.Start", CallLog.calls);
        CallLog.Clear();
        a.enabled = true;
        Frames(1);
        // Start is postponed, not lost, and still comes before the first FixedUpdate.
        Assert.Equal(new[] { "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, CallLog.calls);
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrameWithDisableThenDestroy()
    {
        var a = CallLog.Create("a");
        var child = CallLog.Create("child", parent: a.transform);
        Frames(1);
        CallLog.Clear();
        Object.Destroy(a.gameObject);
        Assert.True(a.gameObject != null, "still alive until the frame ends");
        Assert.Empty(CallLog.calls);
        EngineLoop.Frame(0.02f);
        // The doomed objects get one last full frame. Both are disabled before either is
        // destroyed, so an OnDisable can still rely on the other object.
        Assert.Equal(new[]
        {
            "a.FixedUpdate", "child.FixedUpdate", "a.Update", "child.Update", "a.LateUpdate", "child.LateUpdate",
            "a.OnDisable", "child.OnDisable", "a.OnDestroy", "child.OnDestroy",
        }, CallLog.calls);
        // The variable still holds a reference; Object's own equality reports a destroyed object
        // as null.
        Assert.True(a == null);
        Assert.True(child.gameObject == null);
        Assert.False(Object.IsAlive(a));
        Assert.Null(GameObject.Find("a"));
        CallLog.Clear();
        Frames(1);
        Assert.Empty(CallLog.calls);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        var a = CallLog.Create("a");
        var other = a.gameObject.AddComponent<Marker>();
        // Only the component is passed, so the object and its Marker must survive.
        Object.Destroy(a);
        Frames(1);
        Assert.Null(other.GetComponent<CallLog>());
        Assert.True(Object.IsAlive(other.gameObject));
        Assert.Contains("a.OnDestroy", CallLog.calls);
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        var a = CallLog.Create("a");
        Object.Destroy(a.gameObject, 0.1f);
        Frames(4);
        Assert.True(Object.IsAlive(a));
        // The check skips the fifth frame, where 0.1 s falls due, so rounding in the summed time
        // cannot decide the result.
        Frames(2);
        Assert.False(Object.IsAlive(a));
    }

    [Fact]
    public void ComponentsAddedDuringUpdateStartBeforeTheirFirstUpdate()
    {
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        Frames(1);
        Assert.NotNull(spawner.spawned);
        // The new component gets no LateUpdate in the frame that created it; its frame calls begin
        // with the next one.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, CallLog.calls);
        CallLog.Clear();
        Frames(1);
        Assert.Equal(new[] { "late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate" }, CallLog.calls);
    }

    sealed class Marker : Component { }

    sealed class Spawner : Component
    {
        public CallLog? spawned;
        protected internal override void Update()
        {
            // Spawns once only, otherwise each frame would add another set of calls to the log.
            if (spawned != null) return;
            spawned = CallLog.Create("late");
        }
    }

    [Fact]
    public void RoutinesStopWhenTheirObjectIsDeactivatedOrDestroyed()
    {
        var a = CallLog.Create("a");
        var b = CallLog.Create("b");
        Frames(1);
        a.StartCoroutine(CallLog.Routine(a, "ra", null, 5));
        b.StartCoroutine(CallLog.Routine(b, "rb", null, 5));
        Frames(1);
        a.gameObject.SetActive(false);
        Object.Destroy(b.gameObject);
        Frames(1);
        // Drops what b wrote during its last frame, so that anything found later comes from a
        // routine that should have ended.
        CallLog.Clear();
        a.gameObject.SetActive(true);
        Frames(5);
        Assert.DoesNotContain(CallLog.calls, c => c.Contains(".ra") || c.Contains(".rb"));
        // Shows that the engine let go of the routines, not merely that they stayed quiet.
        Assert.Equal(0, Coroutines.WaitingCount);
    }

    [Fact]
    public void StopCoroutineStopsOneAndStopAllStopsEvery()
    {
        var a = CallLog.Create("a");
        var one = a.StartCoroutine(CallLog.Routine(a, "one", null, 5));
        var twoIterator = CallLog.Routine(a, "two", null, 5);
        a.StartCoroutine(twoIterator);
        a.StartCoroutine(CallLog.Routine(a, "three", new WaitForSeconds(1f), 5));
        a.StopCoroutine(one);
        Assert.True(one.isDone);
        Frames(1);
        Assert.DoesNotContain("a.one>1", CallLog.calls);
        Assert.Contains("a.two>1", CallLog.calls);
        // A routine can be stopped by its iterator as well as by the handle that StartCoroutine
        // returned.
        a.StopCoroutine(twoIterator);
        a.StopAllCoroutines();
        CallLog.Clear();
        // At 0.02 s a frame this is 1.2 s, past the one-second wait after which "three" would have
        // logged again.
        Frames(60);
        Assert.DoesNotContain(CallLog.calls, c => c.Contains(".one") || c.Contains(".two") || c.Contains(".three"));
    }

    [Fact]
    public void ARoutineCanWaitForAnother()
    {
        var a = CallLog.Create("a");
        IEnumerator<object?> Outer()
        {
            a.Log("outer>");
            // Yielding the handle of a started coroutine holds Outer until the inner one has
            // finished.
            yield return a.StartCoroutine(CallLog.Routine(a, "inner", null, 2));
            a.Log("outer.end");
        }
        a.StartCoroutine(Outer());
        Frames(3);
        var mine = CallLog.calls.Where(c => c.Contains("outer") || c.Contains("inner")).ToArray();
        Assert.Equal(new[] { "a.outer>", "a.inner>0", "a.inner>1", "a.inner.end", "a.outer.end" }, mine);
    }

    [Fact]
    public void AnExceptionInOneComponentDoesNotStopTheOthers()
    {
        // Otherwise the exception would leave the frame and fail the test before anything could be
        // checked.
        EngineLoop.rethrowExceptions = false;
        new GameObject("bad").AddComponent<Thrower>();
        var good = CallLog.Create("good");
        Frames(2);
        Assert.Contains("good.Update", CallLog.calls);
        // One for each frame: a component that throws is called again in the next frame.
        Assert.Equal(2, EngineLoop.exceptionCount);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("boom"));
    }

    sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
