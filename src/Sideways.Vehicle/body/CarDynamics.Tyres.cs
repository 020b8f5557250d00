using System.Numerics;

namespace Sideways.Vehicle;

public sealed partial class CarDynamics
{
    /// <summary>Friction coefficient of the tyre on a surface of grip 1 at nominal load.</summary>
    public const float TyreFriction = 1.1f;

    // Below this road speed slips are measured against it instead, so they stay finite at rest.
    const float LowSpeed = 0.5f;
    // A nearly standing tyre that slides slower than this holds with the surface's static friction.
    const float StickSpeed = 0.5f;
    const float CamberStiffness = 0.9f;          // side force per load per radian of camber

    static readonly float TanPeakSlipAngle = MathF.Tan(TyreModel.PeakSlipAngle / Deg);

    /// <summary>
    /// The tyre forces of one sub-step, all from the same state: each is an impulse bounded by what
    /// would stop the slide, so a standing or gripping tyre never overshoots. Returns the largest
    /// slip ratio of a driven wheel (for traction control).
    /// </summary>
    float ComputeTyres(ref StepState st)
    {
        // Wheels held by their brakes share the body's longitudinal stop among themselves only.
        heldWheels = MarkHeldWheels(ref st);
        float heldShare = MathF.Max(heldWheels, 1);
        float minSlipSpeed = controller?.TCSMinVelocity ?? 0f;
        float h = st.h;
        float drivenSlip = 0f;
        st.frontDrivenSlip = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var s = ref steps[i];
            var w = wheels[i];
            s.impulse = Vector3.Zero;
            if (!s.grounded || s.springImpulse <= 0f) continue;
            float load = s.springImpulse / h;
            s.loadSum += load;
            var vc = st.PointVelocity(s.r);
            float vx = Vector3.Dot(vc, s.fwd);
            float vy = Vector3.Dot(vc, s.side);
            float slideX = w.angularVelocity * w.radius - vx;
            float denom = MathF.Max(MathF.Abs(vx), LowSpeed);
            float tanSlip = vy / denom;
            var (fx, fy) = TyreModel.CombinedNormalised(slideX / denom / TyreModel.PeakSlipRatio, tanSlip / TanPeakSlipAngle);
            float limit = FrictionLimit(w, s, load);
            float limitY = limit * w.sidewaysGripFactor;
            float forceX = limit * w.forwardGripFactor * fx;
            float forceY = Math.Clamp(limitY * fy + CamberThrust(w, load), -limitY, limitY);

            if (MathF.Abs(vx) < StickSpeed && slideX * slideX + vy * vy < StickSpeed * StickSpeed)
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
            float inverseX = s.kFwd * (held ? heldShare : st.share) + wheelInverse;
            float inverseY = s.kSide * st.share;
            float jx = Bounded(forceX * h, slideX / inverseX);
            float jy = Bounded(forceY * h, -vy / inverseY);

            if (held) w.angularVelocity = 0f;
            else w.angularVelocity -= jx * w.radius / w.inertia;
            s.impulse = st.up * s.springImpulse + s.fwd * jx + s.side * jy;
            // A held wheel that stands on the ground may use what is left of its static hold.
            s.holdLeft = held && MathF.Abs(vx) < StickSpeed
                ? MathF.Max(0f, s.staticGrip * s.grip * load * w.forwardGripFactor * h - MathF.Abs(jx))
                : 0f;

            // The slip that remains once this sub-step's impulse has acted is what the aids and
            // the effects see; before it, the drive just put into the wheel would read as spin.
            float restX = slideX - jx * inverseX;
            float restY = vy + jy * inverseY;
            s.slipRatio = restX / denom;
            s.slideSpeed = MathF.Sqrt(restX * restX + restY * restY);
            s.slipAngle = MathF.Atan(restY / denom) * Deg;
            if (IsDriven(i) && MathF.Abs(vx) > minSlipSpeed)
            {
                if (s.front) st.frontDrivenSlip = MathF.Max(st.frontDrivenSlip, s.slipRatio);
                else drivenSlip = MathF.Max(drivenSlip, s.slipRatio);
            }
        }
        return drivenSlip;
    }

    // A held car pitches and yaws a little as its tyres stop it, so one shared stop leaves some of
    // the slide; these passes take the rest out, or a car parked on a slope would creep.
    const int HoldPasses = 2;
    int heldWheels;

    /// <summary>Another pass over the brake-held wheels against what slide is left, within the grip they have left.</summary>
    void HoldStill(ref StepState st)
    {
        var linear = Vector3.Zero;
        var angular = Vector3.Zero;
        float share = heldWheels;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var s = ref steps[i];
            if (!s.held || s.holdLeft <= 0f) continue;
            float vx = Vector3.Dot(st.PointVelocity(s.r), s.fwd);
            float j = Math.Clamp(-vx / (s.kFwd * share), -s.holdLeft, s.holdLeft);
            s.holdLeft -= MathF.Abs(j);
            linear += s.fwd * j;
            angular += Vector3.Cross(s.r, s.fwd * j);
        }
        st.totalImpulse += linear;
        st.velocity += linear / st.mass;
        var spinChange = WorldInverseInertia(st.inverseInertia, st.rotation, Quaternion.Conjugate(st.rotation), angular);
        st.angularVelocity += spinChange;
        st.totalSpinChange += spinChange;
    }

    /// <summary>The tyre's impulse, cut to the one that just stops the slide when it would overshoot.</summary>
    static float Bounded(float impulse, float stop) =>
        impulse * stop > 0f && MathF.Abs(impulse) > MathF.Abs(stop) ? stop : impulse;

    /// <summary>Marks the wheels whose brakes can hold them still this sub-step; returns how many.</summary>
    int MarkHeldWheels(ref StepState st)
    {
        int held = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var s = ref steps[i];
            var w = wheels[i];
            s.held = false;
            if (!s.grounded || s.springImpulse <= 0f) continue;
            float vx = Vector3.Dot(st.PointVelocity(s.r), s.fwd);
            float load = s.springImpulse / st.h;
            float capacity = BrakeTorque(w, s, st, vx, load) * st.h;
            float limit = FrictionLimit(w, s, load) * w.forwardGripFactor;
            s.held = capacity >= MathF.Abs(w.angularVelocity) * w.inertia && capacity >= limit * w.radius * st.h;
            if (s.held) held++;
        }
        return held;
    }

    /// <summary>Most force, N, the tyre can carry at this load on this surface (before the grip factors).</summary>
    static float FrictionLimit(Wheel w, in WheelStep s, float load) =>
        TyreFriction * TyreModel.LoadFactor(load) * s.grip * TyreModel.PressureGripFactor(w.pressure) * load;

    static float CamberThrust(Wheel w, float load)
    {
        // Negative camber leans the tyre into the car; the loaded outer tyre then pushes towards the turn.
        float inward = w.isLeft ? 1f : -1f;
        return -w.camber / Deg * CamberStiffness * load * inward;
    }

    bool IsDriven(int index)
    {
        for (int d = 0; d < drivenCount; d++)
            if (drivenIndex[d] == index) return true;
        return false;
    }
}
