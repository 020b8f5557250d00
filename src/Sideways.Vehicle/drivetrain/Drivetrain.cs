using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>
/// Engine, clutch, gearbox and differential of a car. Gear numbering: 0 is reverse, 1
/// (<see cref="neutral"/>) is neutral, 2 and up are the forward gears, indexing
/// <see cref="gearRatios"/>. The car's <see cref="CarDynamics"/> steps the rotating parts inside its
/// sub-steps; this component holds the values, the torque curve and the gear-change state.
/// </summary>
public sealed partial class Drivetrain : Component
{
    /// <summary>Index of the neutral gear.</summary>
    public int neutral = 1;

    /// <summary>Index of the reverse gear.</summary>
    public const int Reverse = 0;

    /// <summary>Peak engine power, kW.</summary>
    public float maxPower = 150f;

    /// <summary>Engine speed, rpm, of <see cref="maxPower"/>.</summary>
    public float maxPowerRPM = 6500f;

    /// <summary>Peak engine torque, N·m.</summary>
    public float maxTorque = 280f;

    /// <summary>Engine speed, rpm, of <see cref="maxTorque"/>.</summary>
    public float maxTorqueRPM = 4500f;

    /// <summary>Idle speed, rpm: the engine never turns slower while running.</summary>
    public float minRPM = 900f;

    /// <summary>Rev limit, rpm: fuel is cut above it.</summary>
    public float maxRPM = 7500f;

    /// <summary>Rotational inertia of the engine and flywheel, kg·m².</summary>
    public float engineInertia = 0.2f;

    /// <summary>
    /// Engine braking: with the throttle closed the engine loses this share of <see cref="maxTorque"/>
    /// to friction at <see cref="maxRPM"/>, proportionally less at lower speeds.
    /// </summary>
    public float engineFrictionFactor = 0.25f;

    /// <summary>Gear ratios: [0] reverse (negative), [1] neutral (0), then the forward gears.</summary>
    public float[] gearRatios = { -3.4f, 0f, 3.6f, 2.2f, 1.55f, 1.2f, 1f, 0.85f };

    /// <summary>Final drive (differential) ratio, multiplied into every gear.</summary>
    public float finalDriveRatio = 3.9f;

    /// <summary>Seconds a gear change takes, with the clutch open.</summary>
    public float shiftTime = 0.25f;

    /// <summary>The automatic gearbox shifts up above this engine speed, rpm.</summary>
    public float shiftUpRPM = 7000f;

    /// <summary>The automatic gearbox shifts down below this engine speed, rpm.</summary>
    public float shiftDownRPM = 3000f;

    /// <summary>Automatic gearbox (true) or gears chosen by the controller's wanted gear (false).</summary>
    public bool automatic = true;

    /// <summary>Most torque, N·m, the fully closed clutch can carry before it slips.</summary>
    public float clutchMaxTorque = 700f;

    /// <summary>
    /// Limited-slip differential: 0 is open (the torque splits evenly and the wheels turn freely
    /// against each other), 1 holds the driven wheels together with up to the drive torque.
    /// </summary>
    public float differentialLockCoefficient = 0.8f;

    /// <summary>Current gear (0 reverse, 1 neutral, 2 and up forward).</summary>
    public int gear = 1;

    /// <summary>Engine speed, rpm.</summary>
    public float rpm;

    /// <summary>True while a gear change is under way (the clutch is open).</summary>
    public bool changingGear;

    /// <summary>Car speed over the ground, m/s (never negative; a slide counts at its full speed).</summary>
    public float speed;

    /// <summary>Car speed along its heading, m/s (negative when rolling backwards).</summary>
    public float forwardSpeed;

    /// <summary>Whether the engine runs; the controller's start-engine input starts it.</summary>
    public bool engineRunning = true;

    /// <summary>How far the clutch is closed this step, 0 (open) … 1 (closed).</summary>
    public float clutchEngagement { get; internal set; }

    /// <summary>Engine torque, N·m, delivered to the clutch in the last sub-step.</summary>
    public float engineTorque { get; internal set; }

    internal float engineAngularVelocity;
    int nextGear;
    float shiftTimer;

    public const float RpmToRadPerSecond = MathF.PI / 30f;

    /// <summary>Highest gear index.</summary>
    public int topGear => gearRatios.Length - 1;

    /// <summary>Overall ratio of the current gear including the final drive (0 in neutral or while shifting).</summary>
    public float overallRatio => changingGear || gear < 0 || gear >= gearRatios.Length ? 0f : gearRatios[gear] * finalDriveRatio;

    protected override void Awake()
    {
        engineAngularVelocity = minRPM * RpmToRadPerSecond;
        rpm = minRPM;
    }

    // The power peak's engine speed that the rev limit and shift points were last set against.
    float revRangePowerRpm;

    /// <summary>
    /// Takes the current rev limit and shift points as belonging to the current power peak's engine
    /// speed (the car's setup does so when it has loaded the data table). From then on they follow
    /// that speed: a tune that moves the power peak up (as the power upgrades do, scaling peak
    /// power and its engine speed alike) moves the rev limit and the shift points with it, or the
    /// engine would never reach the new peak and the extra power would not be felt.
    /// </summary>
    public void SetRevRangeAgainstPowerPeak() => revRangePowerRpm = maxPowerRPM;

    /// <summary>Moves the rev limit and shift points with a changed power peak; called once per physics step.</summary>
    internal void FollowPowerPeak()
    {
        if (maxPowerRPM <= 0f) return;
        if (revRangePowerRpm <= 0f)
        {
            revRangePowerRpm = maxPowerRPM;
            return;
        }
        if (maxPowerRPM == revRangePowerRpm) return;
        float scale = maxPowerRPM / revRangePowerRpm;
        maxRPM *= scale;
        shiftUpRPM *= scale;
        shiftDownRPM *= scale;
        revRangePowerRpm = maxPowerRPM;
    }

    /// <summary>Starts a change to <paramref name="target"/> (clamped to the gearbox); no-op if it is the current gear.</summary>
    public void ShiftTo(int target)
    {
        target = Math.Clamp(target, 0, topGear);
        if (changingGear ? target == nextGear : target == gear) return;
        nextGear = target;
        changingGear = true;
        shiftTimer = shiftTime;
        if (shiftTimer <= 0f) FinishShift();
    }

    public void ShiftUp() => ShiftTo((changingGear ? nextGear : gear) + 1);

    public void ShiftDown() => ShiftTo((changingGear ? nextGear : gear) - 1);

    /// <summary>Advances a running gear change by one physics step.</summary>
    internal void UpdateShift(float dt)
    {
        sinceShift += dt;
        if (!changingGear) return;
        shiftTimer -= dt;
        if (shiftTimer <= 0f) FinishShift();
    }

    void FinishShift()
    {
        gear = nextGear;
        changingGear = false;
        sinceShift = 0f;
    }

    /// <summary>The gear an automatic gearbox wants now, from the road speed and the engine speed.</summary>
    internal int AutomaticGear(float throttle, bool reverseWanted)
    {
        if (reverseWanted) return Reverse;
        if (gear <= neutral) return throttle > 0.05f || speed > 1f ? neutral + 1 : gear == Reverse ? neutral : gear;
        if (changingGear) return nextGear;
        if (sinceShift < AutomaticHoldTime) return gear;
        float roadRpm = RoadRpm(gear);
        // Up on the engine's speed too: a slide held against the rev limit wants the next gear.
        if (MathF.Max(roadRpm, rpm) > shiftUpRPM && gear < topGear) return gear + 1;
        if (gear > neutral + 1)
        {
            // Shift down only if the lower gear lands below the shift-up point, or the box would hunt.
            float lowerRpm = roadRpm * gearRatios[gear - 1] / gearRatios[gear];
            // The engine itself must be slow too: with the wheels spinning there is nothing to gain.
            if (roadRpm < shiftDownRPM && rpm < shiftDownRPM && lowerRpm < shiftUpRPM * 0.95f) return gear - 1;
        }
        return gear;
    }

    /// <summary>
    /// Engine speed that the car's road speed gives in gear <paramref name="g"/>, rpm. The automatic
    /// gearbox shifts down by this rather than by the driven wheels, so a gear taken while the
    /// wheels spin is not dropped again at once.
    /// </summary>
    internal float RoadRpm(int g) => MathF.Abs(roadAngularVelocity * gearRatios[g] * finalDriveRatio) / RpmToRadPerSecond;

    /// <summary>Car speed over the driven wheels' radius, rad/s; kept by the car's dynamics.</summary>
    internal float roadAngularVelocity;

    /// <summary>The automatic gearbox waits this long after a change before it changes again, s.</summary>
    public const float AutomaticHoldTime = 0.6f;

    float sinceShift = AutomaticHoldTime;
}
