/*
 * Ages, moves and emits particles, one time step per Advance call. Live particles fill the first
 * count slots of the particles array, in no lasting order. Advance first updates or removes them,
 * then, while the system plays, turns elapsed time into a whole number of births for EmitMany,
 * which the Emit overloads also call directly. Positions and velocities are kept in simulation
 * space, so gravity and the emitter's shape and direction are converted into it. Random values
 * come from NextFloat, so adding or reordering draws changes what a seed produces.
 */
using System.Numerics;

namespace Sideways.Engine;

public sealed partial class ParticleSystem
{
    const float Gravity = 9.81f;

    /// <summary>Emits <paramref name="count"/> particles now, as the system's settings say.</summary>
    public void Emit(int count) => EmitMany(count, default);

    /// <summary>Emits <paramref name="count"/> particles now, with the values set in <paramref name="emitParams"/> replacing the system's.</summary>
    public void Emit(EmitParams emitParams, int count) => EmitMany(count, emitParams);

    /// <summary>Local-to-world matrix of the simulation space: particle positions times this give world positions.</summary>
    public Matrix4x4 simulationToWorld => simulationSpace switch
    {
        ParticleSystemSimulationSpace.Local => transform.localToWorldMatrix,
        ParticleSystemSimulationSpace.Custom when customSimulationSpace is { } t && t => t.localToWorldMatrix,
        _ => Matrix4x4.Identity,
    };

    /// <summary>The world position of a particle of this system.</summary>
    public Vector3 WorldPosition(in Particle p) => Vector3.Transform(p.position, simulationToWorld);

    /// <summary>Drawn size of a particle at its age.</summary>
    public float CurrentSize(in Particle p)
    {
        var s = sizeOverLifetime;
        return p.startSize * Mathf.LerpUnclamped(s.X, s.Y, p.normalizedAge);
    }

    /// <summary>Drawn colour of a particle at its age: its start colour with the alpha faded in and out.</summary>
    public Color CurrentColor(in Particle p)
    {
        float t = p.normalizedAge, fade = 1f;
        if (fadeInFraction > 0f && t < fadeInFraction) fade = t / fadeInFraction;
        // Taking the minimum lets the two fades overlap without a jump. With fractions 0.1 and
        // 0.5, age 0.05 gives 0.5 and age 0.75 also gives 0.5.
        if (fadeOutFraction > 0f && t > 1f - fadeOutFraction) fade = MathF.Min(fade, (1f - t) / fadeOutFraction);
        var c = p.startColor;
        c.a *= Mathf.Clamp01(fade);
        return c;
    }

    void Advance(float dt)
    {
        if (dt <= 0f || float.IsNaN(dt)) return;
        var toSim = WorldToSimulation();
        // Gravity points down in the world, so it is turned into simulation axes; TransformNormal
        // leaves out the translation.
        var gravity = Vector3.TransformNormal(new Vector3(0f, -Gravity * gravityModifier, 0f), toSim);
        // Clamped at 0 because a large drag times dt would otherwise reverse the velocity.
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.startLifetime)
            {
                // The last live particle fills the gap and i stays put, so the moved one is still
                // updated in this step.
                particles[i] = particles[--count];
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            i++;
        }

        // Checked only after the loop above, so particles already born live on once emission has
        // stopped.
        if (!isPlaying) return;
        float emitTime = dt;
        time += dt;
        if (time >= duration)
        {
            if (loop) time = duration > 0f ? time % duration : 0f;
            else
            {
                // Only the part of the step before the cycle's end emits: at time 4.9 with
                // duration 5, a step of 0.3 emits for 0.1 s.
                emitTime -= time - duration;
                time = duration;
                isPlaying = false;
            }
        }
        // The fraction left over carries to the next step; at 10 per second and steps of 0.02 s,
        // one particle is due about every fifth step.
        emitDebt += MathF.Max(0f, emissionRate) * MathF.Max(0f, emitTime);
        int due = (int)emitDebt;
        emitDebt -= due;
        if (due > 0) EmitMany(due, default);
    }

    Matrix4x4 WorldToSimulation()
    {
        if (simulationSpace == ParticleSystemSimulationSpace.World) return Matrix4x4.Identity;
        // A space scaled to zero on an axis has no inverse; identity stands in for it.
        return Matrix4x4.Invert(simulationToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
    }

    void EmitMany(int n, in EmitParams e)
    {
        if (n <= 0 || maxParticlesValue == 0) return;
        var emitterToSim = simulationSpace == ParticleSystemSimulationSpace.Local
            ? Matrix4x4.Identity
            : transform.localToWorldMatrix * WorldToSimulation();
        var origin = Vector3.Transform(Vector3.Zero, emitterToSim);
        var direction = MathX.NormalizedOrZero(startDirection);
        if (direction == Vector3.Zero) direction = Vector3.UnitY;

        for (int k = 0; k < n && count < maxParticlesValue; k++)
        {
            ref var p = ref particles[count++];
            var localDir = RandomInCone(direction, spreadAngle);
            var offset = shapeRadius > 0f ? RandomInSphere() * shapeRadius : Vector3.Zero;
            var shapeOffset = Vector3.TransformNormal(offset, emitterToSim);
            // A given position or velocity is taken as simulation-space values, without
            // conversion, and startSpeed does not scale a given velocity.
            p.position = e.hasPosition ? e.position + (e.applyShapeToPosition ? shapeOffset : Vector3.Zero) : origin + shapeOffset;
            p.velocity = e.hasVelocity ? e.velocity : Vector3.TransformNormal(localDir, emitterToSim) * startSpeed;
            float variation = Mathf.Clamp01(startSizeVariation);
            p.startSize = e.hasStartSize ? e.startSize : startSize * (1f + variation * (NextFloat() * 2f - 1f));
            p.startColor = e.hasStartColor ? e.startColor : startColor;
            p.startLifetime = e.hasStartLifetime ? e.startLifetime : startLifetime;
            p.age = 0f;
            p.rotation = startRotationRange * NextFloat();
            p.angularVelocity = angularVelocityRange * (NextFloat() * 2f - 1f);
            // A particle without a lifetime gives its slot back at once, though its random draws
            // are spent.
            if (p.startLifetime <= 0f) count--;
        }
    }

    Vector3 RandomInCone(Vector3 axis, float halfAngleDegrees)
    {
        float half = Mathf.Clamp(halfAngleDegrees, 0f, 180f) * MathX.Deg2Rad;
        // Drawing the cosine evenly, not the angle, spreads directions evenly over the cone's cap
        // instead of crowding them at the axis.
        float cosTheta = 1f - NextFloat() * (1f - MathF.Cos(half));
        float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        float phi = NextFloat() * MathF.Tau;
        // The helper must not be parallel to the axis, or the cross product would be zero and
        // normalizing it would give NaN.
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cosTheta + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sinTheta;
    }

    Vector3 RandomInSphere()
    {
        // Points of the cube outside the unit sphere are redrawn, which keeps the density even but
        // makes the number of draws vary.
        while (true)
        {
            var v = new Vector3(NextFloat() * 2f - 1f, NextFloat() * 2f - 1f, NextFloat() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>0 ≤ x &lt; 1 from a xorshift generator kept in a plain field (copied with the component).</summary>
    float NextFloat()
    {
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        // Zero must not be stored, since xorshift would then return zero forever.
        rng = x == 0 ? 1u : x;
        // The top 24 bits fit a float exactly, so the largest result is 16777215/16777216, below
        // 1.
        return (x >> 8) * (1f / 16777216f);
    }
}
