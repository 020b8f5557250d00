using System.Numerics;
using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>
/// The car body's simulation. Every physics step it asks the controller for its inputs, then runs
/// the tyres, suspension and driveline in <see cref="subSteps"/> sub-steps against its own
/// prediction of the body's motion, and hands the summed wheel impulses to the rigid body before
/// the world steps (collisions with walls and the ground stay the world's). Tyre and clutch
/// couplings are impulses bounded by what the tyre or clutch can carry, so a standing car rests
/// without jitter. Allocates nothing per step once started.
/// </summary>
public sealed partial class CarDynamics : Component
{
    /// <summary>
    /// The track surfaces this car knows, as references to the track's own materials (the first
    /// is the main road surface, which a tuning panel edits). The wheels read whichever material
    /// the collider under them has.
    /// </summary>
    public List<PhysicMaterial> physicMaterials = new();

    /// <summary>Tyre and driveline sub-steps per physics step.</summary>
    public int subSteps = 10;

    /// <summary>Aerodynamic drag, N per (m/s)² (½·air density·drag coefficient·frontal area).</summary>
    public float airDrag = 0.42f;

    /// <summary>The scene's skid-mark owner; found by the tag "SkidMarks" when the car starts.</summary>
    public ISkidmarks? skidmarks;

    /// <summary>Counts physics steps simulated (for tests and diagnostics).</summary>
    public long simulatedSteps { get; private set; }

    public Rigidbody? body { get; private set; }
    public Drivetrain? drivetrain { get; private set; }
    public Axles? axles { get; private set; }
    public CarController? controller { get; private set; }

    readonly List<Wheel> wheelList = new();
    Wheel[] wheels = Array.Empty<Wheel>();
    WheelStep[] steps = Array.Empty<WheelStep>();
    int[] drivenIndex = Array.Empty<int>();
    int drivenCount;

    protected override void Awake() => FindParts();

    protected override void Start()
    {
        FindParts();
        if (skidmarks is null)
        {
            var owner = GameObject.FindWithTag("SkidMarks");
            if (owner is not null) skidmarks = owner.GetComponent<ISkidmarks>();
        }
    }

    void FindParts()
    {
        body ??= GetComponent<Rigidbody>();
        drivetrain ??= GetComponent<Drivetrain>();
        axles ??= GetComponent<Axles>();
        controller ??= GetComponent<CarController>();
        RebuildWheels();
    }

    /// <summary>Collects the axles' wheels again (after wheels were added to or removed from an axle).</summary>
    public void RebuildWheels()
    {
        if (axles is null) return;
        axles.CollectWheels(wheelList);
        if (wheels.Length != wheelList.Count)
        {
            wheels = new Wheel[wheelList.Count];
            steps = new WheelStep[wheelList.Count];
            drivenIndex = new int[wheelList.Count];
        }
        wheelList.CopyTo(wheels);
        drivenCount = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            w.car = this;
            w.RememberDroopPosition();
            if (IsPowered(w)) drivenIndex[drivenCount++] = i;
        }
        LinkAxles();
    }

    bool IsPowered(Wheel w)
    {
        if (axles is null) return false;
        if (axles.frontAxle.powered && Array.IndexOf(axles.frontAxle.wheels, w) >= 0) return true;
        return axles.rearAxle.powered && Array.IndexOf(axles.rearAxle.wheels, w) >= 0;
    }

    /// <summary>Car speed along its heading, m/s.</summary>
    public float forwardSpeed => body is null ? 0f : Vector3.Dot(body.velocity, transform.forward);

    // The car applies its own gravity inside its sub-steps: if the world also pulled the body during
    // its step, tyre friction that cancelled the pull up front would let the car creep uphill.
    bool ownsGravity;

    protected override void FixedUpdate()
    {
        var rb = body;
        if (rb is null || rb.isKinematic || wheels.Length == 0)
        {
            ReturnGravity();
            return;
        }
        if (rb.useGravity)
        {
            rb.useGravity = false;
            ownsGravity = true;
        }
        float dt = Time.fixedDeltaTime;
        drivetrain?.FollowPowerPeak();
        controller?.StepInput(dt);
        RefreshAntiRoll();
        drivetrain?.UpdateShift(dt);
        Simulate(rb, dt);
        AfterStep(dt);
        simulatedSteps++;
    }

    protected override void OnDisable() => ReturnGravity();

    void ReturnGravity()
    {
        if (!ownsGravity || body is null) return;
        body.useGravity = true;
        ownsGravity = false;
    }

    void AfterStep(float dt)
    {
        var dtn = drivetrain;
        if (dtn is not null)
        {
            dtn.speed = body is null ? 0f : body.velocity.Length();
            dtn.forwardSpeed = forwardSpeed;
            dtn.rpm = dtn.engineAngularVelocity / Drivetrain.RpmToRadPerSecond;
        }
        var marks = skidmarks;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            w.spinAngle = MathF.IEEERemainder(w.spinAngle - w.angularVelocity * dt, 2f * MathF.PI);
            w.UpdateVisual();
            if (marks is null) continue;
            bool marking = w.onGround && w.slidingSpeed > w.skidmarkThreshold && w.surface is not { skidmarks: false };
            if (marking)
            {
                marks.markWidth = w.width;
                w.lastSkid = marks.AddSkidMark(w.contactPoint, w.contactNormal,
                    (w.slidingSpeed - w.skidmarkThreshold) / SkidIntensityScale, w.lastSkid);
            }
            else
            {
                w.lastSkid = -1;
            }
        }
    }

    /// <summary>Sliding speed above the threshold, m/s, that gives a fully dark mark.</summary>
    const float SkidIntensityScale = 15f;
}
