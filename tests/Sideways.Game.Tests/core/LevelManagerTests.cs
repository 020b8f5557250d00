/*
 * Covers the life of a level, from its rules through laps, time limit and payout to the scene
 * change that starts or stops it. The first class drives a level directly: it sets the static
 * rules, calls StartLevel on the rig, sets timer, score and lap, and ends the level to see cash,
 * win and saved progress. The second class loads registered scenes and lets the level manager find
 * the HUD and spawn point itself. The rules are static fields of LevelManager, so a test that
 * depends on a goal sets it before the level runs.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class LevelManagerTests : GameTest
{
    /// <summary>
    /// The wallet tests need a GameManager beside the level manager, so the rig is asked for one,
    /// and a frame passes before it is used.
    /// </summary>
    RulesRig NewRig(bool withHud = true)
    {
        var rig = new RulesRig(withHud, withGameManager: true);
        Frames(1);
        return rig;
    }

    /// <summary>
    /// The payout is three times the total, and the total is score + score * (1 - timer / limit).
    /// With 100 points at 60 of 120 s that is (100 + 50) * 3 = 450, whatever the lap count. A win
    /// needs the lap goal and a total that reaches the first star: 90 points win because the total
    /// is 135, while 80 points at 120 s get no bonus and lose. Sandbox adds no time bonus, so 100
    /// points pay 300 even at 300 s.
    /// </summary>
    [Theory]
    // mode, timer, score, laps, cash added, won   (lap goal 3, time limit 120, stars 100 200 300)
    [InlineData(GameMode.Drift, 60f, 100f, 3, 450f, true)]
    [InlineData(GameMode.Drift, 60f, 100f, 2, 450f, false)]
    [InlineData(GameMode.Drift, 60f, 90f, 3, 405f, true)]
    [InlineData(GameMode.Drift, 120f, 80f, 3, 240f, false)]
    [InlineData(GameMode.Sandbox, 60f, 100f, 0, 300f, false)]
    [InlineData(GameMode.Sandbox, 300f, 100f, 5, 300f, true)]
    public void EndLevelPaysTheTotalAndDecidesTheWin(GameMode mode, float timer, float score, int laps, float cash, bool won)
    {
        LevelManager.lapGoal = 3;
        LevelManager.timerGoal = 120f;
        var rig = NewRig();
        rig.StartLevel(mode);
        rig.level.timer = timer;
        rig.level.score = score;
        rig.level.lap = laps;

        rig.level.EndLevel("");

        var gm = rig.manager.GetComponent<GameManager>()!;
        Assert.Equal(cash, gm.cash, 3);
        Assert.Equal(cash, SettingsStore.GetFloat(GameManager.CashKey), 3);
        Assert.Equal(won, rig.level.lastWon);
        Assert.True(rig.hud!.finishScreenShown);
        Assert.Equal(won, rig.hud.finishWasVictory);
        Assert.Null(rig.results!.endReason);
    }

    /// <summary>
    /// Reads the stored cash at the moment the finish screen is requested. NaN stands for both "not
    /// called" and "nothing saved yet", so either case fails the comparison.
    /// </summary>
    sealed class CashAtFinishHud : HudControl
    {
        public float cashSaved = float.NaN;
        public override void ShowFinishScreen(bool isChampionship, bool isVictory)
        {
            cashSaved = SettingsStore.GetFloat(GameManager.CashKey, float.NaN);
            base.ShowFinishScreen(isChampionship, isVictory);
        }
    }

    [Fact]
    public void CashIsSavedBeforeTheFinishScreenShows()
    {
        var rig = NewRig(withHud: false);
        var hud = new GameObject("HUD") { tag = Tags.HUD }.AddComponent<CashAtFinishHud>();
        rig.StartLevel();
        // The level is given this HUD by hand after StartLevel, because the rig was built without
        // one.
        rig.level.hudControl = hud;
        rig.level.score = 100f;
        rig.level.timer = 60f;
        rig.level.lap = LevelManager.lapGoal;
        rig.level.EndLevel("");
        Assert.Equal(450f, hud.cashSaved, 3);
    }

    /// <summary>
    /// A limit of 0 makes timer / limit infinite, so the bonus formula would give minus infinity;
    /// it has to come out as 0. The wallet guards itself as well: it refuses NaN and infinite
    /// amounts and logs each refusal. Once NaN was added, each later sum would be NaN too, and it
    /// would be saved.
    /// </summary>
    [Fact]
    public void WalletNeverTakesAnAmountThatIsNoNumber()
    {
        LevelManager.timerGoal = 0f;
        var rig = NewRig();
        rig.StartLevel();
        rig.level.score = 10f;
        rig.level.timer = 0.02f;
        Assert.Equal(0f, rig.level.CalcTimeBonusScore());

        var gm = rig.manager.GetComponent<GameManager>()!;
        gm.AddCash(100f);
        gm.AddCash(float.NaN);
        gm.AddCash(float.NegativeInfinity);
        Assert.Equal(100f, gm.cash);
        Assert.Equal(100f, SettingsStore.GetFloat(GameManager.CashKey));
        Assert.Equal(2, Logged(LogLevel.Error).Count(m => m.Contains("wallet")));
    }

    /// <summary>
    /// The second call brings a different reason, so a repeat would show in the results as well as
    /// in the cash. At 120 s the time bonus is zero, which leaves 50 * 3 = 150. The empty reason of
    /// the first call arrives as null.
    /// </summary>
    [Fact]
    public void EndLevelActsOnce()
    {
        var rig = NewRig();
        rig.StartLevel();
        rig.level.score = 50f;
        rig.level.timer = 120f;
        rig.level.EndLevel("");
        rig.level.EndLevel("TID_CRASHED_CAR");
        Assert.Equal(150f, rig.manager.GetComponent<GameManager>()!.cash, 3);
        Assert.Equal(1, rig.results!.setDataCalls);
        Assert.Null(rig.results.endReason);
    }

    /// <summary>
    /// Frames are 0.02 s long, so 50 of them reach 1.00 s, just under the limit of 1.01, and the
    /// 51st passes it at about 1.02. The bonus is then 10 * (1 - 1.02 / 1.01), about -0.1, and the
    /// payout about 29.7. The ranges leave room for rounding in the summed timer.
    /// </summary>
    [Fact]
    public void TimeLimitEndsTheLevelInTheFirstFrameAfterIt()
    {
        LevelManager.timerGoal = 1.01f;
        var rig = NewRig();
        rig.StartLevel();
        rig.level.score = 10f;

        Frames(50);
        Assert.False(rig.level.gameEnded);
        Frames(1);
        Assert.True(rig.level.gameEnded);
        Assert.InRange(rig.level.timer, 1.0101f, 1.03f);
        Assert.Equal(LanguagePack.GetTranslatedString("TID_OUT_OF_TIME"), rig.results!.endReason);
        // the timer has just passed the limit, so the bonus is slightly negative
        float cash = rig.manager.GetComponent<GameManager>()!.cash;
        Assert.InRange(cash, 29f, 29.999f);
        Assert.False(rig.level.lastWon);
    }

    /// <summary>
    /// The running drift must be banked before the total is worked out, or its 10 points would be
    /// missing from score and cash. The timer stands near 1 s, so the payout is about (10 + 9.92) *
    /// 3 = 59.75.
    /// </summary>
    [Fact]
    public void ReachingTheLapGoalBanksTheRunningDriftFirst()
    {
        LevelManager.lapGoal = 2;
        var rig = NewRig();
        rig.StartLevel();
        rig.feeder.measure = 10f;
        Frames(50);                      // a drift of 1 s at 10: 10 points, not yet banked
        rig.level.IncreaseLap();
        Assert.False(rig.level.gameEnded);
        rig.level.IncreaseLap();

        Assert.True(rig.level.gameEnded);
        Assert.Equal(10f, rig.level.score, 3);
        Assert.Equal(new[] { "start", "banked" }, rig.driftEvents.events);
        Assert.Equal(2, rig.hud!.shownLap);
        Assert.Equal(2, rig.hud.shownLapGoal);
        float timer = rig.level.timer;
        Assert.Equal((10f + 10f * (1f - timer / 120f)) * 3f, rig.manager.GetComponent<GameManager>()!.cash, 2);
    }

    /// <summary>
    /// Both limits are exceeded on purpose: two laps against a goal of 1, and 60 frames or 1.2 s
    /// against 0.5 s.
    /// </summary>
    [Fact]
    public void SandboxKeepsCountingLapsAndHasNoTimeLimit()
    {
        LevelManager.lapGoal = 1;
        LevelManager.timerGoal = 0.5f;
        var rig = NewRig();
        rig.StartLevel(GameMode.Sandbox);
        rig.level.IncreaseLap();
        rig.level.IncreaseLap();
        Frames(60);
        Assert.False(rig.level.gameEnded);
        Assert.Equal(2, rig.level.lap);
    }

    /// <summary>
    /// The level still counts as ended, but neither the wallet nor the store is touched. The
    /// missing key shows that not even a zero was written.
    /// </summary>
    [Fact]
    public void WithoutHudTheLevelEndsWithoutPaying()
    {
        var rig = NewRig(withHud: false);
        rig.StartLevel();
        rig.level.score = 100f;
        rig.level.EndLevel("");
        Assert.True(rig.level.gameEnded);
        Assert.Equal(0f, rig.manager.GetComponent<GameManager>()!.cash);
        Assert.False(SettingsStore.HasKey(GameManager.CashKey));
    }

    /// <summary>
    /// Both stages use the same map and limits and differ in their stars, so a mix-up of stages
    /// shows in the requirements. The first star needs 10 in stage 0 and 15 in stage 1.
    /// </summary>
    static Championship TwoStageChampionship(int id) => new()
    {
        id = id,
        stagesMapIDs = { "TEST_RING_NORMAL_NOON", "TEST_RING_NORMAL_NOON" },
        stagesTime = { 120f, 120f },
        stagesLaps = { 1, 1 },
        stagesStarReqs = { new List<float> { 10f, 20f, 30f }, new List<float> { 15f, 25f, 35f } },
    };

    /// <summary>
    /// The star list in force is the championship's own list, not a copy, so changing one changes
    /// the other. After a quick race the old championship and stage are still set, which means
    /// isChampionship must be checked before they are used.
    /// </summary>
    [Fact]
    public void ChampionshipRulesShareTheStageList()
    {
        var champ = TwoStageChampionship(2);
        LevelManager.SetChampionshipData(champ, 1);
        Assert.True(LevelManager.isChampionship);
        Assert.Same(champ.stagesStarReqs[1], LevelManager.starsRequirements);
        Assert.Equal(1, LevelManager.lapGoal);
        Assert.Equal(1, LevelManager.stageId);

        // a quick race afterwards keeps the championship and stage in place
        LevelManager.SetConfigData("TEST_RING_NORMAL_NOON");
        Assert.False(LevelManager.isChampionship);
        Assert.Same(champ, LevelManager.championship);
        Assert.Equal(1, LevelManager.stageId);
    }

    /// <summary>
    /// Stage 0 totals 12 + 12 * 0.5 = 18 against a first star of 10. That records the stage and its
    /// score, but the championship stays unpassed at -1. Stage 1 totals 30 against 15, and as the
    /// last stage it also marks championship 2 as passed and raises the new-unlock flag.
    /// </summary>
    [Fact]
    public void WonChampionshipStagesRecordProgress()
    {
        var champ = TwoStageChampionship(2);
        var rig = NewRig();

        LevelManager.SetChampionshipData(champ, 0);
        rig.StartLevel();
        rig.level.score = 12f;
        rig.level.timer = 60f;
        rig.level.lap = 1;
        rig.level.EndLevel("");
        Assert.Equal(0, Championship.LoadLastPassedStage(2));
        Assert.Equal(18f, Championship.LoadStageScore(2, 0), 3);
        Assert.Equal(-1, Championship.LoadLastPassedChampionship());
        Assert.True(rig.hud!.finishWasChampionship);

        LevelManager.SetChampionshipData(champ, 1);
        // EndLevel acts once per level, so the second stage needs a fresh StartLevel before it can
        // be recorded.
        rig.StartLevel();
        rig.level.score = 20f;
        rig.level.timer = 60f;
        rig.level.lap = 1;
        rig.level.EndLevel("");
        Assert.Equal(1, Championship.LoadLastPassedStage(2));
        Assert.Equal(2, Championship.LoadLastPassedChampionship());
        Assert.True(Championship.PopNewUnlockedChampionship());
    }

    /// <summary>
    /// The total is 5 + 5 * (1 - 90 / 120) = 6.25, short of the first star at 10 although the lap
    /// goal is met. The absent key matters, since a stored score would suggest the stage had been
    /// passed.
    /// </summary>
    [Fact]
    public void LostChampionshipStageRecordsNothing()
    {
        var rig = NewRig();
        LevelManager.SetChampionshipData(TwoStageChampionship(3), 0);
        rig.StartLevel();
        rig.level.score = 5f;
        rig.level.timer = 90f;
        rig.level.lap = 1;
        rig.level.EndLevel("");
        Assert.Equal(-1, Championship.LoadLastPassedStage(3));
        Assert.False(SettingsStore.HasKey("Stage_0_championship_3"));
    }

    /// <summary>
    /// No table is supplied here, so the rules come from the game's own data. The star limits must
    /// rise strictly, or two stars would be earned at the same total.
    /// </summary>
    [Fact]
    public void EveryShippedTrackHasQuickRaceRules()
    {
        foreach (var scene in TranslateMapName.GetAllSceneNames())
        {
            LevelManager.SetDefaultData(scene);
            Assert.True(LevelManager.lapGoal > 0, scene);
            Assert.True(LevelManager.timerGoal > 0f, scene);
            Assert.Equal(3, LevelManager.starsRequirements.Count);
            Assert.True(LevelManager.starsRequirements[0] < LevelManager.starsRequirements[1], scene);
            Assert.True(LevelManager.starsRequirements[1] < LevelManager.starsRequirements[2], scene);
        }
    }

    /// <summary>
    /// Each row spoils one entry and keeps the others valid: a lap count that is no number, an
    /// empty time, a missing star value and a doubled blank.
    /// </summary>
    [Theory]
    [InlineData("laps=x\ntime=100\nstarReq=1 2 3\n")]
    [InlineData("laps=3\ntime=\nstarReq=1 2 3\n")]
    [InlineData("laps=3\ntime=100\nstarReq=1 2\n")]
    [InlineData("laps=3\ntime=100\nstarReq=1  2 3\n")]
    public void MalformedQuickRaceRulesFailBeforeTheSceneLoads(string body)
    {
        // The section head has to be the translated name of the scene "Gameplay", because the
        // rules are looked up by that and not by the scene name.
        Table(LevelManager.QuickRaceTable, "[DOCKS_1_NORMAL_NOON]\n" + body);
        Assert.Throws<FormatException>(() => LevelManager.SetDefaultData("Gameplay"));
    }

    /// <summary>
    /// The exception keeps a race from starting on a track that has no rules.
    /// </summary>
    [Fact]
    public void UnknownTrackSceneHasNoRules()
    {
        Assert.Throws<FormatException>(() => LevelManager.SetDefaultData("Gameplay 9"));
    }

    /// <summary>
    /// With star limits of 0, 0 and 1, a total of 0 already reaches the first two.
    /// </summary>
    [Fact]
    public void TutorialRules()
    {
        LevelManager.SetTutorialData();
        Assert.Equal(1, LevelManager.lapGoal);
        Assert.Equal(99999f, LevelManager.timerGoal);
        Assert.Equal(new[] { 0f, 0f, 1f }, LevelManager.starsRequirements);
        Assert.False(LevelManager.isChampionship);
    }
}

/// <summary>
/// Here the level is started by loading a scene, not by StartLevel. Setup registers the scenes
/// first, and each test then loads one and runs frames so that the level manager can react.
/// </summary>
public sealed class LevelSceneLoadTests : GameTest
{
    /// <summary>
    /// The child's local position is the offset that the level takes off the spawn position when it
    /// places the car.
    /// </summary>
    static GameObject CarTemplate(Vector3 pivot) => Resources.BuildTemplate(() =>
    {
        var car = new GameObject("TestCar") { tag = Tags.Car };
        car.AddComponent<DriftSystem>();
        new GameObject("OffsetPivot", car.transform).transform.localPosition = pivot;
        return car;
    });

    /// <summary>
    /// Runs when a registered track scene is loaded and gives the level what it looks up by tag: a
    /// HUD with its results panel, and a spawn point with a heading in degrees.
    /// </summary>
    static void TrackScene(Vector3 spawnAt, float spawnHeading)
    {
        var hud = new GameObject("HUD") { tag = Tags.HUD };
        var hudControl = hud.AddComponent<HudControl>();
        hudControl.endLevelStats = hud.AddComponent<EndLevelStats>();
        var spawn = new GameObject("SpawnPoint") { tag = Tags.SpawnPoint };
        spawn.transform.position = spawnAt;
        spawn.transform.rotation = MathX.Euler(0f, spawnHeading, 0f);
    }

    (RulesRig rig, GameObject template) Setup()
    {
        // The rig gets no HUD because the track scenes bring their own, and its manager must
        // outlive the scene change to receive it. The rig's car is removed so that a car found
        // later can only come from the template.
        var rig = new RulesRig(withHud: false);
        Sideways.Engine.Object.DontDestroyOnLoad(rig.manager);
        Sideways.Engine.Object.Destroy(rig.car);
        var template = CarTemplate(new Vector3(0f, 0.5f, 1f));
        rig.level.SelectedCarPrefab = template;
        SceneManager.Register("menu", 1, () => { });
        SceneManager.Register("Gameplay_Test", 5, () => TrackScene(new Vector3(10f, 0f, 20f), 90f));
        SceneManager.Register("Gameplay_Tutorial", 4, () => TrackScene(Vector3.Zero, 0f));
        // The table must exist before a track loads, since the assist values 1.5 and 8 are taken
        // from it for the race.
        Table("Overall", "[DriftAssist]\nIntensity=1.5\nSensitivity=8\n");
        Frames(1);
        return (rig, template);
    }

    /// <summary>
    /// The timer must not run while the HUD's start sequence plays, so ten frames leave it at 0.
    /// CompletePrewarm ends the sequence and restores the time scale, after which ten frames of
    /// 0.02 s give 0.2 s in the level and on the HUD.
    /// </summary>
    [Fact]
    public void GameplaySceneFreezesTimeUntilTheStartSequenceEnds()
    {
        var (rig, _) = Setup();
        SceneManager.LoadScene("Gameplay_Test");
        Frames(1);

        Assert.False(rig.level.gameEnded);
        Assert.Equal(0f, Time.timeScale);
        var hud = rig.level.hudControl!;
        Assert.True(hud.prewarmRunning);
        Assert.Equal(0, hud.shownLap);
        Assert.Equal(LevelManager.lapGoal, hud.shownLapGoal);
        Frames(10);
        Assert.Equal(0f, rig.level.timer);

        hud.CompletePrewarm();
        Assert.Equal(1f, Time.timeScale);
        Frames(10);
        Assert.Equal(0.2f, rig.level.timer, 3);
        Assert.Equal(0.2f, hud.shownTime, 3);
        Assert.Equal(1.5f, MobileCarController.driftAssistIntenstityCap);
        Assert.Equal(8f, MobileCarController.driftAssistStr);
    }

    [Fact]
    public void CarIsCreatedAtTheSpawnPointLessItsPivotAndNamedAsItsTemplate()
    {
        var (rig, template) = Setup();
        SceneManager.LoadScene("Gameplay_Test");
        Frames(1);

        var car = rig.level.playerCar!;
        Assert.NotNull(car);
        Assert.NotSame(template, car);
        Assert.Equal("TestCar", car.name);
        // The pivot offset (0, 0.5, 1) is subtracted without turning it: (10, 0, 20) becomes (10,
        // -0.5, 19) although the spawn point is turned by 90 degrees. A turned offset would have
        // moved x instead of z.
        Assert.Equal(new Vector3(10f, -0.5f, 19f), car.transform.position);
        Assert.Equal(90f, MathX.Angle(car.transform.forward, -Vector3.UnitZ), 2);
        Assert.Same(car.GetComponent<DriftSystem>(), rig.level.driftSystem);
        Assert.NotNull(rig.level.longestDrift);
    }

    /// <summary>
    /// Without a HUD nothing would end the start sequence, so the level must leave time running and
    /// log a warning. The timer shows 0.18 because nine of the ten frames count.
    /// </summary>
    [Fact]
    public void GameplaySceneWithoutHudIsNotFrozenForever()
    {
        var (rig, _) = Setup();
        SceneManager.Register("Gameplay_Bare", 6, () => new GameObject("SpawnPoint") { tag = Tags.SpawnPoint });
        SceneManager.LoadScene("Gameplay_Bare");
        Frames(10);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.18f, rig.level.timer, 3);
        Assert.Contains(Logged(LogLevel.Warning), m => m.Contains("no HUD"));
    }

    /// <summary>
    /// The HUD is present here, so the running clock is due to the tutorial scene and not to a
    /// missing HUD.
    /// </summary>
    [Fact]
    public void TutorialSceneSkipsTheStartSequence()
    {
        var (rig, _) = Setup();
        SceneManager.LoadScene("Gameplay_Tutorial");
        Frames(1);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(rig.level.hudControl!.prewarmRunning);
        Assert.False(rig.level.gameEnded);
    }

    /// <summary>
    /// The race has run for five frames before the menu loads, so a timer of 0 proves a reset and
    /// not merely a stop.
    /// </summary>
    [Fact]
    public void MenuSceneStopsTheLevel()
    {
        var (rig, _) = Setup();
        SceneManager.LoadScene("Gameplay_Test");
        Frames(1);
        rig.level.hudControl!.CompletePrewarm();
        Frames(5);
        SceneManager.LoadScene("menu");
        Frames(2);
        Assert.True(rig.level.gameEnded);
        Assert.Equal(0f, rig.level.timer);
        Assert.Null(rig.level.playerCar);
    }
}
