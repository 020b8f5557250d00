using System.Numerics;
using Jitter2.Collision;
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

    /// <summary>Casts a ray and reports the first solid collider along it, skipping one body's colliders.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, Rigidbody? ignore) =>
        Raycast(origin, direction, out hit, maxDistance, DefaultRaycastLayers, ignore);

    /// <summary>Whether a ray meets any solid collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);
}
