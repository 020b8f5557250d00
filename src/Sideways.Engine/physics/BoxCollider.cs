using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sideways.Engine;

/// <summary>A box, given by its centre and its full size along the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centerField;
    Vector3 sizeField = Vector3.One;

    /// <summary>Centre of the box in the object's local frame.</summary>
    public Vector3 center
    {
        get => centerField;
        set { if (!Accepts(value, nameof(center))) return; centerField = value; ShapeChanged(); }
    }

    /// <summary>Full extents (not half) in the object's local units; each side at least 1 mm once scaled.</summary>
    public Vector3 size
    {
        get => sizeField;
        set { if (!Accepts(value, nameof(size))) return; sizeField = value; ShapeChanged(); }
    }

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion turn, Vector3 scale,
        bool forDynamicBody)
    {
        var extents = Vector3.Max(Abs(sizeField * scale), new Vector3(Physics.MinimumExtent));
        var at = offset + Vector3.Transform(centerField * scale, turn);
        output.Add(new ColliderShape(this, new BoxShape(extents), at, ToMatrix(turn)));
    }
}
