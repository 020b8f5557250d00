/*
 * Follows a drift through its states: running, grace time after the slide ends, then banked or
 * lost, then a block before the next one. Slide feeds a fixed measure for a given time, and
 * DriftSystem turns it into points frame by frame. Points stay in the drift's own score until they
 * are banked into the level's. The tests read the order of events as well as both scores, since a
 * wrong change of state can leave the totals correct.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class DriftSystemTests : GameTest
{
    readonly RulesRig rig;

    public DriftSystemTests()
    {
        rig = new RulesRig();
        rig.StartLevel();
        Frames(1);
    }

    /// <summary>
    /// Rounding matters: 0.76 / 0.02 can come out just below 38, and a plain cast would drop a
    /// frame.
    /// </summary>
    void Slide(float measure, float seconds)
    {
        rig.feeder.measure = measure;
        Frames((int)MathF.Round(seconds / 0.02f));
    }

    /// <summary>
    /// Points are measure times seconds, 10 * 2 = 20, with one update for each of the 100 frames.
    /// The grace time ends between 0.76 s, where nothing is banked yet, and 0.84 s.
    /// </summary>
    [Fact]
    public void TwoSecondSlideBanksTwentyPointsAfterTheGraceTime()
    {
        Slide(10f, 2f);
        Assert.Equal(20f, rig.drift.score, 3);
        Assert.Equal(0f, rig.level.score);
        Assert.Equal(100, rig.driftEvents.updates.Count);

        Slide(0f, 0.76f);
        Assert.Equal(0f, rig.level.score);
        Assert.Equal(new[] { "start" }, rig.driftEvents.events);

        Slide(0f, 0.08f);
        Assert.Equal(20f, rig.level.score, 3);
        Assert.Equal(0f, rig.drift.score);
        Assert.Equal(new[] { "start", "banked" }, rig.driftEvents.events);
        Assert.Equal(20f, rig.hud!.shownScore, 3);
    }

    /// <summary>
    /// A measure of exactly 3 is no drift. Above it, 0.1 s gives five updates.
    /// </summary>
    [Theory]
    [InlineData(3.0f, false)]
    [InlineData(3.01f, true)]
    public void ThresholdIsExclusive(float measure, bool drifts)
    {
        Slide(measure, 0.1f);
        Assert.Equal(drifts, rig.drift.IsInTotalDrift);
        Assert.Equal(drifts ? 5 : 0, rig.driftEvents.updates.Count);
    }

    /// <summary>
    /// The dip of 0.5 s is shorter than the grace time, so both slides count as one drift of 10 +
    /// 10 points, and the dip itself adds none.
    /// </summary>
    [Fact]
    public void ShortDipContinuesTheDriftButLongOneBanksAndBlocks()
    {
        Slide(10f, 1f);
        Slide(0f, 0.5f);
        Slide(10f, 1f);
        Assert.Equal(new[] { "start" }, rig.driftEvents.events);
        Assert.Equal(20f, rig.drift.score, 3);

        Slide(0f, 0.9f);
        Assert.Equal(new[] { "start", "banked" }, rig.driftEvents.events);
        Assert.Equal(20f, rig.level.score, 3);

        // banked about 0.8 s into the 0.9 s pause; the block lasts 0.8 s from there
        Slide(10f, 0.6f);
        Assert.True(rig.drift.IsSelfDelayBlocked);
        Assert.False(rig.drift.IsInTotalDrift);
        Slide(10f, 0.2f);
        Assert.False(rig.drift.IsSelfDelayBlocked);
        Assert.True(rig.drift.IsInTotalDrift);
        Assert.Equal(new[] { "start", "banked", "start" }, rig.driftEvents.events);
    }

    [Fact]
    public void LostDriftDropsItsPointsAndBlocks()
    {
        Slide(10f, 1f);
        rig.drift.StopDrift(false);
        Assert.Equal(new[] { "start", "lost" }, rig.driftEvents.events);
        Assert.Equal(0f, rig.level.score);
        Assert.True(rig.drift.IsSelfDelayBlocked);

        // the grace countdown must not bank anything afterwards
        Slide(0f, 1f);
        Assert.Equal(0f, rig.level.score);
        Assert.Equal(new[] { "start", "lost" }, rig.driftEvents.events);
    }

    /// <summary>
    /// Two frames of sliding are enough to start a drift here, which a block left behind by the
    /// idle calls would prevent.
    /// </summary>
    [Fact]
    public void StopWhileIdleRaisesNothingAndStartsNoBlock()
    {
        rig.drift.StopDrift(false);
        rig.drift.StopDrift(true);
        Assert.Empty(rig.driftEvents.events);
        Assert.False(rig.drift.IsSelfDelayBlocked);
        Slide(10f, 0.04f);
        Assert.Equal(new[] { "start" }, rig.driftEvents.events);
    }

    /// <summary>
    /// This block has no timer: it outlasts 2 s, well past the 0.8 s that follow a lost drift, and
    /// ends when it is switched off.
    /// </summary>
    [Fact]
    public void WrongWayBlockLosesTheDriftAndPreventsNewOnes()
    {
        Slide(10f, 0.5f);
        rig.drift.WrongDirBlock(true);
        Assert.Equal(new[] { "start", "lost" }, rig.driftEvents.events);

        Slide(10f, 2f);
        Assert.Equal(new[] { "start", "lost" }, rig.driftEvents.events);
        Assert.Equal(0f, rig.drift.score);

        rig.drift.WrongDirBlock(false);
        Slide(10f, 0.04f);
        Assert.Equal(new[] { "start", "lost", "start" }, rig.driftEvents.events);
    }

    /// <summary>
    /// The slide is still being fed during the 100 frames, which would add 20 points if scoring ran
    /// on unscaled time.
    /// </summary>
    [Fact]
    public void ScoringStandsStillWhileTimeIsFrozen()
    {
        Slide(10f, 0.5f);
        Time.timeScale = 0f;
        Frames(100);
        Assert.True(rig.drift.IsInTotalDrift);
        Assert.Equal(0f, rig.level.score);
        Assert.Equal(5f, rig.drift.score, 3);
    }
}
