/*
 * Drives the drift label through the HUD's event bus and checks the animator state and label alpha
 * that result. A test builds a Fixture, raises start or end events on its bus and steps time with
 * Frames. The label's listeners join the bus only at the end of a frame, so a test has to run one
 * before its events count.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class ScoringAnimationsTests : GameTest
{
    sealed class Fixture
    {
        public readonly HudFixture hud = new();
        public Text label => hud.hud.singleDriftScoreTxt!;
        public Animator animator => label.GetComponent<Animator>()!;
        public string playing => animator.GetCurrentStateInfo(0).name;
        public void Start() => hud.bus.onCarDriftStart(null!);
        public void End(bool banked) => hud.bus.onCarDriftEnd(null!, banked);
    }

    [Fact]
    public void TheLabelIsHiddenUntilADriftAndEventsOfItsFirstFrameAreMissed()
    {
        var f = new Fixture();
        Assert.Equal(0f, f.label.color.a);
        f.Start(); // the listeners join at the end of the first frame
        Assert.NotEqual(ScoringAnimations.EntryState, f.playing);
        Frames(1);
        f.Start();
        Assert.Equal(ScoringAnimations.EntryState, f.playing);
        Frames(15);
        Assert.Equal(1f, f.label.color.a, 2);
    }

    [Theory]
    [InlineData(true, ScoringAnimations.BankedState)]
    [InlineData(false, ScoringAnimations.LostState)]
    public void TheEndOfADriftCutsTheEntryShortWithItsOwnExit(bool banked, string state)
    {
        var f = new Fixture();
        Frames(1);
        f.Start();
        Frames(2);
        f.End(banked);
        Assert.Equal(state, f.playing);
        // A time this close to zero shows that the exit plays from its beginning and does not take
        // over the entry's progress.
        Assert.True(f.animator.GetCurrentStateInfo(0).normalizedTime < 0.1f);
        Frames(60);
        Assert.Equal(0f, f.label.color.a, 2); // both exits fade the label out
    }

    [Fact]
    public void DisablingTheLabelLeavesTheBusAndReenablingJoinsItOnceAFrameLater()
    {
        var f = new Fixture();
        int Listeners() => f.hud.bus.onCarDriftStart.GetInvocationList().Length + f.hud.bus.onCarDriftEnd.GetInvocationList().Length;
        // Counted before the first frame, so this is the number of handlers the bus holds without
        // the label's own.
        int bare = Listeners();
        Frames(1);
        int joined = Listeners();
        Assert.True(joined > bare);
        // Two rounds, because a handler left behind or added twice would push the count past the
        // joined figure.
        for (int i = 0; i < 2; i++)
        {
            f.label.gameObject.SetActive(false);
            Assert.Equal(bare, Listeners());
            f.label.gameObject.SetActive(true);
            Assert.Equal(bare, Listeners());
            Frames(1);
            Assert.Equal(joined, Listeners());
        }
        f.Start();
        Assert.Equal(ScoringAnimations.EntryState, f.playing);
    }
}
