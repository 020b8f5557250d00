/*
 * Follows the start sequence from the briefing through the 3-2-1 counter to the running race. One
 * test uses a loaded track with an autopilot driving, the other a bare HudFixture whose finish
 * callback only counts its calls. Game time is stopped during the sequence, so the step given to
 * each frame counts as real time only.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests;

/// <summary>The built HUD on a real track: the start sequence runs by itself and the race shows on it.</summary>
public sealed class HudRaceTests : GameTest
{
    [Fact]
    public void TheStartSequenceRunsInRealTimeThenTheRaceShowsOnTheHud()
    {
        // Lets the briefing confirm itself after half a second, since nobody presses OK in this
        // test.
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
        // The 100 frames make two seconds: past the half-second briefing but still inside the
        // three-second counter, while the race timer has not moved.
        Assert.Equal(0f, race.level.timer);
        Assert.True(hud.counterRunning);
        Assert.True(hud.startCounterTxt!.gameObject.activeSelf);

        // The cap of four more seconds turns a stuck sequence into a failed assertion instead of
        // an endless loop.
        for (int i = 0; i < 200 && hud.prewarmRunning; i++) EngineLoop.Frame(0.02f);
        Assert.False(hud.prewarmRunning);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(hud.nonControlUI.activeSelf);
        Assert.False(hud.startCounterTxt.gameObject.activeSelf);

        Assert.True(EngineLoop.RunUntil(() => race.car.SpeedMetresPerSecond > 8f, 10f), $"speed {race.car.SpeedMetresPerSecond}");
        // One more frame lets the speed label catch up with the speed that ended the wait.
        EngineLoop.Frame(0.02f);
        Assert.NotEqual("0", hud.meter_speed!.text);
    }

    [Theory]
    [InlineData(GameMode.Sandbox, false)]
    [InlineData(GameMode.Drift, true)]
    public void TheCounterShowsThreeTwoOneASecondEachInRealTimeAfterTheBriefingOfADriftLevel(GameMode mode, bool briefed)
    {
        var f = new HudFixture(mode);
        Frames(1);
        Time.timeScale = 0f;
        int finished = 0;
        f.hud.StartLevelPrewarm(() => finished++);
        Assert.False(f.hud.nonControlUI!.activeSelf);
        Assert.False(f.hud.uiControl!.activeSelf);
        Assert.Equal(briefed, f.hud.briefingScreen!.gameObject.activeSelf);
        Assert.Equal(!briefed, f.hud.counterRunning);
        if (briefed)
        {
            Frames(200, 0.05f); // the briefing waits for the player
            Assert.False(f.hud.counterRunning);
            f.hud.briefingScreen.okButton!.onClick.Invoke();
        }

        var shown = new List<string>();
        // Steps of 0.1 second give about 30 samples for three seconds. The range below leaves room
        // for a frame gained or lost at either end, and the 3.5 second limit stops a counter that
        // never finishes.
        for (float t = 0f; t < 3.5f && finished == 0; t += 0.1f)
        {
            EngineLoop.Frame(0.1f);
            if (f.hud.startCounterTxt!.gameObject.activeSelf) shown.Add(f.hud.startCounterTxt.text);
        }
        Assert.Equal(1, finished);
        Assert.Equal(new[] { "3", "2", "1" }, shown.Distinct());
        Assert.InRange(shown.Count, 28, 31); // about three real seconds
        Assert.Equal(0f, Time.timeScale); // the level manager's callback gives the clock back, not the HUD
        Assert.True(f.hud.nonControlUI.activeSelf);
        Assert.False(f.hud.startCounterTxt!.gameObject.activeSelf);
    }
}
