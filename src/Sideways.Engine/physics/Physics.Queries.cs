using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sideways.Engine;

public static partial class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The layers ray casts see unless told otherwise.</summary>
    public const int DefaultRaycastLayers = AllLayers;

    // what the stored filters read; set just before each query (the game loop has one thread)
    static Rigidbody? queryIgnore;
    static int queryLayers;
    static readonly DynamicTree.RayCastFilterPre rayPre = AcceptProxy;
    static readonly DynamicTree.RayCastFilterPost rayPost = AcceptRayHit;
    static readonly DynamicTree.SweepCastFilterPre sweepPre = AcceptProxy;
    static readonly DynamicTree.SweepCastFilterPost sweepPost = AcceptSweepHit;
    static readonly List<IDynamicTreeProxy> overlapScratch = new(64);

    static bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accept(s.owner);

    static bool Accept(Collider c) =>
        !c.isTriggerFast &&
        (queryIgnore is null || !ReferenceEquals(c.owner, queryIgnore)) &&
        ((1 << (c.gameObject.layer & 31)) & queryLayers) != 0;

    // a ray that starts inside a shape reports it at distance 0 with no normal: such shapes are not in the way
    static bool AcceptRayHit(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    /// <summary>
    /// Casts a ray and reports the first solid collider along it. Triggers are never hit, nor
    /// colliders that contain the origin, nor the colliders of <paramref name="ignore"/> (a car's
    /// wheels pass their own body). <paramref name="direction"/> need not be unit length. Does not allocate.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, Rigidbody? ignore = null)
    {
        hit = default;
        if (worldField == null || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (!(length > 1e-9f) || !float.IsFinite(length)) return false;
        var unit = direction / length;

        queryIgnore = ignore;
        queryLayers = layerMask;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = worldField.DynamicTree.RayCast(origin, unit, rayPre, rayPost, out proxy, out normal, out lambda);
        else
            found = worldField.DynamicTree.RayCast(origin, unit, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        queryIgnore = null;

        if (!found || proxy is not IColliderShape shape) return false;
        hit.collider = shape.owner;
        hit.distance = lambda;
        hit.point = origin + unit * lambda;
        hit.normal = Vector3.Normalize(normal);
        return true;
    }

    // a sphere that already overlaps a shape at the start reports it at zero distance: like a ray, it passes
    static bool AcceptSweepHit(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> and reports the first solid collider it would touch; the
    /// distance is how far the sphere's centre travels. Colliders the sphere overlaps at the start
    /// are not in the way, as with <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, Rigidbody?)"/>.
    /// Does not allocate.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, Rigidbody? ignore = null)
    {
        hit = default;
        if (worldField == null || !(maxDistance > 0f) || !(radius > 0f)) return false;
        float length = direction.Length();
        if (!(length > 1e-9f) || !float.IsFinite(length)) return false;
        var unit = direction / length;

        queryIgnore = ignore;
        queryLayers = layerMask;
        bool found = worldField.DynamicTree.SweepCastSphere(radius, origin, unit,
            float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance, sweepPre, sweepPost,
            out var proxy, out _, out var onShape, out var normal, out var lambda);
        queryIgnore = null;

        if (!found || proxy is not IColliderShape shape) return false;
        hit.collider = shape.owner;
        hit.distance = lambda;
        hit.point = onShape;
        // the sweep's normal points from the sphere into the shape; a hit normal faces the caster
        var n = (Vector3)normal;
        hit.normal = n.LengthSquared() > 0f ? -Vector3.Normalize(n) : -unit;
        if (Vector3.Dot(hit.normal, unit) > 0f) hit.normal = -hit.normal;
        return true;
    }

    /// <summary>
    /// Writes the solid and trigger colliders that overlap a sphere into <paramref name="results"/>
    /// (each once) and returns how many were written; stops when the span is full. Does not
    /// allocate once warmed up.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = AllLayers)
    {
        if (worldField == null || !(radius > 0f) || results.Length == 0) return 0;
        overlapScratch.Clear();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        worldField.DynamicTree.Query(overlapScratch, box);
        var ball = new Ball(radius);
        JVector at = center;
        int count = 0;
        for (int i = 0; i < overlapScratch.Count && count < results.Length; i++)
        {
            if (overlapScratch[i] is not RigidBodyShape shape || shape is not IColliderShape owned) continue;
            var c = owned.owner;
            if (((1 << (c.gameObject.layer & 31)) & layerMask) == 0) continue;
            var body = shape.RigidBody;
            var identity = JQuaternion.Identity;
            var orientation = body.Orientation;
            var position = body.Position;
            if (!NarrowPhase.Overlap(ball, shape, identity, orientation, at, position)) continue;
            bool seen = false;
            for (int k = 0; k < count && !seen; k++) seen = ReferenceEquals(results[k], c);
            if (!seen) results[count++] = c;
        }
        overlapScratch.Clear();
        return count;
    }

    /// <summary>A sphere's support function for overlap tests.</summary>
    readonly struct Ball(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            float l = direction.Length();
            result = l > 1e-12f ? direction * (radius / l) : JVector.Zero;
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    /// <summary>Casts a ray and reports the first solid collider along it, skipping one body's colliders.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, Rigidbody? ignore) =>
        Raycast(origin, direction, out hit, maxDistance, DefaultRaycastLayers, ignore);

    /// <summary>Whether a ray meets any solid collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);
}
