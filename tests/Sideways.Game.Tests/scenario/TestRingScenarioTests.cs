using Sideways.Engine;
using Xunit.Abstractions;

namespace Sideways.Game.Tests;

/// <summary>The whole level loop on the test ring, headless: load, start sequence, a driven race, the end.</summary>
public sealed class TestRingScenarioTests : GameTest
{
    const int MenuScene = 1, RingScene = 5;
    const float StartingCash = 100f;
    readonly ITestOutputHelper output;

    public TestRingScenarioTests(ITestOutputHelper output) => this.output = output;

    sealed class Run
    {
        public GameManager game = null!;
        public LevelManager level = null!;
        public HudControl hud = null!;
        public MobileCarController car = null!;
        public RingDriver driver = null!;
        public readonly List<string> driftEnds = new(64);
        public int wallHits;
    }

    /// <summary>Start-up as the game does it, then the menu, then the ring with the given rules.</summary>
    Run LoadRing(Championship? stage)
    {
        SettingsStore.SetFloat(GameManager.CashKey, StartingCash);
        DeviceBridge.systemLanguage = "English";
        DeviceBridge.countryOverride = "US";
        var run = new Run();
        var manager = new GameObject("GameManager") { tag = Tags.GameManager };
        run.game = manager.AddComponent<GameManager>();
        var bus = manager.AddComponent<EventManager>();
        run.level = manager.AddComponent<LevelManager>();
        bus.onCarDriftEnd += (_, ok) => run.driftEnds.Add(ok ? "banked" : "lost");
        bus.onCarHitBorder += _ => run.wallHits++;

        SceneManager.Register("menu", MenuScene, () => { });
        TestTrack.Register(RingScene);
        SceneManager.LoadScene("menu");
        Frames(2);

        run.level.SelectedCarPrefab = TestTrack.CarTemplate();
        run.level.gameMode = GameMode.Drift;
        if (stage != null) LevelManager.SetChampionshipData(stage, 0);
        else LevelManager.SetConfigData(TestTrack.ConfigName);
        SceneManager.LoadScene(TestTrack.SceneName);
        Frames(1);

        run.hud = run.level.hudControl!;
        run.car = run.level.playerCar!.GetComponent<MobileCarController>()!;
        run.driver = new GameObject("Driver").AddComponent<RingDriver>();
        run.driver.car = run.car;
        return run;
    }

    static Championship RingStage() => new()
    {
        id = 3,
        championshipName = "TID_CHAMP_NAME_3",
        stagesMapIDs = { TestTrack.ConfigName },
        stagesTime = { 120f },
        stagesLaps = { 2 },
        stagesStarReqs = { new List<float> { 2f, 40f, 80f } },
    };

    [Fact]
    public void ChampionshipStageOnTheRingRunsFromStartToFinish()
    {
        var run = LoadRing(RingStage());
        var level = run.level;

        // the start sequence holds the clock
        Assert.True(run.hud.prewarmRunning);
        Assert.Equal(0f, Time.timeScale);
        var parked = run.car.transform.position;
        Frames(50);
        Assert.Equal(0f, level.timer);
        Assert.Equal(parked, run.car.transform.position);
        run.hud.CompletePrewarm();
        Assert.Equal(1f, Time.timeScale);

        // the upgrades were applied at the end of the spawn frame: steering is one degree above the table
        Assert.Equal(GameData.ReadFloat("maxSteeringAngle", "suspensions-frontAxle", Sideways.Vehicle.ReferenceCar.DataTable) + 1f,
            run.car.axles!.frontAxle.maxSteeringAngle);

        // settle into the race, then measure what the running level allocates
        Assert.True(EngineLoop.RunUntil(() => level.timer > 5f, 10f));
        const int measuredFrames = 1800;
        // Frames in which the physics layer reports a body contact, and the frame after, are counted
        // apart: the physics layer makes its contact records as contacts begin and end. Every other
        // frame of the running level must allocate nothing.
        var contacts = run.car.gameObject.AddComponent<ContactWatcher>();
        long allocated = 0, contactFrameBytes = 0;
        int frames = 0, drifting = 0;
        bool touchedBefore = false;
        while (frames < measuredFrames && !level.gameEnded)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            contacts.touched = false;
            EngineLoop.Frame(0.02f);
            long d = GC.GetAllocatedBytesForCurrentThread() - b;
            // the frame that ends the level fills the results: that is the end, not the running level
            if (level.gameEnded) break;
            frames++;
            if (level.driftSystem!.IsInTotalDrift) drifting++;
            bool nearContact = contacts.touched || touchedBefore;
            touchedBefore = contacts.touched;
            if (nearContact) contactFrameBytes += d;
            else allocated += d;
            if (d > 0) output.WriteLine($"frame {frames}: {d} bytes at {level.timer:F2} s, near a contact {nearContact}");
        }
        output.WriteLine($"{frames} racing frames ({drifting} drifting): {allocated} bytes outside contact frames, {contactFrameBytes} in them");

        Assert.True(EngineLoop.RunUntil(() => level.gameEnded, 200f), $"the race did not end: lap {level.lap}, timer {level.timer:F1}");
        output.WriteLine($"ended at {level.timer:F1} s, laps {level.lap}, score {level.score:F1}, drifts {string.Join(",", run.driftEnds)}");

        // ended by the lap goal, once, with the drifts banked into the score
        Assert.Equal(2, level.lap);
        Assert.InRange(level.timer, 1f, 120f);
        Assert.Contains("banked", run.driftEnds);
        Assert.True(level.score > 0f);
        var results = run.hud.endLevelStats!;
        Assert.Equal(1, results.setDataCalls);
        Assert.Null(results.endReason);
        Assert.True(results.longestDrift > 0f);
        Assert.True(results.topDriftSpeed > 0f);
        Assert.True(run.hud.finishScreenShown && run.hud.finishWasChampionship);

        float total = level.score + level.score * (1f - level.timer / 120f);
        Assert.Equal(total, level.lastTotal, 3);
        Assert.Equal(StartingCash + total * 3f, run.game.cash, 2);
        Assert.Equal(run.game.cash, SettingsStore.GetFloat(GameManager.CashKey));

        // the won stage is the championship's last: progress and the unlock are recorded
        Assert.True(level.lastWon);
        Assert.True(run.hud.finishWasVictory);
        Assert.Equal(0, Championship.LoadLastPassedStage(3));
        Assert.Equal(total, Championship.LoadStageScore(3, 0), 3);
        Assert.Equal(3, Championship.LoadLastPassedChampionship());
        Assert.True(Championship.PopNewUnlockedChampionship());

        // nothing after the end pays or ends again
        float cash = run.game.cash;
        EngineLoop.RunFor(3f);
        Assert.Equal(cash, run.game.cash);
        Assert.Equal(1, results.setDataCalls);

        Assert.True(drifting > 50);
        Assert.Equal(0, allocated);
    }

    /// <summary>Notes every body contact call the car gets.</summary>
    public sealed class ContactWatcher : Component
    {
        public bool touched;
        protected override void OnCollisionEnter(Collision collision) => touched = true;
        protected override void OnCollisionStay(Collision collision) => touched = true;
        protected override void OnCollisionExit(Collision collision) => touched = true;
    }

    [Fact]
    public void ParkedCarRunsOutOfTime()
    {
        LevelManager.timerGoal = 0f;   // replaced by the ring's rules below
        var run = LoadRing(null);
        Sideways.Engine.Object.DestroyImmediate(run.driver);
        Assert.Equal(120f, LevelManager.timerGoal);
        run.hud.CompletePrewarm();
        Assert.True(EngineLoop.RunUntil(() => run.level.gameEnded, 130f));
        Assert.InRange(run.level.timer, 120f, 120.05f);
        Assert.Equal(LanguagePack.GetTranslatedString("TID_OUT_OF_TIME"), run.hud.endLevelStats!.endReason);
        Assert.Equal("Out of time!", run.hud.endLevelStats.endReason);
        Assert.False(run.level.lastWon);
        Assert.Equal(StartingCash, run.game.cash);
    }

    [Fact]
    public void CarOnItsRoofEndsTheRaceAsCrashed()
    {
        var run = LoadRing(null);
        Sideways.Engine.Object.DestroyImmediate(run.driver);
        run.hud.CompletePrewarm();
        EngineLoop.RunFor(1f);
        Assert.False(run.level.gameEnded);

        var body = run.car.body!;
        body.position += new System.Numerics.Vector3(0f, 2f, 0f);
        body.rotation = MathX.Euler(0f, 0f, 180f) * body.rotation;
        Assert.True(EngineLoop.RunUntil(() => run.level.gameEnded, 5f));
        Assert.Equal("Car crashed!", run.hud.endLevelStats!.endReason);
        Assert.False(run.level.lastWon);
        Assert.Equal(0, run.level.lap);
    }

    [Fact]
    public void SameInputsGiveTheSameRace()
    {
        (float score, float along) Race()
        {
            var run = LoadRing(null);
            run.hud.CompletePrewarm();
            EngineLoop.RunFor(15f);
            return (run.level.score + run.level.driftSystem!.score, TestTrack.AngleOf(run.car.transform.position));
        }

        var first = Race();
        EngineLoop.Reset();
        Resources.Clear();
        SettingsStore.OpenInMemory();
        GameState.ResetStatics();
        var second = Race();
        Assert.Equal(first, second);
        Assert.True(first.score > 0f);
    }
}
