/*
 * Carries torque from the engine through the clutch and differential to the wheels, and links each
 * wheel to its axle partner. LinkAxles must have filled the partner, anti-roll and differential
 * entries before a step uses them. In a sub-step StepEngine changes the engine's speed first, then
 * StepClutchAndDifferential trades angular impulses between engine and driven wheels, and between
 * the two wheels of a driven axle. Both write straight to the angular velocities that the brakes
 * read next.
 */
namespace Sideways.Vehicle;

public sealed partial class CarDynamics
{
    // Throttle that the idle governor opens per rpm below idle.
    const float IdleGovernorSpan = 300f;
    // At full throttle the automatic clutch bites fully at this share of the torque-peak speed (a launch).
    const float LaunchRpmShare = 0.8f;
    // Seconds for the clutch to close after a gear change (it opens at once).
    const float ClutchCloseTime = 0.15f;
    // Rpm above idle over which the clutch bites with the throttle closed.
    const float ClutchBiteSpan = 200f;
    // N·m the locking differential holds without drive torque.
    const float DifferentialPreload = 150f;

    /// <summary>
    /// Indices into wheels for each driven pair; only the first diffCount entries are valid, with
    /// room for two axles.
    /// </summary>
    int[] diffLeft = new int[2], diffRight = new int[2];
    int diffCount;

    /// <summary>Links each wheel to its axle partner, anti-roll bar and differential.</summary>
    void LinkAxles()
    {
        diffCount = 0;
        if (axles is null) return;
        for (int i = 0; i < steps.Length; i++)
        {
            // A partner of -1 makes ComputeSprings skip the anti-roll bar for this wheel.
            steps[i].partner = -1;
            steps[i].antiRoll = 0f;
            steps[i].front = false;
        }
        LinkAxle(axles.frontAxle, true);
        LinkAxle(axles.rearAxle, false);
    }

    void LinkAxle(Axle axle, bool front)
    {
        var ws = axle.wheels;
        for (int j = 0; j < ws.Length; j++)
        {
            int i = Array.IndexOf(wheels, ws[j]);
            if (i < 0) continue;
            steps[i].front = front;
        }
        // The bar and the differential need exactly two wheels, both in the car's list; otherwise
        // a wheel gets its front flag alone.
        if (ws.Length != 2) return;
        int a = Array.IndexOf(wheels, ws[0]), b = Array.IndexOf(wheels, ws[1]);
        if (a < 0 || b < 0) return;
        steps[a].partner = b;
        steps[b].partner = a;
        steps[a].antiRoll = axle.antiRollBarRate;
        steps[b].antiRoll = axle.antiRollBarRate;
        if (axle.powered && diffCount < diffLeft.Length)
        {
            diffLeft[diffCount] = a;
            diffRight[diffCount] = b;
            diffCount++;
        }
    }

    /// <summary>Reads the anti-roll bar rates again (they may be tuned while driving).</summary>
    void RefreshAntiRoll()
    {
        if (axles is null) return;
        Refresh(axles.frontAxle);
        Refresh(axles.rearAxle);
    }

    void Refresh(Axle axle)
    {
        var ws = axle.wheels;
        if (ws.Length != 2) return;
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < wheels.Length; i++)
                if (ReferenceEquals(wheels[i], ws[j])) steps[i].antiRoll = axle.antiRollBarRate;
    }

    static void StepEngine(Drivetrain d, float throttle, float h)
    {
        float rpm = d.engineAngularVelocity / Drivetrain.RpmToRadPerSecond;
        float t = throttle;
        if (!d.engineRunning) t = 0f;
        else
        {
            if (d.changingGear || rpm > d.maxRPM) t = 0f;
            // Runs after the cut for gear changes, so idle is held during a shift too: 90 rpm
            // below idle gives at least 90 / 300 + 0.05 = 0.35 throttle.
            if (rpm < d.minRPM) t = MathF.Max(t, Math.Clamp((d.minRPM - rpm) / IdleGovernorSpan + 0.05f, 0f, 1f));
        }
        float torque = t * d.Torque(rpm) - (1f - t) * d.FrictionTorque(rpm);
        d.engineTorque = torque;
        d.engineAngularVelocity = MathF.Max(0f, d.engineAngularVelocity + torque * h / MathF.Max(d.engineInertia, 1e-3f));
    }

    void StepClutchAndDifferential(Drivetrain d, float ratio, float pedal, float throttle, float h)
    {
        float rpm = d.engineAngularVelocity / Drivetrain.RpmToRadPerSecond;
        float biteStart = d.minRPM;
        // With idle at 800 rpm and peak torque at 5000, the clutch is fully closed at 1000 rpm
        // with no throttle and at 4000 with full throttle, so a launch lets the engine rev up.
        float biteEnd = d.minRPM + ClutchBiteSpan +
                        throttle * MathF.Max(0f, LaunchRpmShare * d.maxTorqueRPM - d.minRPM - ClutchBiteSpan);
        float automatic = Math.Clamp((rpm - biteStart) / MathF.Max(biteEnd - biteStart, 1f), 0f, 1f);
        float engage = d.changingGear || ratio == 0f || !d.engineRunning ? 0f : (1f - pedal) * automatic;
        // Only closing is rate-limited; a lower engagement takes effect at once.
        engage = MathF.Min(engage, d.clutchEngagement + h / ClutchCloseTime);
        d.clutchEngagement = engage;

        float wheelTorque = 0f;
        if (engage > 0f)
        {
            float sumInverse = 0f, mean = 0f;
            for (int j = 0; j < drivenCount; j++)
            {
                var w = wheels[drivenIndex[j]];
                sumInverse += 1f / w.inertia;
                mean += w.angularVelocity;
            }
            // The caller makes sure drivenCount is above zero.
            mean /= drivenCount;
            float inertia = MathF.Max(d.engineInertia, 1e-3f);
            float relative = d.engineAngularVelocity - ratio * mean;
            // k is the change in slip speed per unit of impulse, so relative / k would bring
            // engine and wheels to one speed in this sub-step. The clamp limits it to what the
            // clutch can carry, and beyond that it slips.
            float k = 1f / inertia + ratio * ratio / (drivenCount * drivenCount) * sumInverse;
            float bound = d.clutchMaxTorque * engage * h;
            float p = Math.Clamp(relative / k, -bound, bound);
            d.engineAngularVelocity = MathF.Max(0f, d.engineAngularVelocity - p / inertia);
            for (int j = 0; j < drivenCount; j++)
            {
                var w = wheels[drivenIndex[j]];
                w.angularVelocity += p * ratio / (drivenCount * w.inertia);
            }
            wheelTorque = MathF.Abs(p * ratio) / h;
        }

        float lockTorque = d.differentialLockCoefficient * (wheelTorque + DifferentialPreload);
        if (lockTorque <= 0f) return;
        for (int j = 0; j < diffCount; j++)
        {
            var a = wheels[diffLeft[j]];
            var b = wheels[diffRight[j]];
            float relative = a.angularVelocity - b.angularVelocity;
            float bound = lockTorque * h;
            // The same scheme between two wheels: equal and opposite impulses even out their
            // speeds without changing the pair's total angular momentum.
            float qImpulse = Math.Clamp(relative / (1f / a.inertia + 1f / b.inertia), -bound, bound);
            a.angularVelocity -= qImpulse / a.inertia;
            b.angularVelocity += qImpulse / b.inertia;
        }
    }
}
