/*
 * Tests the rules that turn game events into statistics. The constructor wires Statistics to a
 * RulesRig's event bus and level, which also loads the career record from the settings store. Most
 * tests then attach a StatGameplay to a rule, raise the bus's events by hand or play a level to
 * its end, and read the record's progress. Drift rules collect values during a drift and commit
 * them only if it ends banked.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class StatisticsTests : GameTest
{
    readonly RulesRig rig;

    public StatisticsTests()
    {
        rig = new RulesRig();
        Statistics.Initialize(rig.bus, rig.level);
    }

    [Fact]
    public void FreshStoreLoadsZeroAndWritesItBack()
    {
        // Initialize has already run in the constructor, so the zero record and its two keys must
        // be there without further calls.
        var career = Statistics.statsGameplay.Single();
        Assert.Equal(0, career.id);
        Assert.Equal(0f, career.progress);
        Assert.True(SettingsStore.HasKey("statGameplay_0"));
        Assert.True(SettingsStore.HasKey("statGameplay_acc_0"));
    }

    [Fact]
    public void SavedCareerRecordIsLoaded()
    {
        SettingsStore.SetFloat("statGameplay_0", 4.5f);
        // The constructor loaded the record before this value was stored, so it has to be loaded
        // again.
        Statistics.Initialize(rig.bus, rig.level);
        Assert.Equal(4.5f, Statistics.statsGameplay[0].progress);
    }

    [Fact]
    public void LongestDriftKeepsTheLongestBankedOne()
    {
        var record = new StatGameplay(false);
        Statistics.AssignLongestDriftMechanic(record);
        // An earlier best of 2 s, which the 2.5 s drift has to beat.
        record.progress = 2f;

        // a drift that starts at 12.5 s and is banked at 15.0 s after the level loaded
        Frames(625 - (int)(Time.timeSinceLevelLoad / 0.02f));
        float start = Time.timeSinceLevelLoad;
        rig.bus.onCarDriftStart(null!);
        // 125 frames of 0.02 s make 2.5 s.
        Frames(125);
        rig.bus.onCarDriftEnd(null!, true);
        Assert.Equal(12.5f, start, 1);
        Assert.Equal(2.5f, record.progress, 3);
        // The career record follows the same drift and is saved at once.
        Assert.Equal(2.5f, Statistics.statsGameplay[0].progress, 3);
        Assert.Equal(2.5f, SettingsStore.GetFloat("statGameplay_0"), 3);

        // a longer drift that is lost counts for nothing
        rig.bus.onCarDriftStart(null!);
        // Six seconds would be a new best if it were banked.
        Frames(300);
        rig.bus.onCarDriftEnd(null!, false);
        Assert.Equal(2.5f, record.progress, 3);
    }

    [Fact]
    public void PeaksCountOnlyForBankedDrifts()
    {
        var car = TestCars.BareController();
        var speed = new StatGameplay(false);
        var angle = new StatGameplay(false);
        Statistics.AssignTopDriftSpeed(speed);
        Statistics.AssignBiggestDriftAngle(angle);

        TestCars.Slide(car, metresPerSecond: 20f, angleDegrees: 30f);
        rig.bus.onCarDriftUpdate(car, 12f);
        TestCars.Slide(car, metresPerSecond: 10f, angleDegrees: 95f);   // more than 90 degrees counts as 0
        rig.bus.onCarDriftUpdate(car, 12f);
        rig.bus.onCarDriftEnd(car, true);
        // 20 m/s is 72 km/h. The second update gives 36 km/h and an angle of 0, so both peaks stay
        // with the first.
        Assert.Equal(72f, speed.progress, 1);
        Assert.Equal(30f, angle.progress, 1);

        // 144 km/h and 60 degrees would beat both records, but the drift is lost.
        TestCars.Slide(car, metresPerSecond: 40f, angleDegrees: 60f);
        rig.bus.onCarDriftUpdate(car, 12f);
        rig.bus.onCarDriftEnd(car, false);
        Assert.Equal(72f, speed.progress, 1);
        Assert.Equal(30f, angle.progress, 1);
    }

    [Fact]
    public void SpareRulesCountMinutesAndLevels()
    {
        var minutes = new StatGameplay(false);
        var played = new StatGameplay(false);
        var won = new StatGameplay(false);
        Statistics.AssignMechanic(minutes, Statistics.TimePlayedMechanic, null);
        Statistics.AssignMechanic(played, Statistics.LevelPlayedMechanic, null);
        Statistics.AssignMechanic(won, Statistics.LevelWonMechanic, null);

        // 3001 steps give about 60.02 s. The extra step keeps float rounding from ending just
        // short of the minute, and the remainder stays in the accumulator.
        for (int i = 0; i < 3001; i++) rig.bus.onGameTimeUpdate(0.02f);   // a little over a minute
        Assert.Equal(1f, minutes.progress);
        Assert.InRange(minutes.tmpAccumulator, 0f, 0.05f);

        rig.bus.onGameWon();
        rig.bus.onGameLost();
        rig.bus.onGameLost();
        // A level counts as played whether won or lost: one win and two losses make 3.
        Assert.Equal(3f, played.progress);
        Assert.Equal(1f, won.progress);
    }

    [Fact]
    public void LevelEndAnnouncesWinOrLoss()
    {
        var played = new StatGameplay(false);
        var won = new StatGameplay(false);
        // The rules are attached directly here, and the events come from EndLevel instead of the
        // test. The first level has a high score and all its laps, so it is won; the second has
        // neither and is lost.
        Statistics.LevelPlayedMechanic(played, null);
        Statistics.LevelWonMechanic(won, null);
        rig.StartLevel();
        rig.level.score = 1000f;
        rig.level.lap = LevelManager.lapGoal;
        rig.level.EndLevel("");
        rig.StartLevel();
        rig.level.score = 0f;
        rig.level.lap = 0;
        rig.level.EndLevel("");
        Assert.Equal(2f, played.progress);
        Assert.Equal(1f, won.progress);
    }
}
