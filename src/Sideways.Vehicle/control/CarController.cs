using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>
/// The base of every car's input controller. Once per physics step the car's
/// <see cref="CarDynamics"/> calls <see cref="GetInput"/>, stores what it returns in the input
/// fields below, and drives the car with them: it smooths them, applies the driving aids, shifts
/// gears (automatic gearbox, or towards <see cref="targetGear"/> when manual) and handles reverse
/// driving. Subclasses fill in the hook; button handlers may also write the input fields directly.
/// </summary>
public abstract class CarController : Component
{
    /// <summary>Throttle input, 0…1.</summary>
    public float throttleInput;

    /// <summary>Brake input, 0…1.</summary>
    public float brakeInput;

    /// <summary>Steering input, −1 (full left) … +1 (full right); assistance may push it beyond.</summary>
    public float steerInput;

    /// <summary>Handbrake input, 0…1.</summary>
    public float handbrakeInput;

    /// <summary>Clutch pedal, 0 (released, engaged) … 1 (pressed, open).</summary>
    public float clutchInput;

    /// <summary>Starts the engine when set.</summary>
    public bool startEngineInput;

    /// <summary>The gear the driver wants (manual gearbox): 0 reverse, 1 neutral, 2 and up forward.</summary>
    public int targetGear = 1;

    /// <summary>
    /// Reverse driving: with the automatic gearbox, holding the brake at a standstill sets it;
    /// while set the car selects reverse and the brake input drives it backwards.
    /// </summary>
    public bool reverse;

    /// <summary>Anti-lock brakes: a braking wheel is held near its peak slip.</summary>
    public bool ABS = true;

    /// <summary>Traction control: the throttle is cut while a driven wheel spins.</summary>
    public bool TCS;

    /// <summary>Stability control: single front brakes and a throttle cut against a spinning car.</summary>
    public bool ESP;

    /// <summary>Steering assistance: the front wheels are kept near their peak slip angle at speed.</summary>
    public bool steerAssistance;

    /// <summary>
    /// Slide control: in a slide the car's yaw is damped against quick changes of the slide angle
    /// and held back beyond <see cref="slideAngleLimit"/>, and traction control lets the driven
    /// wheels spin. It makes a slide catchable from a keyboard; the game's controller switches it
    /// with the player's drift assistance. Off, the car is left to the driver.
    /// </summary>
    public bool slideControl;

    /// <summary>Slide control: share per second of the slide angle's rate taken out of the yaw, 1/s.</summary>
    public float slideYawDamping = 5f;

    /// <summary>Slide control: slide angle, degrees, beyond which the nose is pulled back towards the path.</summary>
    public float slideAngleLimit = 35f;

    /// <summary>Slide control: yaw rate, rad/s per rad beyond <see cref="slideAngleLimit"/>, added per second.</summary>
    public float slideAngleStiffness = 15f;

    /// <summary>Slip ratio of a driven wheel above which traction control cuts the throttle.</summary>
    public float TCSThreshold = 0.2f;

    /// <summary>Speed, m/s, below which traction control stays out (slip ratios are noisy there).</summary>
    public float TCSMinVelocity = 3f;

    /// <summary>Seconds for the throttle to go from 0 to full.</summary>
    public float throttleTime = 0.1f;

    /// <summary>Seconds for the brake to go from 0 to full.</summary>
    public float brakeTime = 0.1f;

    /// <summary>Seconds for the steering to go from centre to full lock.</summary>
    public float steerTime = 0.2f;

    /// <summary>Seconds for the steering to return from full lock to centre when let go.</summary>
    public float steerReleaseTime = 0.15f;

    // ---- smoothed values that drive the car ----

    /// <summary>Throttle after smoothing and reverse swapping, 0…1 (before traction control).</summary>
    public float throttle { get; private set; }

    /// <summary>Brake after smoothing and reverse swapping, 0…1.</summary>
    public float brake { get; private set; }

    /// <summary>Steering after smoothing, −1…+1.</summary>
    public float steering { get; private set; }

    public float handbrake { get; private set; }

    public float clutch { get; private set; }

    /// <summary>The car's rigid body, drivetrain and axles (found when the controller wakes).</summary>
    public Rigidbody? body { get; private set; }

    public Drivetrain? drivetrain { get; private set; }

    public Axles? axles { get; private set; }

    /// <summary>Car speed, m/s, below which holding the brake selects reverse.</summary>
    const float ReverseEngageSpeed = 0.6f;

    /// <summary>
    /// The input hook: called once per physics step. All seven values are outputs; a subclass that
    /// keeps a value as it is returns the field of the same name.
    /// </summary>
    protected abstract void GetInput(out float throttleInput, out float brakeInput, out float steerInput,
        out float handbrakeInput, out float clutchInput, out bool startEngineInput, out int targetGear);

    protected override void Awake() => FindParts();

    void FindParts()
    {
        body ??= GetComponent<Rigidbody>();
        drivetrain ??= GetComponent<Drivetrain>();
        axles ??= GetComponent<Axles>();
    }

    /// <summary>Asks the hook for this step's inputs and turns them into the smoothed driving values.</summary>
    internal void StepInput(float dt)
    {
        FindParts();
        GetInput(out float t, out float b, out float s, out float hb, out float cl, out bool start, out int gearWanted);
        throttleInput = t;
        brakeInput = b;
        steerInput = s;
        handbrakeInput = hb;
        clutchInput = cl;
        startEngineInput = start;
        targetGear = gearWanted;

        var gearbox = drivetrain;
        if (start && gearbox is not null) gearbox.engineRunning = true;

        float drive = Clamp01(t), stop = Clamp01(b);
        if (gearbox is not null)
        {
            if (gearbox.automatic)
            {
                if (!reverse && stop > 0.5f && drive < 0.1f && gearbox.speed < ReverseEngageSpeed)
                    reverse = true;
                else if (reverse && drive > 0.1f && stop < 0.1f && gearbox.forwardSpeed > -ReverseEngageSpeed)
                    reverse = false;
            }
            else
            {
                reverse = gearbox.gear == Drivetrain.Reverse;
            }
        }
        if (reverse && gearbox is { automatic: true }) (drive, stop) = (stop, drive);

        throttle = Mathf.MoveTowards(throttle, drive, dt / MathF.Max(throttleTime, 1e-4f));
        brake = Mathf.MoveTowards(brake, stop, dt / MathF.Max(brakeTime, 1e-4f));
        handbrake = Clamp01(hb);
        clutch = Clamp01(cl);

        float steerTarget = Math.Clamp(s, -1f, 1f);
        bool returning = MathF.Abs(steerTarget) < MathF.Abs(steering) && steerTarget * steering >= 0f;
        float steerRate = dt / MathF.Max(returning ? steerReleaseTime : steerTime, 1e-4f);
        steering = Mathf.MoveTowards(steering, steerTarget, steerRate);

        if (gearbox is null) return;
        if (gearbox.automatic) gearbox.ShiftTo(gearbox.AutomaticGear(throttle, reverse));
        else if (gearWanted != gearbox.gear) gearbox.ShiftTo(gearWanted);
    }

    static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : float.IsNaN(v) ? 0f : v;
}
