using System.Numerics;
using Sideways.Engine;

namespace Sideways.Vehicle;

public sealed partial class CarDynamics
{
    /// <summary>Friction coefficient of the tyre on a surface of grip 1 at nominal load.</summary>
    public const float TyreFriction = 1.1f;

    // Below this road speed slips are measured against it instead, so they stay finite at rest.
    const float LowSpeed = 0.5f;
    // A nearly standing tyre that slides slower than this holds with the surface's static friction.
    const float StickSpeed = 0.5f;
    const float BumpStopFactor = 10f;
    const float CamberStiffness = 0.9f;          // side force per load per radian of camber
    const float AbsMinSpeed = 2.5f;
    const float TcsCutSpan = 0.05f;               // slip ratio above the threshold at which the throttle is fully cut
    const float AbsTargetSlip = 0.9f * TyreModel.PeakSlipRatio;
    const float EspYawMargin = 0.12f;            // rad/s of yaw rate beyond the steered one
    const float EspGain = 2f;
    const float EspMinSpeed = 5f;
    const float SteerAssistMinSpeed = 5f;
    const float SteerAssistSlip = 1.2f * TyreModel.PeakSlipAngle;
    const float DifferentialPreload = 150f;      // N·m held by the locking differential without drive torque
    const float ClutchBiteSpan = 200f;           // rpm above idle over which the closed-throttle clutch bites
    const float Deg = 180f / MathF.PI;

    static readonly float TanPeakSlipAngle = MathF.Tan(TyreModel.PeakSlipAngle / Deg);

    void Simulate(Rigidbody rb, float dt)
    {
        int n = wheels.Length;
        int sub = Math.Clamp(subSteps, 1, 64);
        float h = dt / sub;

        var q = rb.rotation;
        var qInv = Quaternion.Conjugate(q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var carFwd = Vector3.Transform(-Vector3.UnitZ, q);
        var carRight = Vector3.Transform(Vector3.UnitX, q);
        var com = rb.worldCenterOfMass;
        float m = rb.mass;
        var inertia = rb.inertiaTensor;
        var invI = new Vector3(1f / inertia.X, 1f / inertia.Y, 1f / inertia.Z);
        var v0 = rb.velocity;
        var w0 = rb.angularVelocity;
        var gravity = ownsGravity ? Physics.gravity : Vector3.Zero;

        var ctl = controller;
        var dtn = drivetrain;
        float steerInput = ctl?.steering ?? 0f;
        float throttle = ctl?.throttle ?? 0f;
        float brake = ctl?.brake ?? 0f;
        float handbrake = ctl?.handbrake ?? 0f;
        float clutchPedal = ctl?.clutch ?? 0f;
        bool abs = ctl?.ABS ?? false, tcs = ctl?.TCS ?? false;

        // ---- once per step: rays, tyre frames, effective masses ----
        int grounded = 0;
        float forwardV = Vector3.Dot(v0, carFwd);
        float frontSteer = 0f, wheelbase = WheelBase();
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            ref var s = ref steps[i];
            var top = transform.TransformPoint(w.droopPosition) + up * w.suspensionTravel;
            float length = w.suspensionTravel + w.radius;
            s.grounded = Physics.Raycast(top, -up, out var hit, length, rb) && Vector3.Dot(hit.normal, up) > 0.1f;
            float angle = steerInput * w.maxSteeringAngle;
            if (s.grounded)
            {
                s.normal = hit.normal;
                s.contact = hit.point;
                s.compression = length - hit.distance;
                s.rayScale = 1f / MathF.Max(Vector3.Dot(hit.normal, up), 0.3f);
                s.surface = ResolveSurface(hit.collider?.sharedMaterial);
                s.grip = s.surface?.grip ?? 1f;
                s.staticGrip = s.surface?.staticFriction ?? 0.6f;
                s.rolling = (s.surface?.rollingFriction ?? 0.01f) * TyreModel.PressureRollingFactor(w.pressure);
                grounded++;
            }
            else
            {
                s.normal = up;
                s.contact = top - up * length;
                s.compression = 0f;
                s.surface = null;
            }
            s.r = s.contact - com;

            if (ctl is { steerAssistance: true } && w.maxSteeringAngle > 0f && forwardV > SteerAssistMinSpeed)
            {
                var vc = v0 + Vector3.Cross(w0, s.r);
                float slideDirection = MathF.Atan2(Vector3.Dot(vc, carRight), Vector3.Dot(vc, carFwd)) * Deg;
                angle = Math.Clamp(angle, slideDirection - SteerAssistSlip, slideDirection + SteerAssistSlip);
                angle = Math.Clamp(angle, -w.maxSteeringAngle, w.maxSteeringAngle);
            }
            w.steerAngle = angle;
            if (s.front) frontSteer += angle * 0.5f;
            float a = angle / Deg;
            s.heading0 = carFwd * MathF.Cos(a) + carRight * MathF.Sin(a);
            s.r0 = s.r;
            SetTyreFrame(ref s, s.heading0);
            s.kUp = InverseMass(m, invI, q, qInv, s.r, up);
            s.kFwd = InverseMass(m, invI, q, qInv, s.r, s.fwd);
            s.kSide = InverseMass(m, invI, q, qInv, s.r, s.side);
            s.loadSum = 0f;
            s.slideSpeed = 0f;
            s.espTorque = 0f;
        }
        float share = MathF.Max(grounded, 1);

        float espThrottle = 1f;
        if (ctl is { ESP: true } && forwardV > EspMinSpeed && wheelbase > 0f)
            espThrottle = StabilityControl(w0, up, forwardV, frontSteer, wheelbase);

        // ---- sub-steps ----
        var v = v0;
        var w0v = w0;
        var wv = w0;
        var totalImpulse = Vector3.Zero;
        var totalSpinChange = Vector3.Zero;
        float tcsFactor = 1f;
        float ratio = dtn?.overallRatio ?? 0f;
        var qk = q;
        for (int k = 0; k < sub; k++)
        {
            if (k > 0)
            {
                // Turn the tyre frames with the predicted body, or the tyres answer a yaw one step
                // late, which undamps the car at speed.
                qk = Integrate(qk, wv, h);
                var turn = qk * qInv;
                up = Vector3.Transform(Vector3.UnitY, qk);
                for (int i = 0; i < n; i++)
                {
                    ref var s = ref steps[i];
                    if (!s.grounded) continue;
                    s.compression += -Vector3.Dot(v + Vector3.Cross(wv, s.r), up) * s.rayScale * h;
                    s.r = Vector3.Transform(s.r0, turn);
                    SetTyreFrame(ref s, Vector3.Transform(s.heading0, turn));
                }
            }

            // Gravity first, so the tyres hold against it in the same sub-step.
            v += gravity * h;

            float engineThrottle = throttle * espThrottle * tcsFactor;
            if (dtn is not null) StepEngine(dtn, engineThrottle, h);

            // Drive goes into the wheels before the tyres act, so a tyre can pass it on within the
            // same sub-step. The clutch bites by the driver's pedal, not by what traction control leaves.
            if (dtn is not null && drivenCount > 0) StepClutchAndDifferential(dtn, ratio, clutchPedal, throttle, h);

            // brakes and rolling resistance, before the tyres, which then see the wheels' new spin
            for (int i = 0; i < n; i++)
            {
                ref var s = ref steps[i];
                var w = wheels[i];
                float vx = s.grounded ? Vector3.Dot(v + Vector3.Cross(wv, s.r), s.fwd) : w.angularVelocity * w.radius;
                float torque = BrakeTorque(w, s, brake, handbrake, abs, vx, s.springImpulse / h);
                float change = torque * h / w.inertia;
                float spin = w.angularVelocity;
                w.angularVelocity = MathF.Abs(spin) <= change ? 0f : spin - MathF.Sign(spin) * change;
            }

            // springs, all from the same state
            for (int i = 0; i < n; i++)
            {
                ref var s = ref steps[i];
                s.springImpulse = 0f;
                if (!s.grounded || s.compression <= 0f) continue;
                var w = wheels[i];
                float rate = -Vector3.Dot(v + Vector3.Cross(wv, s.r), up) * s.rayScale;
                float effMass = 1f / (s.kUp * share);
                float over = MathF.Max(0f, s.compression - w.suspensionTravel);
                float spring = w.suspensionRate * s.compression + w.suspensionRate * BumpStopFactor * over;
                float damping = rate > 0f ? w.bumpRate : w.reboundRate;
                float stiffness = w.suspensionRate * (over > 0f ? 1f + BumpStopFactor : 1f);
                float rateNew = (rate - h * spring / effMass) / (1f + h * (stiffness * h + damping) / effMass);
                s.springImpulse = MathF.Max(0f, effMass * (rate - rateNew));
            }
            for (int i = 0; i < n; i++)
            {
                ref var s = ref steps[i];
                if (s.partner < 0 || s.springImpulse <= 0f || !steps[s.partner].grounded) continue;
                float bar = s.antiRoll * (s.compression - steps[s.partner].compression) * h;
                s.springImpulse = MathF.Max(0f, s.springImpulse + bar);
            }

            // Wheels held by their brakes share the body's longitudinal stop among themselves only.
            int heldCount = 0;
            for (int i = 0; i < n; i++)
            {
                ref var s = ref steps[i];
                var w = wheels[i];
                s.held = false;
                if (!s.grounded || s.springImpulse <= 0f) continue;
                float vx = Vector3.Dot(v + Vector3.Cross(wv, s.r), s.fwd);
                float load = s.springImpulse / h;
                float capacity = BrakeTorque(w, s, brake, handbrake, abs, vx, load) * h;
                float limit = TyreFriction * TyreModel.LoadFactor(load) * s.grip * TyreModel.PressureGripFactor(w.pressure) * load * w.forwardGripFactor;
                s.held = capacity >= MathF.Abs(w.angularVelocity) * w.inertia && capacity >= limit * w.radius * h;
                if (s.held) heldCount++;
            }
            float heldShare = MathF.Max(heldCount, 1);

            // tyres, all from the same state
            float maxDrivenSlip = 0f;
            for (int i = 0; i < n; i++)
            {
                ref var s = ref steps[i];
                var w = wheels[i];
                s.impulse = Vector3.Zero;
                if (!s.grounded || s.springImpulse <= 0f) continue;
                float load = s.springImpulse / h;
                s.loadSum += load;
                var vc = v + Vector3.Cross(wv, s.r);
                float vx = Vector3.Dot(vc, s.fwd);
                float vy = Vector3.Dot(vc, s.side);
                float surfaceSpeed = w.angularVelocity * w.radius;
                float slideX = surfaceSpeed - vx;
                float denom = MathF.Max(MathF.Abs(vx), LowSpeed);
                float slipRatio = slideX / denom;
                float tanSlip = vy / denom;
                var (fx, fy) = TyreModel.CombinedNormalised(slipRatio / TyreModel.PeakSlipRatio, tanSlip / TanPeakSlipAngle);
                float mu = TyreFriction * TyreModel.LoadFactor(load) * s.grip * TyreModel.PressureGripFactor(w.pressure);
                float limitX = mu * load * w.forwardGripFactor;
                float limitY = mu * load * w.sidewaysGripFactor;
                float forceX = limitX * fx;
                float forceY = limitY * fy + CamberThrust(w, load);
                forceY = Math.Clamp(forceY, -limitY, limitY);

                float slide = MathF.Sqrt(slideX * slideX + vy * vy);
                if (slide < StickSpeed && MathF.Abs(vx) < StickSpeed)
                {
                    // A tyre that barely slides can hold with the surface's static friction.
                    float hold = s.staticGrip * s.grip * load;
                    forceX = MathF.Sign(slideX) * MathF.Max(MathF.Abs(forceX), hold * w.forwardGripFactor);
                    forceY = -MathF.Sign(vy) * MathF.Max(MathF.Abs(forceY), hold * w.sidewaysGripFactor);
                }

                // Held by its brake, the wheel does not spin up: the tyre then acts on the body alone.
                bool held = s.held;
                float wheelInverse = held ? 0f : w.radius * w.radius / w.inertia;
                if (held) slideX = -vx;

                float jx = forceX * h;
                float stopX = slideX / (s.kFwd * (held ? heldShare : share) + wheelInverse);
                if (jx * stopX > 0f && MathF.Abs(jx) > MathF.Abs(stopX)) jx = stopX;
                float jy = forceY * h;
                float stopY = -vy / (s.kSide * share);
                if (jy * stopY > 0f && MathF.Abs(jy) > MathF.Abs(stopY)) jy = stopY;

                if (held) w.angularVelocity = 0f;
                else w.angularVelocity -= jx * w.radius / w.inertia;
                s.impulse = up * s.springImpulse + s.fwd * jx + s.side * jy;

                // The slip that remains once this sub-step's impulse has acted is what the aids and
                // the effects see; before it, the drive just put into the wheel would read as spin.
                float restX = slideX - jx * (s.kFwd * (held ? heldShare : share) + wheelInverse);
                float restY = vy + jy * s.kSide * share;
                slipRatio = restX / denom;
                s.slideSpeed = MathF.Sqrt(restX * restX + restY * restY);
                s.slipRatio = slipRatio;
                s.slipAngle = MathF.Atan(restY / denom) * Deg;
                if (IsDriven(i) && slipRatio > maxDrivenSlip && MathF.Abs(vx) > (ctl?.TCSMinVelocity ?? 0f)) maxDrivenSlip = slipRatio;
            }

            // apply the tyres to the predicted body
            var linear = Vector3.Zero;
            var angular = Vector3.Zero;
            for (int i = 0; i < n; i++)
            {
                ref var s = ref steps[i];
                if (s.impulse == Vector3.Zero) continue;
                linear += s.impulse;
                angular += Vector3.Cross(s.r, s.impulse);
            }
            float speed = v.Length();
            var drag = -v * (airDrag * speed * h);
            linear += drag;
            totalImpulse += linear;
            v += linear / m;
            var spinChange = WorldInverseInertia(invI, qk, Quaternion.Conjugate(qk), angular);
            wv += spinChange;
            totalSpinChange += spinChange;


            tcsFactor = tcs && maxDrivenSlip > (ctl?.TCSThreshold ?? 1f)
                ? Math.Clamp(1f - (maxDrivenSlip - ctl!.TCSThreshold) / TcsCutSpan, 0f, 1f)
                : 1f;
        }

        rb.velocity = v0 + totalImpulse / m + gravity * dt;
        rb.angularVelocity = w0v + totalSpinChange;

        for (int i = 0; i < n; i++)
        {
            ref var s = ref steps[i];
            var w = wheels[i];
            w.onGround = s.grounded;
            w.compression = Math.Clamp(s.compression, 0f, w.suspensionTravel);
            w.load = s.loadSum / sub;
            w.slidingSpeed = s.grounded ? s.slideSpeed : 0f;
            w.slipRatio = s.grounded ? s.slipRatio : 0f;
            w.slipAngle = s.grounded ? s.slipAngle : 0f;
            w.contactPoint = s.contact;
            w.contactNormal = s.normal;
            w.contactVelocity = v + Vector3.Cross(wv, s.r);
            w.surface = s.surface;
        }
        if (dtn is not null && drivenCount > 0)
        {
            float sum = 0f;
            for (int d = 0; d < drivenCount; d++) sum += wheels[drivenIndex[d]].angularVelocity;
            dtn.drivenWheelAngularVelocity = sum / drivenCount;
            dtn.roadAngularVelocity = Vector3.Dot(v, carFwd) / MathF.Max(wheels[drivenIndex[0]].radius, 0.05f);
        }
    }

    static void SetTyreFrame(ref WheelStep s, Vector3 heading)
    {
        var f = heading - s.normal * Vector3.Dot(heading, s.normal);
        float length = f.Length();
        s.fwd = length > 1e-5f ? f / length : heading;
        s.side = Vector3.Cross(s.fwd, s.normal);
    }

    static Quaternion Integrate(Quaternion q, Vector3 angularVelocity, float h)
    {
        var spin = new Quaternion(angularVelocity * (0.5f * h), 0f) * q;
        return Quaternion.Normalize(new Quaternion(q.X + spin.X, q.Y + spin.Y, q.Z + spin.Z, q.W + spin.W));
    }

    bool IsDriven(int index)
    {
        for (int d = 0; d < drivenCount; d++)
            if (drivenIndex[d] == index) return true;
        return false;
    }

    float BrakeTorque(Wheel w, in WheelStep s, float brake, float handbrake, bool abs, float vx, float load)
    {
        float foot = brake * w.brakeFrictionTorque;
        if (abs && foot > 0f && s.grounded && MathF.Abs(vx) > AbsMinSpeed)
        {
            // Hold the wheel at the spin that gives peak braking slip instead of locking it.
            float targetSpin = (1f - AbsTargetSlip) * MathF.Abs(vx) / w.radius;
            float excess = MathF.Abs(w.angularVelocity) - targetSpin;
            foot = excess <= 0f ? 0f : MathF.Min(foot, excess * w.inertia / Time.fixedDeltaTime * subSteps);
        }
        float rolling = s.grounded ? s.rolling * MathF.Max(load, 0f) * w.radius : 0f;
        return foot + handbrake * w.handbrakeFrictionTorque + s.espTorque + rolling;
    }

    static float CamberThrust(Wheel w, float load)
    {
        // Negative camber leans the tyre into the car; the loaded outer tyre then pushes towards the turn.
        float inward = w.isLeft ? 1f : -1f;
        return -w.camber / Deg * CamberStiffness * load * inward;
    }

    float WheelBase()
    {
        if (axles is null || axles.frontAxle.wheels.Length == 0 || axles.rearAxle.wheels.Length == 0) return 0f;
        var f = axles.frontAxle.wheels[0];
        var r = axles.rearAxle.wheels[0];
        return f is null || r is null ? 0f : MathF.Abs(f.droopPosition.Z - r.droopPosition.Z);
    }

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

    static float InverseMass(float m, Vector3 invI, Quaternion q, Quaternion qInv, Vector3 r, Vector3 dir)
    {
        var rn = Vector3.Cross(r, dir);
        return 1f / m + Vector3.Dot(rn, WorldInverseInertia(invI, q, qInv, rn));
    }

    static Vector3 WorldInverseInertia(Vector3 invI, Quaternion q, Quaternion qInv, Vector3 x)
    {
        var local = Vector3.Transform(x, qInv);
        return Vector3.Transform(local * invI, q);
    }
}
