using System.Numerics;

namespace Sideways.Vehicle;

public sealed partial class CarDynamics
{
    const float AbsMinSpeed = 2.5f;
    const float AbsTargetSlip = 0.9f * TyreModel.PeakSlipRatio;
    const float TcsCutSpan = 0.05f;              // slip ratio above the threshold at which the throttle is fully cut
    const float EspYawMargin = 0.12f;            // rad/s of yaw rate beyond the steered one
    const float EspGain = 2f;
    const float EspMinSpeed = 5f;
    const float SteerAssistMinSpeed = 5f;
    const float SteerAssistSlip = 1.2f * TyreModel.PeakSlipAngle;

    /// <summary>
    /// The wheel's steering angle, degrees, from the driver's steering and, when on, the steering
    /// assistance. Slide control brings the assistance with it: a front wheel turned far past its
    /// peak slip angle only ploughs, which straightens a slide entered with the wheel into the turn
    /// and spins one with too little counter-steer.
    /// </summary>
    float SteeringAngle(Wheel w, in WheelStep s, ref StepState st)
    {
        float angle = st.steering * w.maxSteeringAngle;
        if (controller is not ({ steerAssistance: true } or { slideControl: true }) || w.maxSteeringAngle <= 0f ||
            st.forwardSpeed <= SteerAssistMinSpeed)
            return angle;
        // Keep the wheel within a little over its peak slip angle of the way the axle is moving.
        var vc = st.startVelocity + Vector3.Cross(st.startAngularVelocity, s.r);
        float slideDirection = MathF.Atan2(Vector3.Dot(vc, st.right), Vector3.Dot(vc, st.forward)) * Deg;
        angle = Math.Clamp(angle, slideDirection - SteerAssistSlip, slideDirection + SteerAssistSlip);
        return Math.Clamp(angle, -w.maxSteeringAngle, w.maxSteeringAngle);
    }

    /// <summary>Brake torque on a wheel, N·m: foot brake (held near peak slip by ABS), handbrake, stability control, rolling resistance.</summary>
    float BrakeTorque(Wheel w, in WheelStep s, in StepState st, float vx, float load)
    {
        float foot = st.brake * w.brakeFrictionTorque;
        if (st.abs && foot > 0f && s.grounded && MathF.Abs(vx) > AbsMinSpeed)
        {
            // Hold the wheel at the spin that gives peak braking slip instead of locking it.
            float targetSpin = (1f - AbsTargetSlip) * MathF.Abs(vx) / w.radius;
            float excess = MathF.Abs(w.angularVelocity) - targetSpin;
            foot = excess <= 0f ? 0f : MathF.Min(foot, excess * w.inertia / st.h);
        }
        float rolling = s.grounded ? s.rolling * MathF.Max(load, 0f) * w.radius : 0f;
        return foot + st.handbrake * w.handbrakeFrictionTorque + s.espTorque + rolling;
    }

    /// <summary>
    /// Throttle share traction control leaves while a driven wheel spins past the threshold. In a
    /// slide the driven rear wheels are meant to spin (that is what holds the angle), so for them
    /// the control fades out as the slide control takes over; driven front wheels that spin only
    /// lose the steering, so they stay watched.
    /// </summary>
    float TractionControl(bool on, float frontSlip, float rearSlip, float slide)
    {
        var ctl = controller;
        if (!on || ctl is null) return 1f;
        float rear = Cut(rearSlip, ctl.TCSThreshold);
        return MathF.Min(Cut(frontSlip, ctl.TCSThreshold), rear + (1f - rear) * slide);
    }

    static float Cut(float slip, float threshold) =>
        slip <= threshold ? 1f : Math.Clamp(1f - (slip - threshold) / TcsCutSpan, 0f, 1f);

    // Slide control: between these slip angles it fades in, degrees.
    const float SlideFadeStart = 8f, SlideFadeEnd = 15f;
    const float SlideMinSpeed = 4f, SlideFullSpeed = 7f;
    // Beyond this slip angle a slide is spinning out; the control lets go of it.
    const float SlideGiveUpAngle = 100f;

    float lastSlipAngle;
    bool hasLastSlipAngle;

    /// <summary>
    /// How much of a held slide the car is in this step, 0…1, from the rear axle's slip angle and
    /// the speed (the rear axle, because in a tight grip turn the middle of the car moves across
    /// its heading too while the rear tyres do not slide); also the car's slip angle (rad, +
    /// sliding towards the car's right) and its rate since the last step (rad/s).
    /// </summary>
    float SlideShare(in StepState st, Vector3 rearOffset, out float slip, out float slipRate)
    {
        var v = st.startVelocity;
        float vf = Vector3.Dot(v, st.forward), vr = Vector3.Dot(v, st.right);
        float speed = MathF.Sqrt(vf * vf + vr * vr);
        slip = speed > 0.5f ? MathF.Atan2(vr, vf) : 0f;
        slipRate = hasLastSlipAngle ? WrapAngle(slip - lastSlipAngle) / st.dt : 0f;
        lastSlipAngle = slip;
        hasLastSlipAngle = true;
        if (MathF.Abs(slip) * Deg > SlideGiveUpAngle) return 0f;
        var rear = v + Vector3.Cross(st.startAngularVelocity, rearOffset);
        float rearSlip = MathF.Abs(MathF.Atan2(Vector3.Dot(rear, st.right), MathF.Abs(Vector3.Dot(rear, st.forward)))) * Deg;
        return Math.Clamp((rearSlip - SlideFadeStart) / (SlideFadeEnd - SlideFadeStart), 0f, 1f) *
               Math.Clamp((speed - SlideMinSpeed) / (SlideFullSpeed - SlideMinSpeed), 0f, 1f);
    }

    static float WrapAngle(float a) => MathF.IEEERemainder(a, 2f * MathF.PI);

    /// <summary>
    /// Yaw-rate change, rad/s about the car's up axis, that the slide control adds this step: it
    /// damps the growth and decay of the slip angle (what a drifter catches with quick
    /// counter-steer and throttle), and past <see cref="CarController.slideAngleLimit"/> pulls
    /// the nose back towards the path, so a slide neither snaps straight nor spins out.
    /// </summary>
    float SlideYawCorrection(float share, float slip, float slipRate, float dt)
    {
        var ctl = controller;
        if (share <= 0f || ctl is not { slideControl: true }) return 0f;
        float change = -ctl.slideYawDamping * slipRate * dt;
        float limit = ctl.slideAngleLimit / Deg;
        float over = MathF.Abs(slip) - limit;
        if (over > 0f) change -= MathF.Sign(slip) * ctl.slideAngleStiffness * over * dt;
        return share * change;
    }

    /// <summary>
    /// Stability control: when the car turns faster than its steering asks for, brake the outer front
    /// wheel and cut the throttle. Returns the throttle share left.
    /// </summary>
    float StabilityControl(Vector3 angularVelocity, Vector3 up, float forwardV, float frontSteerDegrees, float wheelbase)
    {
        float yaw = Vector3.Dot(angularVelocity, up);
        float expected = -forwardV * MathF.Tan(frontSteerDegrees / Deg) / wheelbase;
        float error = yaw - expected;
        float excess = MathF.Abs(error) - EspYawMargin;
        if (excess <= 0f) return 1f;
        float strength = MathF.Min(1f, excess * EspGain);
        // Turning too far left: brake the front right wheel, and the other way round.
        bool brakeRight = error > 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (!steps[i].front) continue;
            if (wheels[i].isLeft != brakeRight) steps[i].espTorque = strength * wheels[i].brakeFrictionTorque;
        }
        return 1f - strength;
    }
}
