using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sideways.Engine;

/// <summary>
/// A capsule: a cylinder with round caps. <see cref="height"/> is the full length including the
/// caps, along the local axis chosen by <see cref="direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 centerField;
    float radiusField = 0.5f;
    float heightField = 2f;
    int directionField = 1;

    /// <summary>Centre of the capsule in the object's local frame.</summary>
    public Vector3 center
    {
        get => centerField;
        set { if (!Accepts(value, nameof(center))) return; centerField = value; ShapeChanged(); }
    }

    /// <summary>Radius of the round part in local units; follows the larger world scale across the axis.</summary>
    public float radius
    {
        get => radiusField;
        set { if (!Accepts(value, nameof(radius))) return; radiusField = value; ShapeChanged(); }
    }

    /// <summary>Full length including both caps, in local units along <see cref="direction"/>.</summary>
    public float height
    {
        get => heightField;
        set { if (!Accepts(value, nameof(height))) return; heightField = value; ShapeChanged(); }
    }

    /// <summary>The local axis the capsule lies along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction
    {
        get => directionField;
        set { directionField = Math.Clamp(value, 0, 2); ShapeChanged(); }
    }

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion turn, Vector3 scale,
        bool forDynamicBody)
    {
        var s = Abs(scale);
        float along = directionField == 0 ? s.X : directionField == 1 ? s.Y : s.Z;
        float across = directionField == 0 ? MathF.Max(s.Y, s.Z) : directionField == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Max(MathF.Abs(radiusField) * across, Physics.MinimumExtent);
        float length = MathF.Max(MathF.Abs(heightField) * along - 2f * r, 0f);

        // the physics capsule lies along its own Y axis
        var axis = directionField switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        var at = offset + Vector3.Transform(centerField * scale, turn);
        output.Add(new ColliderShape(this, new CapsuleShape(r, length), at, ToMatrix(turn * axis)));
    }
}
