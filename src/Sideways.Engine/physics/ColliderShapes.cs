using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sideways.Engine;

/// <summary>A physics-world shape that knows the collider it was made for.</summary>
internal interface IColliderShape
{
    Collider owner { get; }
}

/// <summary>A convex shape placed in its body's frame (offset and turn from the body's centre of mass).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public Collider owner { get; }

    public ColliderShape(Collider owner, RigidBodyShape shape, in JVector offset, in JMatrix turn)
        : base(shape, offset, turn) => this.owner = owner;
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public Collider owner { get; }

    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => this.owner = owner;
}
