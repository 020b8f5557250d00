using Sideways.Engine;
using Xunit.Abstractions;

namespace Sideways.Game.Tests;

/// <summary>The autopilot drives a whole quick race in Drift mode on every track scene, headless.</summary>
public sealed class AutopilotRaceTests : GameTest
{
    readonly ITestOutputHelper output;

    public AutopilotRaceTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [MemberData(nameof(TrackScenes.All), MemberType = typeof(TrackScenes))]
    public void FinishesTheLapGoalInTimeWhileDrifting(string sceneName)
    {
        var race = TrackRace.Prepare();
        race.Load(sceneName);
        var level = race.level;
        int lapsAtFirstLine = -1;
        var line = Sideways.Engine.Object.FindObjectOfType<LapCounter>()!.GetComponentsInChildren<WayPoint>()[0];
        line.onWayPointEnter += () =>
        {
            if (lapsAtFirstLine < 0) lapsAtFirstLine = level.lap;
        };

        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool ended = race.Drive(LevelManager.timerGoal + 5f);
        output.WriteLine($"{sceneName,-24} {TranslateMapName.ToConfigName(sceneName),-28} laps {level.lap}/{LevelManager.lapGoal} " +
            $"time {level.timer,6:F1}/{LevelManager.timerGoal:F0} score {level.score,7:F1} total {level.lastTotal,7:F1} " +
            $"drifts {race.driftsBanked} banked {race.driftsLost} lost, walls {race.wallHits}, grip {race.pilot!.surfaceGrip:F2}, {clock.Elapsed.TotalSeconds:F1} s wall");

        Assert.True(ended, "the race did not end");
        Assert.Equal(0, lapsAtFirstLine);
        Assert.Equal("", level.lastEndReason);
        Assert.Equal(LevelManager.lapGoal, level.lap);
        Assert.InRange(level.timer, 1f, LevelManager.timerGoal);
        Assert.True(level.score > 0f, "no drift was banked");
        // the star table is set from these runs: a steady drifter earns the first star, the third needs more
        Assert.True(level.lastWon, $"total {level.lastTotal:F1} below the first star at {LevelManager.starsRequirements[0]}");
        Assert.True(level.lastTotal < LevelManager.starsRequirements[2], $"total {level.lastTotal:F1} already earns three stars");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void DrivesWithEitherSteeringAndWithDriftAssistance(bool tilt, bool assistance)
    {
        var race = TrackRace.Prepare();
        race.Load("Gameplay 6 night_rvsd");
        MobileCarController.useAccelerometer = tilt;
        MobileCarController.driftAssistance = assistance;
        bool ended = race.Drive(LevelManager.timerGoal + 5f);
        output.WriteLine($"tilt {tilt}, assistance {assistance}: laps {race.level.lap} in {race.level.timer:F1} s, score {race.level.score:F1}, walls {race.wallHits}");
        Assert.True(ended);
        Assert.Equal(LevelManager.lapGoal, race.level.lap);
        Assert.True(race.level.score > 0f);
    }

    [Fact]
    public void DrivingAllocatesNothingPerFrame()
    {
        var race = TrackRace.Prepare();
        race.Load("Gameplay");
        race.hud.CompletePrewarm();
        Autopilot.AttachTo(race.car.gameObject);
        // the first fixed step sets up what the driver and the car keep (the autopilot plans its
        // line), the second sorts the level's new shapes into broad-phase pairs; from then on every
        // frame counts: the start, wall and gate contacts, lap lines, banked and lost drifts
        EngineLoop.Frame(0.02f);
        EngineLoop.Frame(0.02f);
        var contacts = race.car.gameObject.AddComponent<TestRingScenarioTests.ContactWatcher>();
        int wallsBefore = race.wallHits;
        long allocated = 0;
        int allocatingFrames = 0, contactFrames = 0, firstAllocatingFrame = -1;
        int frames = 0;
        while (!race.level.gameEnded && frames < 12000)
        {
            contacts.touched = false;
            long b = GC.GetAllocatedBytesForCurrentThread();
            EngineLoop.Frame(0.02f);
            long d = GC.GetAllocatedBytesForCurrentThread() - b;
            // the frame that ends the level fills the results: that is the end, not the running level
            if (race.level.gameEnded) break;
            frames++;
            if (contacts.touched) contactFrames++;
            allocated += d;
            if (d > 0 && allocatingFrames++ == 0) firstAllocatingFrame = frames;
        }
        output.WriteLine($"{frames} racing frames: {allocated} bytes in {allocatingFrames} frames (first: {firstAllocatingFrame}), " +
            $"{contactFrames} frames with the car touching something, {race.wallHits - wallsBefore} wall hits, laps {race.level.lap}");
        Assert.True(race.level.gameEnded, "the race did not end");
        Assert.Equal(LevelManager.lapGoal, race.level.lap);
        // the measured race did meet the walls
        Assert.True(race.wallHits > wallsBefore, "the car never hit a wall");
        Assert.True(contactFrames > 0, "the car never touched anything");
        Assert.Equal(0, allocated);
    }
}
