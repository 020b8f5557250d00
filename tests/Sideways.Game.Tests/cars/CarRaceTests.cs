/*
 * Runs one complete drift race per car through TrackRace, with the autopilot at the wheel, and
 * requires that the race ends with all its laps done and some drift score banked. The car
 * templates are registered in the constructor, before a test looks one up.
 */
using Sideways.Engine;
using Sideways.Game.Models.Cars;
using Xunit.Abstractions;

namespace Sideways.Game.Tests;

/// <summary>Every car in a whole quick race on a real track, driven by the autopilot.</summary>
public sealed class CarRaceTests : GameTest
{
    readonly ITestOutputHelper output;

    public CarRaceTests(ITestOutputHelper output)
    {
        this.output = output;
        GameCars.RegisterAll();
    }

    public static TheoryData<string> Cars()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameCars.Names) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_autopilot_drives_a_drift_race_on_the_docks_with_it(string name)
    {
        var race = TrackRace.Prepare();
        // The choice has to fall between Prepare, which provides the level, and Load, which puts
        // the player's car on the track; the name check below confirms it was used.
        race.level.SelectedCarPrefab = Resources.LoadTemplate(name);
        race.Load("Gameplay");
        Assert.Equal(name, race.level.playerCar!.name);
        // Five seconds beyond the race's time goal leave room for a race that runs out of time to
        // end by itself.
        bool ended = race.Drive(LevelManager.timerGoal + 5f);
        var level = race.level;
        output.WriteLine($"{name}: laps {level.lap}/{LevelManager.lapGoal} in {level.timer:F1} s of {LevelManager.timerGoal:F0}, " +
            $"score {level.score:F0}, total {level.lastTotal:F0}, drifts {race.driftsBanked} banked {race.driftsLost} lost, walls {race.wallHits}");
        Assert.True(ended, "the race did not end");
        Assert.Equal("", level.lastEndReason);
        Assert.Equal(LevelManager.lapGoal, level.lap);
        Assert.True(level.score > 0f, "no drift was banked");
    }
}
