/*
 * Tests the event bus that game rules subscribe to, whose events are delegates that callers invoke
 * directly. The tests cover a new bus without listeners, the order of calls and removals, and a
 * bus kept alive across a scene load. Listener objects write their names into a shared list, which
 * shows who was called and in what order.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class EventManagerTests : GameTest
{
    [Fact]
    public void FreshBusRaisesEveryEventWithoutListeners()
    {
        var bus = new GameObject("bus").AddComponent<EventManager>();
        // Invoking a null delegate would throw, so these calls pass only because each event starts
        // with a handler.
        bus.onCarDriftStart(null!);
        bus.onCarDriftUpdate(null!, 5f);
        bus.onCarDriftEnd(null!, true);
        bus.onCarHitBorder(null!);
        bus.onGameWon();
        bus.onGameLost();
        bus.onGameTimeUpdate(0.02f);
        // each list holds just its do-nothing handler
        Delegate[] lists = { bus.onCarDriftStart, bus.onCarDriftUpdate, bus.onCarDriftEnd, bus.onCarHitBorder, bus.onGameWon, bus.onGameLost, bus.onGameTimeUpdate };
        Assert.All(lists, d => Assert.Single(d.GetInvocationList()));
    }

    /// <summary>
    /// Delegates are equal when target and method are, so two listeners never match each other,
    /// even though both use OnWon.
    /// </summary>
    sealed class Listener
    {
        public readonly List<string> calls;
        readonly string name;
        public Listener(string name, List<string> calls) { this.name = name; this.calls = calls; }
        public void OnWon() => calls.Add(name);
    }

    [Fact]
    public void HandlersRunInOrderAndRemovingTakesTheLastEqualOne()
    {
        var bus = new GameObject("bus").AddComponent<EventManager>();
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        bus.onGameWon += a.OnWon;
        bus.onGameWon += b.OnWon;
        bus.onGameWon += a.OnWon;
        bus.onGameWon();
        Assert.Equal(new[] { "a", "b", "a" }, calls);

        calls.Clear();
        // Removal takes the last match, so a, b, a becomes a, b and not b, a.
        bus.onGameWon -= a.OnWon;
        bus.onGameWon -= new Listener("c", calls).OnWon;   // not in the list: nothing changes
        bus.onGameWon();
        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void HandlersOutliveTheSceneTheyWereAddedIn()
    {
        var manager = new GameObject("GameManager") { tag = Tags.GameManager };
        var bus = manager.AddComponent<EventManager>();
        // Keeps the manager, and so its bus, through the scene load below.
        Sideways.Engine.Object.DontDestroyOnLoad(manager);
        var calls = new List<string>();
        bus.onGameLost += new Listener("level 1", calls).OnWon;
        SceneManager.Register("Gameplay_next", 3, () => { });
        SceneManager.LoadScene("Gameplay_next");
        Frames(2);
        // Loading a scene removes no handlers, so a listener that should end with its level has to
        // be unsubscribed.
        bus.onGameLost();
        Assert.Equal(new[] { "level 1" }, calls);
    }
}
