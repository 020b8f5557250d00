using System.Collections;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Runs one level at a time. The menus set the class-wide rules before they load a track; when a
/// gameplay scene has loaded this resets the counters, freezes time for the start sequence and
/// creates the player's car; every frame it counts the level time; it collects banked drift score
/// and laps, and ends the level exactly once: total, cash, championship progress, finish screen.
/// </summary>
public sealed class LevelManager : Component
{
    public const string QuickRaceTable = "QuickRace";
    public const string OutOfTimeReason = "TID_OUT_OF_TIME";
    const float CashPerPoint = 3f;

    // the rules of the level about to be played; they outlive scene changes
    public static int lapGoal = 4;
    public static float timerGoal = 120f;
    public static List<float> starsRequirements = new() { 100f, 200f, 300f };
    public static bool isChampionship;
    public static Championship? championship;
    public static int stageId;

    public GameObject? SelectedCarPrefab;
    public float score;
    public bool gameEnded = true;
    public float timer;
    public float timePenalty;
    public int lap;
    public GameMode gameMode;
    public HudControl? hudControl;
    public DriftSystem? driftSystem;
    public EventManager? eventManager;
    public GameObject? playerCar;
    public GameManager? gameManager;
    public StatGameplay? longestDrift, topDriftSpeed, biggestDriftAngle;

    /// <summary>The total (score + time bonus) of the level that ended last, and whether it was won.</summary>
    public float lastTotal { get; private set; }
    public bool lastWon { get; private set; }
    public string lastEndReason { get; private set; } = "";

    Action? onPrewarmFinish;

    /// <summary>Quick-race rules of a track scene, from its section of the quick-race table.</summary>
    public static void SetDefaultData(string sceneName) => SetConfigData(TranslateMapName.ToConfigName(sceneName));

    /// <summary>Quick-race rules straight from a configuration name's section (tracks outside the map-name table).</summary>
    public static void SetConfigData(string configName)
    {
        isChampionship = false;
        lapGoal = GameData.ReadInt("laps", configName, QuickRaceTable);
        timerGoal = GameData.ReadFloat("time", configName, QuickRaceTable);
        starsRequirements = GameData.ReadStarRequirements("starReq", configName, QuickRaceTable);
    }

    public static void SetTutorialData()
    {
        isChampionship = false;
        lapGoal = 1;
        timerGoal = 99999f;
        starsRequirements = new List<float> { 0f, 0f, 1f };
    }

    public static void SetChampionshipData(Championship _championship, int currStage)
    {
        isChampionship = true;
        starsRequirements = _championship.stagesStarReqs[currStage];
        lapGoal = _championship.stagesLaps[currStage];
        timerGoal = _championship.stagesTime[currStage];
        championship = _championship;
        stageId = currStage;
    }

    public static bool IsGameplayScene(string sceneName) => sceneName.Contains("Gameplay", StringComparison.Ordinal);

    public static bool IsTutorialScene(string sceneName) =>
        IsGameplayScene(sceneName) && sceneName.Contains("Tutorial", StringComparison.Ordinal);

    protected override void Awake()
    {
        eventManager = GetComponent<EventManager>();
        gameManager = GetComponent<GameManager>();
        onPrewarmFinish = OnPrewarmFinished;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        string sceneName = scene.name;
        bool gameplay = IsGameplayScene(sceneName);
        var hud = GameObject.FindWithTag(Tags.HUD);

        score = 0f;
        timer = 0f;
        timePenalty = 0f;
        lap = 0;
        gameEnded = !gameplay;
        playerCar = null;
        driftSystem = null;

        hudControl = hud != null ? hud.GetComponent<HudControl>() : null;
        if (hudControl)
        {
            hudControl!.UpdateScore(0f);
            hudControl.UpdateLaps(0, lapGoal);
        }
        if (!gameplay) return;

        if (!IsTutorialScene(sceneName))
        {
            // only the HUD's start sequence gives the clock back, so without one it keeps running
            if (hudControl)
            {
                Time.timeScale = 0f;
                hudControl!.StartLevelPrewarm(onPrewarmFinish!);
            }
            else
            {
                Debug.LogWarning($"LevelManager: scene \"{sceneName}\" has no HUD; the level starts without its start sequence.");
            }
        }

        longestDrift = new StatGameplay(false);
        biggestDriftAngle = new StatGameplay(false);
        topDriftSpeed = new StatGameplay(false);
        Statistics.AssignLongestDriftMechanic(longestDrift);
        Statistics.AssignTopDriftSpeed(topDriftSpeed);
        Statistics.AssignBiggestDriftAngle(biggestDriftAngle);

        Settings.LoadDriftAssistParams();
        SpawnCar();

        playerCar = GameObject.FindWithTag(Tags.Car);
        driftSystem = playerCar != null ? playerCar.GetComponent<DriftSystem>() : null;
    }

    void OnPrewarmFinished() => Time.timeScale = 1f;

    void SpawnCar()
    {
        var template = SelectedCarPrefab;
        if (template == null)
        {
            Debug.LogError("LevelManager: no car was chosen (SelectedCarPrefab is empty); the level runs without a car.");
            return;
        }
        var spawnPoint = GameObject.FindWithTag(Tags.SpawnPoint);
        Vector3 position = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        if (spawnPoint != null)
        {
            position = spawnPoint.transform.position;
            rotation = spawnPoint.transform.rotation;
        }
        else
        {
            Debug.LogError($"LevelManager: scene \"{SceneManager.GetActiveScene().name}\" has no object tagged \"{Tags.SpawnPoint}\"; the car starts at the origin.");
        }

        var controller = template.GetComponent<MobileCarController>();
        if (hudControl && controller != null) hudControl!.AssignControlToCar(controller);

        // the pivot offset is taken off unrotated, in world axes
        var pivot = template.transform.Find("OffsetPivot");
        if (pivot != null) position -= pivot.localPosition;

        var car = Instantiate(template, position, rotation);
        car.name = template.name;
        StartCoroutine(DelayedSetUpgrades(car));
    }

    // The vehicle package loads the car's data table when the car starts; upgrades must act on those values.
    IEnumerator DelayedSetUpgrades(GameObject car)
    {
        yield return WaitForEndOfFrame.Instance;
        if (car) SetupUpgradeCar.SetCarUpgrades(car);
    }

    protected override void Update()
    {
        if (!gameEnded)
        {
            timer += Time.deltaTime;
            if (hudControl) hudControl!.UpdateTimer(timer + timePenalty);
        }
        // checked only while running: an ended level would ask for the reason text every frame
        if (!gameEnded && timer > timerGoal && gameMode == GameMode.Drift)
            EndLevel(LanguagePack.GetTranslatedString(OutOfTimeReason));
    }

    public void IncreaseScore(float _score)
    {
        score += _score;
        if (hudControl) hudControl!.UpdateScore(score);
    }

    public void IncreaseLap()
    {
        lap += 1;
        if (hudControl) hudControl!.UpdateLaps(lap, lapGoal);
        if (lap >= lapGoal && gameMode != GameMode.Sandbox) EndLevel("");
    }

    /// <summary>Seconds added to the time shown; the limit and the bonus use the real timer.</summary>
    public void addTimePenalty(float penalty) => timePenalty += penalty;

    /// <summary>The share of the time limit left, applied to the score; 0 in sandbox.</summary>
    public float CalcTimeBonusScore() =>
        // a level without a time limit has no share of it left: no bonus rather than an infinite one
        gameMode == GameMode.Sandbox || timerGoal <= 0f ? 0f : score * (1f - timer / timerGoal);

    public float ScoreToCash(float _score) => _score * CashPerPoint;

    /// <summary>Ends the level once: banks a running drift, pays, records progress, shows the finish screen.</summary>
    public void EndLevel(string reason)
    {
        if (gameEnded) return;
        gameEnded = true;
        if (driftSystem) driftSystem!.StopDrift(true);
        if (!hudControl) return;

        lastEndReason = reason;
        var stats = hudControl!.endLevelStats;
        if (stats)
        {
            stats!.SetData(longestDrift?.progress ?? 0f, biggestDriftAngle?.progress ?? 0f, topDriftSpeed?.progress ?? 0f);
            if (reason.Length > 0) stats.ShowEndReasonInsteadStars(reason);
        }

        float total = score + CalcTimeBonusScore();
        if (gameManager) gameManager!.AddCash(ScoreToCash(total));

        bool won = total >= starsRequirements[0] && lap >= lapGoal;
        lastTotal = total;
        lastWon = won;
        if (won && isChampionship && championship != null)
        {
            Championship.SaveLastPassedStage(championship.id, stageId);
            Championship.SaveStageScore(championship.id, stageId, total);
            if (championship.CanUnlockNextChamp()) Championship.SaveLastPassedChampionship(championship.id);
        }

        if (eventManager)
        {
            if (won) eventManager!.onGameWon();
            else eventManager!.onGameLost();
        }
        hudControl.ShowFinishScreen(isChampionship, won);
    }
}
