using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests;

/// <summary>
/// A scripted driver for the test ring that works the car's own controls: the throttle input the
/// throttle button would set and the device tilt that steers. It follows the ring and, once up to
/// speed, provokes and holds slides with throttle and a tap of the handbrake.
/// </summary>
public sealed class RingDriver : Component
{
    public MobileCarController? car;
    public float cruiseSpeed = 12f;
    public float lookAheadDegrees = 25f;
    public float steerGain = 0.04f;
    public bool drift = true;
    public float driftKickEvery = 5f;
    public float kickLength = 0.25f;
    public float holdAngle = 25f;

    float sinceKick;
    float stuckFor;
    float reversingFor;
    const float ReverseSeconds = 1.5f;

    /// <summary>Steering wanted at the last step, −1…1.</summary>
    public float wantedSteer { get; private set; }

    protected override void FixedUpdate()
    {
        if (car == null) return;
        var t = car.transform;
        var pos = t.position;
        float along = TestTrack.AngleOf(pos);
        var target = TestTrack.PointAt(along + lookAheadDegrees);
        var toTarget = target - pos;
        toTarget.Y = 0f;
        var forward = t.forward;
        forward.Y = 0f;
        // positive signed angle turns left; the controller's +1 is full right
        float error = MathX.SignedAngle(forward, toTarget, Vector3.UnitY);
        float steer = Math.Clamp(-error * steerGain, -1f, 1f);

        float speed = car.body != null ? car.body.velocity.Length() : 0f;
        float throttle = speed < cruiseSpeed ? 1f : 0.35f;
        float handbrake = 0f;
        sinceKick += Time.deltaTime;
        if (drift && speed > cruiseSpeed * 0.85f && sinceKick > driftKickEvery)
        {
            if (sinceKick < driftKickEvery + kickLength)
            {
                handbrake = 1f;
                throttle = 1f;
                steer = Math.Clamp(steer - 0.6f, -1f, 1f);
            }
            else
            {
                sinceKick = 0f;
            }
        }

        // ease off before the slide turns into a spin
        float slide = car.HeadingToVelocityAngle;
        if (handbrake == 0f && speed > 6f && slide > holdAngle) throttle = slide > holdAngle + 20f ? 0f : 0.45f;

        // stuck against a wall after a spin: back out with the wheels the other way
        stuckFor = speed < 1f ? stuckFor + Time.deltaTime : 0f;
        if (stuckFor > 1f && reversingFor <= 0f) reversingFor = ReverseSeconds;
        car.brakeButtonState = 0f;
        if (reversingFor > 0f)
        {
            reversingFor -= Time.deltaTime;
            stuckFor = 0f;
            throttle = 0f;
            handbrake = 0f;
            steer = -steer;
            car.brakeButtonState = 1f;
            sinceKick = 0f;
        }

        wantedSteer = steer;
        car.throttleInput = throttle;
        car.handbrakeInput = handbrake;
        Input.acceleration = new Vector3(TiltFor(steer, MobileCarController.tiltMaxAngle), -1f, 0f);
    }

    /// <summary>The sideways tilt (g) that makes the controller steer by <paramref name="steer"/>.</summary>
    public static float TiltFor(float steer, float tiltMaxAngle) =>
        MathF.Sign(steer) * MathF.Pow(MathF.Abs(steer), 1f / 1.5f) * tiltMaxAngle / 90f;
}
