using System.Collections;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The in-race overlay: level score, the running drift's score, laps, the countdown, the engine
/// needle, speed and gear, the wrong-way sign and the start counter; it picks the control layout
/// the player chose and hands its controls to the car, and at the end swaps itself for the
/// level-finish screen. Values are pushed to it by the level rules, except the meters, which it
/// reads from the car at the end of every frame. A label changes text only when the number it
/// shows changes, and the texts come ready-made, so a running race allocates nothing here. A
/// reference the scene leaves empty is skipped, so the rules also run against a bare HUD.
/// </summary>
public partial class HudControl : Component
{
    /// <summary>Degrees of needle sweep per 10,000 rpm, on every car.</summary>
    public const float NeedleDegreesPer10000Rpm = 270f;
    const float MetresPerSecondToKmh = 3.6f;

    public Text? ScoreTxt, singleDriftScoreTxt, lapsTxt, timerTxt, startCounterTxt;
    public Image? wrongWaySignImg, meter_RPM_arrow;
    public Text? meter_speed, meter_gear;
    public HudControlStyle?[] uiControlStyles = Array.Empty<HudControlStyle?>();
    public GameObject? uiControl, nonControlUI, levelFinishScreen;
    public LevelFinishSwitchScreens? levelFinish;
    /// <summary>The results panel; the level manager writes the end-of-level figures into it.</summary>
    public EndLevelStats? endLevelStats;
    public BriefingScreen? briefingScreen;
    public Button? cameraBtn;
    public LevelManager? levelManager;
    public MobileCarController? mobileCarController;

    public float shownScore { get; private set; }
    public float shownDriftScore { get; private set; }
    public int shownLap { get; private set; }
    public int shownLapGoal { get; private set; }
    public float shownTime { get; private set; }
    public bool wrongWaySignShown { get; private set; }
    public bool finishScreenShown { get; private set; }
    public bool finishWasChampionship { get; private set; }
    public bool finishWasVictory { get; private set; }

    /// <summary>The controller of the car template that was handed the controls last.</summary>
    public MobileCarController? assignedController { get; private set; }

    /// <summary>The control style whose panel is shown (after the out-of-range fall-back).</summary>
    public Settings.ControlStyle activeStyle { get; private set; }

    long scoreShown = long.MinValue, driftShown = long.MinValue, speedShown = long.MinValue;
    int lapShown = int.MinValue, lapGoalShown = int.MinValue, gearShown = int.MinValue;
    bool lapInfinite, timerInfinite;
    // lap labels of the running goal, built when the goal is set so crossing the line allocates nothing
    string[]? lapLabels;
    int lapLabelsGoal = int.MinValue;
    bool lapLabelsInfinite;
    long secondsShown = long.MinValue;
    static readonly WaitForEndOfFrame endOfFrame = new();

    protected override void Awake()
    {
        HudNumbers.Warm();
        FindLevelManager();
        SetControlStyle();
    }

    protected override void Start()
    {
        FindCar();
        StartCoroutine(UpdateMeters());
    }

    LevelManager? FindLevelManager()
    {
        if (!levelManager) levelManager = GameObject.FindWithTag(Tags.GameManager)?.GetComponent<LevelManager>();
        return levelManager;
    }

    void FindCar()
    {
        if (!mobileCarController) mobileCarController = GameObject.FindWithTag(Tags.Car)?.GetComponent<MobileCarController>();
    }

    bool isSandbox => FindLevelManager() is { gameMode: GameMode.Sandbox };

    /// <summary>Shows the saved control style's panel and sets whether the tilt steers.</summary>
    public void SetControlStyle()
    {
        for (int i = 0; i < uiControlStyles.Length; i++)
            if (uiControlStyles[i]) uiControlStyles[i]!.gameObject.SetActive(false);
        var style = Settings.ReadSelectedControlStyle();
        MobileCarController.useAccelerometer = true;
        int entry;
        switch (style)
        {
            case Settings.ControlStyle.TiltAndBtn: entry = 0; break;
            case Settings.ControlStyle.TiltAndThrottle: entry = 1; break;
            case Settings.ControlStyle.Arrows:
                entry = 2;
                MobileCarController.useAccelerometer = false;
                break;
            case Settings.ControlStyle.TiltAndManualGears: entry = 3; break;
            default:
                entry = 0;
                style = Settings.ControlStyle.TiltAndBtn;
                break;
        }
        activeStyle = style;
        if (entry < uiControlStyles.Length && uiControlStyles[entry])
        {
            uiControl = uiControlStyles[entry]!.gameObject;
            uiControl.SetActive(true);
        }
    }

    /// <summary>Writes the active control layout's controls into the car template's controller.</summary>
    public virtual void AssignControlToCar(MobileCarController mobileCarController)
    {
        assignedController = mobileCarController;
        uiControl?.GetComponent<HudControlStyle>()?.AssignControlToCar(mobileCarController);
    }

    public virtual void UpdateScore(float score)
    {
        shownScore = score;
        long whole = HudNumbers.Rounded(score);
        if (!ScoreTxt || whole == scoreShown) return;
        scoreShown = whole;
        ScoreTxt!.text = HudNumbers.Number(whole);
    }

    public virtual void UpdateCurrentDriftScore(float val)
    {
        shownDriftScore = val;
        long whole = HudNumbers.Rounded(val);
        if (!singleDriftScoreTxt || whole == driftShown) return;
        driftShown = whole;
        singleDriftScoreTxt!.text = HudNumbers.Number(whole);
    }

    public virtual void UpdateLaps(int currLap, int maxLaps)
    {
        shownLap = currLap;
        shownLapGoal = maxLaps;
        bool infinite = isSandbox;
        if (!lapsTxt || (currLap == lapShown && maxLaps == lapGoalShown && infinite == lapInfinite)) return;
        lapShown = currLap;
        lapGoalShown = maxLaps;
        lapInfinite = infinite;
        if (lapLabels == null || maxLaps != lapLabelsGoal || infinite != lapLabelsInfinite)
        {
            lapLabelsGoal = maxLaps;
            lapLabelsInfinite = infinite;
            lapLabels = new string[Math.Clamp(infinite ? 100 : maxLaps + 1, 1, 1000)];
            for (int i = 0; i < lapLabels.Length; i++) lapLabels[i] = LapLabel(i, maxLaps, infinite);
        }
        lapsTxt!.text = currLap >= 0 && currLap < lapLabels.Length ? lapLabels[currLap] : LapLabel(currLap, maxLaps, infinite);
    }

    static string LapLabel(int currLap, int maxLaps, bool infinite)
    {
        return string.Concat(HudNumbers.Number(currLap + 1L), "/", infinite ? Extensions.InfnitySign() : HudNumbers.Number(maxLaps));
    }

    /// <summary>Shows the time left of the limit, or "∞" in Sandbox mode.</summary>
    public virtual void UpdateTimer(float timeInSeconds)
    {
        shownTime = timeInSeconds;
        if (!timerTxt) return;
        if (isSandbox)
        {
            if (timerInfinite) return;
            timerInfinite = true;
            timerTxt!.text = Extensions.InfnitySign();
            return;
        }
        float left = LevelManager.timerGoal - timeInSeconds;
        long second = left > 0f ? (long)MathF.Floor(left) : 0;
        if (!timerInfinite && second == secondsShown) return;
        timerInfinite = false;
        secondsShown = second;
        timerTxt!.text = HudNumbers.Countdown(left);
    }

    public void ShowStartNumber(int number)
    {
        if (startCounterTxt) startCounterTxt!.text = HudNumbers.Number(number);
    }

    public virtual void ShowWrongWaySign(bool shouldShow)
    {
        wrongWaySignShown = shouldShow;
        if (wrongWaySignImg) wrongWaySignImg!.gameObject.SetActive(shouldShow);
    }

    public void ShowHUD(bool shouldShow)
    {
        uiControl?.SetActive(shouldShow);
        nonControlUI?.SetActive(shouldShow);
    }

    /// <summary>Forwards the level's drift records to the results panel.</summary>
    public void UpdateStatistics(float longestDrift, float biggestDriftAngle, float topDriftSpeed) =>
        endLevelStats?.SetData(longestDrift, biggestDriftAngle, topDriftSpeed);

    public void SetEndLevelReason(string reason) => endLevelStats?.ShowEndReasonInsteadStars(reason);

    /// <summary>The needle angle in degrees (negative: clockwise) for an engine speed.</summary>
    public static float NeedleAngle(float rpm, float maxRPM) =>
        maxRPM > 0f ? -(maxRPM / 10000f * NeedleDegreesPer10000Rpm) * (rpm / maxRPM) : 0f;

    /// <summary>1, 2 … for forward gears, "R" below neutral, "H" at neutral.</summary>
    public static string GearText(int gear, int neutral) =>
        gear > neutral ? HudNumbers.Number(gear - neutral) : gear < neutral ? "R" : "H";

    IEnumerator UpdateMeters()
    {
        while (true)
        {
            yield return endOfFrame;
            FindCar();
            var drivetrain = mobileCarController ? mobileCarController!.drivetrain : null;
            if (drivetrain == null) continue;
            if (meter_RPM_arrow)
                meter_RPM_arrow!.transform.localRotation =
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, NeedleAngle(drivetrain.rpm, drivetrain.maxRPM) * MathX.Deg2Rad);
            long kmh = HudNumbers.Rounded(mobileCarController!.SpeedMetresPerSecond * MetresPerSecondToKmh);
            if (meter_speed && kmh != speedShown)
            {
                speedShown = kmh;
                meter_speed!.text = HudNumbers.Number(kmh);
            }
            int gearKey = drivetrain.gear - drivetrain.neutral;
            if (meter_gear && gearKey != gearShown)
            {
                gearShown = gearKey;
                meter_gear!.text = GearText(drivetrain.gear, drivetrain.neutral);
            }
        }
    }
}
