using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Overrides for particles emitted by <see cref="ParticleSystem.Emit(EmitParams, int)"/>. Only the
/// values that were set replace the system's own; <see cref="position"/> and
/// <see cref="velocity"/> are in the system's simulation space (world, the emitter's local space,
/// or the custom transform's local space).
/// </summary>
public struct EmitParams
{
    Vector3 positionValue, velocityValue;
    float sizeValue, lifetimeValue;
    Color colorValue;
    Flags set;

    [Flags]
    enum Flags { None = 0, Position = 1, Velocity = 2, Size = 4, Lifetime = 8, Color = 16 }

    public Vector3 position
    {
        readonly get => positionValue;
        set { positionValue = value; set |= Flags.Position; }
    }

    public Vector3 velocity
    {
        readonly get => velocityValue;
        set { velocityValue = value; set |= Flags.Velocity; }
    }

    public float startSize
    {
        readonly get => sizeValue;
        set { sizeValue = value; set |= Flags.Size; }
    }

    public float startLifetime
    {
        readonly get => lifetimeValue;
        set { lifetimeValue = value; set |= Flags.Lifetime; }
    }

    public Color startColor
    {
        readonly get => colorValue;
        set { colorValue = value; set |= Flags.Color; }
    }

    /// <summary>With a position set, still add the system's emission shape offset to it.</summary>
    public bool applyShapeToPosition { get; set; }

    public readonly bool hasPosition => (set & Flags.Position) != 0;
    public readonly bool hasVelocity => (set & Flags.Velocity) != 0;
    public readonly bool hasStartSize => (set & Flags.Size) != 0;
    public readonly bool hasStartLifetime => (set & Flags.Lifetime) != 0;
    public readonly bool hasStartColor => (set & Flags.Color) != 0;

    public void ResetPosition() => set &= ~Flags.Position;
    public void ResetVelocity() => set &= ~Flags.Velocity;
    public void ResetStartSize() => set &= ~Flags.Size;
    public void ResetStartLifetime() => set &= ~Flags.Lifetime;
    public void ResetStartColor() => set &= ~Flags.Color;
}

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startSize;
    public Color startColor;
    public float startLifetime;

    /// <summary>Seconds since emission.</summary>
    public float age;

    /// <summary>Rotation of the billboard in degrees and its speed in degrees per second.</summary>
    public float rotation, angularVelocity;

    /// <summary>0 at emission, 1 at the end of its life.</summary>
    public readonly float normalizedAge => startLifetime > 0f ? Mathf.Clamp01(age / startLifetime) : 1f;
}
