using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sideways.Engine;

/// <summary>A ball, given by its centre and radius; the radius follows the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 centerField;
    float radiusField = 0.5f;

    /// <summary>Centre of the ball in the object's local frame.</summary>
    public Vector3 center
    {
        get => centerField;
        set { if (!Accepts(value, nameof(center))) return; centerField = value; ShapeChanged(); }
    }

    /// <summary>Radius in the object's local units.</summary>
    public float radius
    {
        get => radiusField;
        set { if (!Accepts(value, nameof(radius))) return; radiusField = value; ShapeChanged(); }
    }

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion turn, Vector3 scale,
        bool forDynamicBody)
    {
        var s = Abs(scale);
        float r = MathF.Max(MathF.Abs(radiusField) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), Physics.MinimumExtent);
        var at = offset + Vector3.Transform(centerField * scale, turn);
        output.Add(new ColliderShape(this, new SphereShape(r), at, ToMatrix(turn)));
    }
}
