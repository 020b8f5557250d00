using Sideways.Engine;

namespace Sideways.Game.Tests;

/// <summary>The built HUD on a real track: the start sequence runs by itself and the race shows on it.</summary>
public sealed class HudRaceTests : GameTest
{
    [Fact]
    public void TheStartSequenceRunsInRealTimeThenTheRaceShowsOnTheHud()
    {
        BriefingScreen.autoConfirmSeconds = 0.5f;
        var race = TrackRace.Prepare();
        race.Load("Gameplay");
        var hud = race.hud;
        Assert.True(hud.prewarmRunning);
        Assert.True(hud.briefingScreen!.gameObject.activeSelf);
        Assert.False(hud.nonControlUI!.activeSelf);
        race.pilot = Autopilot.AttachTo(race.car.gameObject);

        // real time passes, game time stands still
        for (int i = 0; i < 100; i++) EngineLoop.Frame(0.02f);
        Assert.Equal(0f, race.level.timer);
        Assert.True(hud.counterRunning);
        Assert.True(hud.startCounterTxt!.gameObject.activeSelf);

        for (int i = 0; i < 200 && hud.prewarmRunning; i++) EngineLoop.Frame(0.02f);
        Assert.False(hud.prewarmRunning);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(hud.nonControlUI.activeSelf);
        Assert.False(hud.startCounterTxt.gameObject.activeSelf);

        Assert.True(EngineLoop.RunUntil(() => race.car.SpeedMetresPerSecond > 8f, 10f), $"speed {race.car.SpeedMetresPerSecond}");
        EngineLoop.Frame(0.02f);
        Assert.NotEqual("0", hud.meter_speed!.text);
    }
}
