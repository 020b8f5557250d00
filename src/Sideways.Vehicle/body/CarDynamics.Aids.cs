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

    /// <summary>The wheel's steering angle, degrees, from the driver's steering and, when on, the steering assistance.</summary>
    float SteeringAngle(Wheel w, in WheelStep s, ref StepState st)
    {
        float angle = st.steering * w.maxSteeringAngle;
        if (controller is not { steerAssistance: true } || w.maxSteeringAngle <= 0f || st.forwardSpeed <= SteerAssistMinSpeed)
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

    /// <summary>Throttle share traction control leaves while a driven wheel spins past the threshold.</summary>
    float TractionControl(bool on, float drivenSlip)
    {
        var ctl = controller;
        if (!on || ctl is null || drivenSlip <= ctl.TCSThreshold) return 1f;
        return Math.Clamp(1f - (drivenSlip - ctl.TCSThreshold) / TcsCutSpan, 0f, 1f);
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
