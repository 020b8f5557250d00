/*
 * Advances the car by one physics step, split into sub-steps that run on a predicted copy of the
 * body. BeginStep reads the rigid body and controls into a StepState and casts each wheel's
 * suspension ray once. Each SubStep then runs engine, clutch, brakes, springs and tyres in that
 * order and adds their impulses to the predicted velocities, while TurnWithBody moves the tyre
 * frames along between sub-steps. EndStep writes the summed result to the rigid body and the
 * readings to the wheels. Per-wheel working values live in steps, which shares its indices with
 * wheels.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Vehicle;

public sealed partial class CarDynamics
{
    /// <summary>
    /// Extra spring rate past full travel, as a multiple of the normal rate, so the spring there is
    /// 11 times as stiff.
    /// </summary>
    const float BumpStopFactor = 10f;
    const float Deg = 180f / MathF.PI;

    void Simulate(Rigidbody rb, float dt)
    {
        var st = BeginStep(rb, dt);
        for (int k = 0; k < st.subSteps; k++)
        {
            // The first sub-step uses the frames PrepareWheel has just built.
            if (k > 0) TurnWithBody(ref st);
            SubStep(ref st);
        }
        EndStep(rb, ref st);
    }

    StepState BeginStep(Rigidbody rb, float dt)
    {
        var q = rb.rotation;
        var inertia = rb.inertiaTensor;
        var ctl = controller;
        var st = new StepState
        {
            dt = dt,
            subSteps = Math.Clamp(subSteps, 1, 64),
            rotation = q,
            startInverse = Quaternion.Conjugate(q),
            up = Vector3.Transform(Vector3.UnitY, q),
            forward = Vector3.Transform(-Vector3.UnitZ, q),
            right = Vector3.Transform(Vector3.UnitX, q),
            mass = rb.mass,
            inverseInertia = new Vector3(1f / inertia.X, 1f / inertia.Y, 1f / inertia.Z),
            startVelocity = rb.velocity,
            startAngularVelocity = rb.angularVelocity,
            gravity = ownsGravity ? Physics.gravity : Vector3.Zero,
            steering = ctl?.steering ?? 0f,
            throttle = ctl?.throttle ?? 0f,
            brake = ctl?.brake ?? 0f,
            handbrake = ctl?.handbrake ?? 0f,
            clutch = ctl?.clutch ?? 0f,
            abs = ctl?.ABS ?? false,
            tcs = ctl?.TCS ?? false,
            tcsFactor = 1f,
            espThrottle = 1f,
            ratio = drivetrain?.overallRatio ?? 0f,
        };
        st.h = dt / st.subSteps;
        st.velocity = st.startVelocity;
        st.angularVelocity = st.startAngularVelocity;
        st.forwardSpeed = Vector3.Dot(st.startVelocity, st.forward);

        int grounded = 0, rearCount = 0;
        float frontSteer = 0f;
        var rearOffset = Vector3.Zero;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (PrepareWheel(i, rb, ref st)) grounded++;
            // Half of each wheel's angle gives the mean for a two-wheel front axle: 10° and 12°
            // make 11°.
            if (steps[i].front) frontSteer += wheels[i].steerAngle * 0.5f;
            else
            {
                rearOffset += steps[i].r;
                rearCount++;
            }
        }
        if (rearCount > 0) rearOffset /= rearCount;
        // Every grounded wheel takes its share of the body when it works out the impulse that would stop a slide.
        st.share = MathF.Max(grounded, 1);

        // Called in every step, even with slide control off, because it stores the slip angle from
        // which the next step takes its rate.
        st.slide = SlideShare(st, rearOffset, out float slip, out float slipRate);
        // With fewer than three wheels down there is no yaw correction, and traction control keeps
        // its full effect on the rear wheels.
        if (grounded < 3) st.slide = 0f;
        float yawChange = SlideYawCorrection(st.slide, slip, slipRate, dt);
        if (yawChange != 0f)
        {
            // The correction goes into the start value because EndStep builds the final spin from
            // it; added to the predicted value alone, it would be lost.
            st.startAngularVelocity += st.up * yawChange;
            st.angularVelocity = st.startAngularVelocity;
        }

        float wheelbase = WheelBase();
        // Must follow the wheel loop: PrepareWheel clears espTorque, which StabilityControl sets.
        // The wheelbase check avoids a division by zero there.
        if (ctl is { ESP: true } && st.forwardSpeed > EspMinSpeed && wheelbase > 0f)
            st.espThrottle = StabilityControl(st.startAngularVelocity, st.up, st.forwardSpeed, frontSteer, wheelbase);
        return st;
    }

    /// <summary>The suspension ray, the tyre's frame and effective masses for this step. True when the tyre touches ground.</summary>
    bool PrepareWheel(int i, Rigidbody rb, ref StepState st)
    {
        var w = wheels[i];
        ref var s = ref steps[i];
        // The ray starts at the wheel centre at full bump and ends at the tyre's bottom at full
        // droop. With 0.2 m travel and 0.3 m radius it is 0.5 m long, and a hit at 0.4 m means 0.1
        // m of compression.
        var top = transform.TransformPoint(w.droopPosition) + st.up * w.suspensionTravel;
        float length = w.suspensionTravel + w.radius;
        s.grounded = Physics.Raycast(top, -st.up, out var hit, length, rb) && Vector3.Dot(hit.normal, st.up) > 0.1f;
        if (s.grounded)
        {
            s.normal = hit.normal;
            s.contact = hit.point;
            s.compression = length - hit.distance;
            // On sloping ground the ray shortens faster than the body nears the surface; the floor
            // of 0.3 caps the factor at about 3.3.
            s.rayScale = 1f / MathF.Max(Vector3.Dot(hit.normal, st.up), 0.3f);
            s.surface = hit.collider?.sharedMaterial;
            s.grip = s.surface?.grip ?? 1f;
            s.staticGrip = s.surface?.staticFriction ?? 0.6f;
            s.rolling = (s.surface?.rollingFriction ?? 0.01f) * TyreModel.PressureRollingFactor(w.pressure);
        }
        else
        {
            s.normal = st.up;
            // In the air the contact sits at full droop, so the lever arm and effective masses
            // below stay defined.
            s.contact = top - st.up * length;
            s.compression = 0f;
            s.surface = null;
        }
        s.r = s.contact - rb.worldCenterOfMass;
        // Kept unturned, so that TurnWithBody can rotate from the start pose each time instead of
        // piling up rounding errors.
        s.r0 = s.r;

        // Needs s.r, from which the steering assistance gets the axle's direction of travel.
        float angle = SteeringAngle(w, s, ref st);
        w.steerAngle = angle;
        float a = angle / Deg;
        s.heading0 = st.forward * MathF.Cos(a) + st.right * MathF.Sin(a);
        SetTyreFrame(ref s, s.heading0);
        // These stay fixed for the whole step, though the frames turn.
        s.kUp = InverseMass(st, s.r, st.up);
        s.kFwd = InverseMass(st, s.r, s.fwd);
        s.kSide = InverseMass(st, s.r, s.side);
        s.loadSum = 0f;
        s.slideSpeed = 0f;
        s.espTorque = 0f;
        return s.grounded;
    }

    // Turn the tyre frames with the predicted body, or the tyres answer a yaw one step late, which
    // undamps the car at speed.
    void TurnWithBody(ref StepState st)
    {
        st.rotation = Integrate(st.rotation, st.angularVelocity, st.h);
        // Rotation since the start of the step, not since the last sub-step.
        var turn = st.rotation * st.startInverse;
        st.up = Vector3.Transform(Vector3.UnitY, st.rotation);
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var s = ref steps[i];
            // A wheel that starts the step in the air stays there until the next ray.
            if (!s.grounded) continue;
            // Estimates the compression without a new ray. It may fall below zero, and
            // ComputeSprings then gives no force.
            s.compression += -Vector3.Dot(st.PointVelocity(s.r), st.up) * s.rayScale * st.h;
            s.r = Vector3.Transform(s.r0, turn);
            SetTyreFrame(ref s, Vector3.Transform(s.heading0, turn));
        }
    }

    void SubStep(ref StepState st)
    {
        // Gravity first, so the tyres hold against it in the same sub-step.
        st.velocity += st.gravity * st.h;

        var d = drivetrain;
        // tcsFactor comes from the tyres' slip in the previous sub-step and is 1 in the first.
        if (d is not null) StepEngine(d, st.throttle * st.espThrottle * st.tcsFactor, st.h);
        // Drive goes into the wheels before the tyres act, so a tyre can pass it on within the
        // same sub-step. The clutch bites by the driver's pedal, not by what traction control leaves.
        if (d is not null && drivenCount > 0) StepClutchAndDifferential(d, st.ratio, st.clutch, st.throttle, st.h);
        ApplyBrakes(ref st);
        ComputeSprings(ref st);
        float rearDrivenSlip = ComputeTyres(ref st);
        ApplyToBody(ref st);
        for (int pass = 0; pass < HoldPasses && heldWheels > 0; pass++) HoldStill(ref st);
        st.tcsFactor = TractionControl(st.tcs, st.frontDrivenSlip, rearDrivenSlip, st.slide);
    }

    /// <summary>Brakes and rolling resistance on the wheels' spin, before the tyres, which then see the new spin.</summary>
    void ApplyBrakes(ref StepState st)
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var s = ref steps[i];
            var w = wheels[i];
            float vx = s.grounded ? Vector3.Dot(st.PointVelocity(s.r), s.fwd) : w.angularVelocity * w.radius;
            // The springs have not run yet, so the load for rolling resistance is the one from the
            // sub-step before.
            float torque = BrakeTorque(w, s, st, vx, s.springImpulse / st.h);
            float change = torque * st.h / w.inertia;
            float spin = w.angularVelocity;
            // Brakes can stop a wheel but not reverse it: a spin of 5 rad/s with a possible change
            // of 8 ends at 0.
            w.angularVelocity = MathF.Abs(spin) <= change ? 0f : spin - MathF.Sign(spin) * change;
        }
    }

    /// <summary>Implicit spring and damper per wheel, all from the same state, then the anti-roll bars.</summary>
    void ComputeSprings(ref StepState st)
    {
        float h = st.h;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var s = ref steps[i];
            s.springImpulse = 0f;
            if (!s.grounded || s.compression <= 0f) continue;
            var w = wheels[i];
            float rate = -Vector3.Dot(st.PointVelocity(s.r), st.up) * s.rayScale;
            // Divides the body among the grounded wheels; if each reckoned with all of it,
            // together they would overcorrect.
            float effMass = 1f / (s.kUp * st.share);
            float over = MathF.Max(0f, s.compression - w.suspensionTravel);
            // At 35000 N/m and 0.2 m travel, 0.22 m of compression gives 7700 N plus 7000 N from
            // the bump stop.
            float spring = w.suspensionRate * s.compression + w.suspensionRate * BumpStopFactor * over;
            float damping = rate > 0f ? w.bumpRate : w.reboundRate;
            float stiffness = w.suspensionRate * (over > 0f ? 1f + BumpStopFactor : 1f);
            // Solves for the compression rate at the end of the sub-step, with spring and damper
            // taken at that new rate, so stiff settings do not overshoot as an explicit step
            // could.
            float rateNew = (rate - h * spring / effMass) / (1f + h * (stiffness * h + damping) / effMass);
            // The ground cannot pull, so a strong rebound damper ends at zero.
            s.springImpulse = MathF.Max(0f, effMass * (rate - rateNew));
        }
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var s = ref steps[i];
            if (s.partner < 0 || s.springImpulse <= 0f || !steps[s.partner].grounded) continue;
            // With 10000 N/m, 0.08 m on this side and 0.05 m on the other add 300 N here and take
            // 300 N off there.
            float bar = s.antiRoll * (s.compression - steps[s.partner].compression) * h;
            s.springImpulse = MathF.Max(0f, s.springImpulse + bar);
        }
    }

    /// <summary>Sums the wheels' impulses into the predicted body (and what the rigid body will get), with air drag.</summary>
    void ApplyToBody(ref StepState st)
    {
        var linear = Vector3.Zero;
        var angular = Vector3.Zero;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var s = ref steps[i];
            if (s.impulse == Vector3.Zero) continue;
            linear += s.impulse;
            angular += Vector3.Cross(s.r, s.impulse);
        }
        float speed = st.velocity.Length();
        // Drag grows with the square of speed. Gravity stays out of this sum, because EndStep adds
        // it separately.
        linear += -st.velocity * (airDrag * speed * st.h);
        st.totalImpulse += linear;
        st.velocity += linear / st.mass;
        var spinChange = WorldInverseInertia(st.inverseInertia, st.rotation, Quaternion.Conjugate(st.rotation), angular);
        st.angularVelocity += spinChange;
        st.totalSpinChange += spinChange;
    }

    void EndStep(Rigidbody rb, ref StepState st)
    {
        // SubStep added gravity to the predicted velocity only, so the whole step's share is added
        // here.
        rb.velocity = st.startVelocity + st.totalImpulse / st.mass + st.gravity * st.dt;
        rb.angularVelocity = st.startAngularVelocity + st.totalSpinChange;

        for (int i = 0; i < wheels.Length; i++)
        {
            ref var s = ref steps[i];
            var w = wheels[i];
            w.onGround = s.grounded;
            // Bump-stop overshoot and negative estimates are hidden from readers of the wheel.
            w.compression = Math.Clamp(s.compression, 0f, w.suspensionTravel);
            w.load = s.loadSum / st.subSteps;
            w.slidingSpeed = s.grounded ? s.slideSpeed : 0f;
            // An airborne wheel reports zero slip, not a value left from its last contact.
            w.slipRatio = s.grounded ? s.slipRatio : 0f;
            w.slipAngle = s.grounded ? s.slipAngle : 0f;
            w.contactPoint = s.contact;
            w.contactNormal = s.normal;
            w.contactVelocity = st.PointVelocity(s.r);
            w.surface = s.surface;
        }
        // The wheel speed that would match the road without slip: 21 m/s on a 0.3 m radius gives
        // 70 rad/s.
        if (drivetrain is { } d && drivenCount > 0)
            d.roadAngularVelocity = Vector3.Dot(st.velocity, st.forward) / MathF.Max(wheels[drivenIndex[0]].radius, 0.05f);
    }

    static void SetTyreFrame(ref WheelStep s, Vector3 heading)
    {
        // Lays the heading into the ground plane. If it points along the normal nothing is left to
        // normalise, so the heading is used as it is.
        var f = heading - s.normal * Vector3.Dot(heading, s.normal);
        float length = f.Length();
        s.fwd = length > 1e-5f ? f / length : heading;
        // Points to the tyre's right.
        s.side = Vector3.Cross(s.fwd, s.normal);
    }

    static Quaternion Integrate(Quaternion q, Vector3 angularVelocity, float h)
    {
        // First-order step for a spin in world axes, hence the multiplication from the left. It
        // lengthens the quaternion slightly, so the result is normalised.
        var spin = new Quaternion(angularVelocity * (0.5f * h), 0f) * q;
        return Quaternion.Normalize(new Quaternion(q.X + spin.X, q.Y + spin.Y, q.Z + spin.Z, q.W + spin.W));
    }

    float WheelBase()
    {
        // Zero means no usable wheelbase, and BeginStep then leaves stability control out.
        if (axles is null || axles.frontAxle.wheels.Length == 0 || axles.rearAxle.wheels.Length == 0) return 0f;
        var f = axles.frontAxle.wheels[0];
        var r = axles.rearAxle.wheels[0];
        return f is null || r is null ? 0f : MathF.Abs(f.droopPosition.Z - r.droopPosition.Z);
    }

    /// <summary>Inverse of the body's effective mass at <paramref name="r"/> from the centre of mass, along <paramref name="dir"/>.</summary>
    static float InverseMass(in StepState st, Vector3 r, Vector3 dir)
    {
        // The further the line of push passes from the centre of mass, the more the body turns
        // away and the lighter it seems. Uses the start rotation, so it is only right before the
        // first sub-step turns the body.
        var rn = Vector3.Cross(r, dir);
        return 1f / st.mass + Vector3.Dot(rn, WorldInverseInertia(st.inverseInertia, st.rotation, st.startInverse, rn));
    }

    static Vector3 WorldInverseInertia(Vector3 invI, Quaternion q, Quaternion qInv, Vector3 x)
    {
        // The inertia is stored per body axis, so the vector is turned into the body's frame,
        // scaled there and turned back.
        var local = Vector3.Transform(x, qInv);
        return Vector3.Transform(local * invI, q);
    }
}
