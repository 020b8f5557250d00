using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game;

/// <summary>
/// A driver program for the player's car. It follows a smooth line through the track's waypoint
/// ring, in the ring's driving direction, brakes for the corners ahead and drifts through them: a
/// handbrake flick turns the car in, then throttle holds the slide while the front wheels are kept
/// pointing where the car should go. It works the car's own controls (throttle, brake and handbrake
/// inputs and the tilt or the arrow buttons), so scoring, assistance and the HUD see a normal driver.
/// </summary>
public sealed class Autopilot : Component
{
    const float Gravity = 9.81f;
    const float CornerGrip = 0.78f, BrakeGrip = 0.7f, TopSpeed = 45f;
    const float Wheelbase = 2.55f;
    const float MinLookAhead = 6f, MaxLookAhead = 22f, LookAheadPerSpeed = 0.5f;
    const float DriftCurvature = 1f / 60f, DriftMinSpeed = 11f, DriftAngle = 24f, SpinAngle = 70f;
    const float KickSeconds = 0.28f, KickCooldown = 1.2f;
    const float StuckSpeed = 1.5f, StuckSeconds = 1.2f, ReverseSeconds = 1.6f;

    public CarController? controller;
    public LapCounter? lapCounter;

    /// <summary>Grip of the road under the car when the autopilot started (1 dry asphalt).</summary>
    public float surfaceGrip = 1f;

    /// <summary>Whether the autopilot slides the car through corners (else it drives on grip).</summary>
    public bool drift = true;

    public AutopilotPath? path { get; private set; }

    /// <summary>Index of the path point nearest the car at the last step.</summary>
    public int nearest { get; private set; } = -1;

    /// <summary>Steering wanted at the last step, −1 (left) … +1 (right).</summary>
    public float wantedSteer { get; private set; }

    public float throttle { get; private set; }
    public float brake { get; private set; }
    public float handbrake { get; private set; }

    float kickLeft, sinceKick = KickCooldown, stuckFor, reversingFor;
    readonly List<WayPoint> ringBuffer = new();
    readonly List<Wheel> wheels = new();
    bool noRing;
    float halfWidth = 7f;

    /// <summary>Puts an autopilot on a car (or returns the one it has); it starts driving at once.</summary>
    public static Autopilot AttachTo(GameObject car)
    {
        var pilot = car.GetComponent<Autopilot>() ?? car.AddComponent<Autopilot>();
        pilot.controller ??= car.GetComponent<CarController>();
        return pilot;
    }

    protected override void Start()
    {
        controller ??= GetComponent<CarController>();
        if (controller == null) Debug.LogError($"Autopilot on {name}: the car has no controller; it stays idle.");
        gameObject.GetComponentsInChildren(wheels);
    }

    // the grip of the road the wheels stand on; null until one touches the ground
    float? RoadGrip()
    {
        foreach (var wheel in wheels)
            if (wheel.onGround && wheel.surface != null) return wheel.surface.grip;
        return null;
    }

    /// <summary>Builds the line from the scene's waypoint ring (in its driving direction); false when the scene has none.</summary>
    public bool BuildPath()
    {
        lapCounter ??= FindObjectOfType<LapCounter>();
        if (lapCounter == null)
        {
            Debug.LogWarning("Autopilot: the scene has no waypoint ring to follow.");
            return false;
        }
        lapCounter.gameObject.GetComponentsInChildren(ringBuffer);
        if (ringBuffer.Count < 3)
        {
            Debug.LogWarning($"Autopilot: a ring of {ringBuffer.Count} waypoints is too short to follow.");
            return false;
        }
        var ring = new List<Vector3>(ringBuffer.Count);
        ring.Add(ringBuffer[0].transform.position);
        // the lap counter may already have reversed its own list; the hierarchy keeps the stored order
        if (lapCounter.isReverse)
            for (int i = ringBuffer.Count - 1; i >= 1; i--) ring.Add(ringBuffer[i].transform.position);
        else
            for (int i = 1; i < ringBuffer.Count; i++) ring.Add(ringBuffer[i].transform.position);
        halfWidth = float.MaxValue;
        foreach (var wp in ringBuffer)
            if (wp.GetComponent<BoxCollider>() is { } box) halfWidth = MathF.Min(halfWidth, box.size.Z * 0.5f);
        if (halfWidth == float.MaxValue) halfWidth = 7f;
        path = new AutopilotPath(ring, CornerGrip * Gravity * surfaceGrip, BrakeGrip * Gravity * surfaceGrip, TopSpeed);
        nearest = -1;
        return true;
    }

    protected override void FixedUpdate()
    {
        if (controller == null || noRing) return;
        if (path == null)
        {
            // the line's speeds depend on the road's grip: wait until the wheels report it
            if (RoadGrip() is not { } grip) return;
            surfaceGrip = grip;
            noRing = !BuildPath();
            if (noRing) return;
        }
        var body = controller.body;
        var t = transform;
        Vector3 position = t.position;
        Vector3 velocity = body != null ? body.velocity : Vector3.Zero;
        velocity.Y = 0f;
        float speed = velocity.Length();
        Vector3 heading = t.forward;
        heading.Y = 0f;
        float dt = Time.fixedDeltaTime;

        nearest = path.Nearest(position, nearest, 25);
        float lookAhead = Math.Clamp(MinLookAhead + LookAheadPerSpeed * speed, MinLookAhead, MaxLookAhead);
        var target = path.At(nearest + (int)(lookAhead / AutopilotPath.Step));
        var toTarget = target - position;
        toTarget.Y = 0f;

        // angles are positive to the left (about +y)
        var moving = speed > 3f ? velocity : heading;
        float alpha = MathX.SignedAngle(moving, toTarget, Vector3.UnitY) * MathX.Deg2Rad;
        float slip = speed > 3f ? MathX.SignedAngle(heading, velocity, Vector3.UnitY) : 0f;
        float pursuit = MathF.Atan(Wheelbase * 2f * MathF.Sin(alpha) / MathF.Max(toTarget.Length(), 1f)) * MathX.Rad2Deg;
        // front wheels along the car's motion plus the correction towards the line: counter-steer comes by itself
        float wheelAngle = slip + pursuit;
        float maxSteer = controller.axles != null ? MathF.Max(controller.axles.frontAxle.maxSteeringAngle, 1f) : 35f;
        float steer = Math.Clamp(-wheelAngle / maxSteer, -1f, 1f);

        // the slowest speed the line allows over the next stretch
        float wanted = path.SpeedAt(nearest + 1);
        float upcoming = 0f;
        int ahead = (int)(25f / AutopilotPath.Step);
        for (int k = 1; k <= ahead; k++) upcoming = MathF.Max(upcoming, MathF.Abs(path.CurvatureAt(nearest + k)));

        float gas, stop = 0f, hand = 0f;
        float absSlip = MathF.Abs(slip);
        // on a slippery road the slides are shorter and shallower, or they turn into spins
        float driftAngle = DriftAngle * surfaceGrip;
        float kick = KickSeconds * surfaceGrip * surfaceGrip;
        if (speed > wanted + 1.5f)
        {
            gas = 0f;
            stop = Math.Clamp((speed - wanted) / 5f, 0.2f, 1f);
        }
        else
        {
            gas = Math.Clamp((wanted - speed) / 3f + 0.35f, 0f, 1f);
        }

        // how far the car has run wide of the line, towards the outside of the bend
        var along = path.At(nearest + 1) - path.At(nearest - 1);
        var across = new Vector3(-along.Z, 0f, along.X);
        float offLine = across.LengthSquared() > 1e-6f ? Vector3.Dot(position - path.At(nearest), Vector3.Normalize(across)) : 0f;
        float bend = path.CurvatureAt(nearest + 3);
        // curvature is positive to the left; the outside of a left bend is to the right (+)
        float wide = bend > 0f ? offLine : -offLine;
        bool runningWide = wide > halfWidth * 0.45f;

        sinceKick += dt;
        if (drift)
        {
            bool corner = upcoming > DriftCurvature && speed > DriftMinSpeed && !runningWide;
            if (kickLeft > 0f)
            {
                kickLeft -= dt;
                hand = 1f;
                stop = 0f;
                gas = 1f;
            }
            else if (corner && absSlip < 8f && sinceKick > KickCooldown && stop < 0.6f)
            {
                // flick: handbrake with the wheels turned into the bend
                kickLeft = kick;
                sinceKick = 0f;
                hand = 1f;
                gas = 1f;
            }
            else if (absSlip > 8f && stop < 0.5f)
            {
                if (upcoming > DriftCurvature * 0.6f && !runningWide)
                {
                    // hold the slide with the throttle: more when it straightens, less when it grows
                    gas = absSlip < driftAngle ? 1f : absSlip < driftAngle + 15f * surfaceGrip ? 0.55f * surfaceGrip : 0.1f;
                    stop = 0f;
                }
                else if (absSlip > 15f)
                {
                    // the bend is over or the car is running out of road: ease off and let it straighten
                    gas = MathF.Min(gas, 0.3f);
                }
            }
        }
        if (absSlip > SpinAngle)
        {
            gas = 0f;
            hand = 0f;
        }

        // stuck against a wall or turned round: back out with the wheels the other way
        stuckFor = speed < StuckSpeed && reversingFor <= 0f ? stuckFor + dt : 0f;
        if (stuckFor > StuckSeconds)
        {
            reversingFor = ReverseSeconds;
            stuckFor = 0f;
        }
        if (reversingFor > 0f)
        {
            reversingFor -= dt;
            gas = 0f;
            hand = 0f;
            stop = 1f;
            // reversing with the wheels to the right swings the nose to the left
            steer = MathF.Sign(MathX.SignedAngle(heading, toTarget, Vector3.UnitY));
            if (reversingFor <= 0f) controller.reverse = false;
        }

        wantedSteer = steer;
        throttle = gas;
        brake = stop;
        handbrake = hand;
        Apply(gas, stop, hand, steer);
    }

    void Apply(float gas, float stop, float hand, float steer)
    {
        if (controller is MobileCarController mobile)
        {
            mobile.throttleInput = gas;
            mobile.brakeButtonState = stop;
            mobile.handbrakeInput = hand;
            if (MobileCarController.useAccelerometer && MobileCarController.tiltMaxAngle > 0f)
            {
                // the tilt the controller turns into this steering; set the smoothed value too, so it acts at once
                float x = MathF.Sign(steer) * MathF.Pow(MathF.Abs(steer), 1f / 1.5f) * MobileCarController.tiltMaxAngle / 90f;
                var tilt = new Vector3(x, -1f, 0f);
                Input.acceleration = tilt;
                mobile.testAccel = tilt;
            }
            else
            {
                // arrows: hold the side the steering has to move to
                float current = controller.steering;
                mobile.turnLeftArrowState = steer < current - 0.05f || steer < -0.5f;
                mobile.turnRightArrowState = !mobile.turnLeftArrowState && (steer > current + 0.05f || steer > 0.5f);
            }
            return;
        }
        controller!.throttleInput = gas;
        controller.brakeInput = stop;
        controller.handbrakeInput = hand;
        controller.steerInput = steer;
    }
}
