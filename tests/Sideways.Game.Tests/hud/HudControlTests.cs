/*
 * Pushes values into HudControl the way a race would and reads back the label texts and the
 * visibility of its objects. Most tests call one update method on a fresh HudFixture, while
 * NeedleAngle and GearText are static and are checked without a HUD. The time limit is the static
 * LevelManager.timerGoal, whereas the game mode belongs to the fixture's level. The last test runs
 * the updates and the car meters together over many frames to show that they allocate nothing.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class HudControlTests : GameTest
{
    /// <summary>
    /// The label shows limit minus elapsed with the fraction dropped: 120 - 60.1 leaves 59.9 and
    /// reads 00:59. A negative remainder is held at 00:00, and minutes run past 59 without turning
    /// into hours, so 6000 seconds read 100:00.
    /// </summary>
    [Theory]
    [InlineData(120f, 60.1f, "00:59")]
    [InlineData(120f, 60f, "01:00")]
    [InlineData(120f, 0f, "02:00")]
    [InlineData(125.5f, 0f, "02:05")]
    [InlineData(600f, 0f, "10:00")]
    [InlineData(120f, 119.5f, "00:00")]
    [InlineData(6000f, 0f, "100:00")]
    [InlineData(120f, 121f, "00:00")] // the frame the limit is passed, before the finish screen covers it
    public void TheTimerShowsTheTimeLeftAsMinutesAndSeconds(float limit, float elapsed, string expected)
    {
        LevelManager.timerGoal = limit;
        var f = new HudFixture();
        f.hud.UpdateTimer(elapsed);
        Assert.Equal(expected, f.hud.timerTxt!.text);
    }

    /// <summary>
    /// The label shows completed laps plus one and is not capped at the goal, so 4 of 4 completed
    /// reads 5/4. Sandbox puts ∞ in place of the goal.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Drift, 0, 4, "1/4")]
    [InlineData(GameMode.Drift, 1, 4, "2/4")]
    [InlineData(GameMode.Drift, 4, 4, "5/4")]
    [InlineData(GameMode.Sandbox, 2, 4, "3/∞")]
    public void TheLapLabelCountsTheLapBeingDriven(GameMode mode, int completed, int goal, string expected)
    {
        var f = new HudFixture(mode);
        f.hud.UpdateLaps(completed, goal);
        Assert.Equal(expected, f.hud.lapsTxt!.text);
    }

    [Fact]
    public void SandboxShowsNoTimeLimitAndDriftModeShowsItAgainAfterwards()
    {
        var f = new HudFixture(GameMode.Sandbox);
        f.hud.UpdateTimer(10f);
        Assert.Equal("∞", f.hud.timerTxt!.text);
        // The mode and the limit change on a HUD that is already built, so UpdateTimer has to look
        // them up on each call. 120 - 10 leaves 110 seconds, or 01:50.
        f.level.gameMode = GameMode.Drift;
        LevelManager.timerGoal = 120f;
        f.hud.UpdateTimer(10f);
        Assert.Equal("01:50", f.hud.timerTxt.text);
    }

    [Fact]
    public void ScoresShowRoundedAndTheDriftLabelKeepsItsLastScore()
    {
        var f = new HudFixture();
        f.hud.UpdateScore(41.5f);
        f.hud.UpdateCurrentDriftScore(12.4f);
        Assert.Equal("42", f.hud.ScoreTxt!.text);
        Assert.Equal("12", f.hud.singleDriftScoreTxt!.text);
        // a banked drift adds to the score; the drift label is not cleared
        f.hud.UpdateScore(53.9f);
        Assert.Equal("54", f.hud.ScoreTxt.text);
        Assert.Equal("12", f.hud.singleDriftScoreTxt.text);
    }

    [Fact]
    public void TheWrongWaySignFollowsTheLapCounter()
    {
        var f = new HudFixture();
        Assert.False(f.hud.wrongWaySignImg!.gameObject.activeSelf);
        f.hud.ShowWrongWaySign(true);
        // activeInHierarchy also requires the sign's parents to be active, so this proves it can
        // be seen and not just that its own flag is set.
        Assert.True(f.hud.wrongWaySignImg.gameObject.activeInHierarchy);
        f.hud.ShowWrongWaySign(false);
        Assert.False(f.hud.wrongWaySignImg.gameObject.activeSelf);
    }

    /// <summary>
    /// The angle is rpm / 10000 * -270, so 5000 rpm gives -135 whether the car's maximum is 7500 or
    /// 9000.
    /// </summary>
    [Theory]
    [InlineData(0, 7500f, 0f)]
    [InlineData(5000, 7500f, -135f)]
    [InlineData(5000, 9000f, -135f)]
    [InlineData(10000, 12000f, -270f)]
    public void TheNeedleSweeps270DegreesPer10000RpmOnEveryCar(int rpm, float maxRpm, float degrees) =>
        Assert.Equal(degrees, HudControl.NeedleAngle(rpm, maxRpm), 3);

    /// <summary>
    /// The second argument of GearText is the index of neutral, here 1. Indices below it read R,
    /// the index itself H, and higher ones their distance from it, so 4 reads 3.
    /// </summary>
    [Theory]
    [InlineData(0, "R")]
    [InlineData(1, "H")]
    [InlineData(2, "1")]
    [InlineData(4, "3")]
    public void GearsReadAsReverseNeutralOrTheirNumber(int gear, string expected) =>
        Assert.Equal(expected, HudControl.GearText(gear, 1));

    [Fact]
    public void TheFinishScreenReplacesTheHudWithTheResultThatFits()
    {
        var f = new HudFixture();
        var finish = f.hud.levelFinish!;
        // One HUD goes through all four results, so each call must also switch off the panel that
        // the previous call switched on.
        foreach (var (championship, victory) in new[] { (false, true), (false, false), (true, true), (true, false) })
        {
            f.hud.ShowFinishScreen(championship, victory);
            Assert.True(f.hud.levelFinishScreen!.activeSelf);
            Assert.False(f.hud.nonControlUI!.activeSelf);
            Assert.False(f.hud.uiControl!.activeSelf);
            Assert.Equal(championship, finish.championship!.activeSelf);
            Assert.Equal(!championship, finish.QRace!.activeSelf);
            var (win, lose) = championship ? (finish.champWin!, finish.champLoose!) : (finish.QRaceWin!, finish.QRaceLoose!);
            Assert.Equal(victory, win.activeSelf);
            Assert.Equal(!victory, lose.activeSelf);
        }
    }

    [Fact]
    public void PushedValuesAndTheMetersAllocateNothingOnceRunning()
    {
        var f = new HudFixture();
        var car = new GameObject("Car") { tag = Tags.Car };
        var drivetrain = car.AddComponent<Sideways.Vehicle.Drivetrain>();
        car.AddComponent<MobileCarController>();
        Frames(2);
        float score = 0f, elapsed = 0f;
        // one pass through every shown value to warm the label layouts up
        void Step(int i)
        {
            elapsed += 0.02f;
            score += 0.37f;
            // The rpm stays between 1000 and 6999 and the gear moves through 1 to 5, changing
            // every 40 frames, so needle and gear label keep getting new values.
            drivetrain.rpm = 1000f + (i * 37) % 6000;
            drivetrain.gear = 1 + i / 40 % 5;
            f.hud.UpdateTimer(elapsed);
            f.hud.UpdateScore(score);
            f.hud.UpdateCurrentDriftScore(score * 0.5f);
            f.hud.ShowWrongWaySign(i % 50 < 25);
            // drifts start and end, banked or lost, and the drift label animates them
            if (i % 60 == 0) f.bus.onCarDriftStart(null!);
            // Each drift lasts 40 of every 60 frames. The flag is true at 40 and 160 but false at
            // 100, so both kinds of ending occur in each pass.
            if (i % 60 == 40) f.bus.onCarDriftEnd(null!, i % 120 == 40);
            EngineLoop.Frame(0.02f);
        }
        // The first 300 steps absorb one-time allocations and only the second 300 are measured.
        // Score and time carry on from the first pass, so the measured labels still receive new
        // numbers.
        for (int i = 0; i < 300; i++) Step(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Step(i);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a hollow result: a HUD that had stopped updating would allocate nothing
        // either.
        Assert.NotEqual("0", f.hud.ScoreTxt!.text);
        // the meters did follow the car
        Assert.Equal(HudControl.GearText(drivetrain.gear, drivetrain.neutral), f.hud.meter_gear!.text);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, f.hud.meter_RPM_arrow!.transform.localRotation);
    }
}
