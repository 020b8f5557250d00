/*
 * Moves colliders in and out of the physics world as they are enabled, disabled or edited. An
 * attached collider has either an owner, whose compound body carries its shapes, or a static body
 * of its own with a slot in staticColliders. AttachCollider picks between the two, and
 * ReleaseShapes undoes whichever holds. The shapeOwners table leads from a shape id back to its
 * collider, so shapes must be unregistered while the collider's list still holds them, before it
 * is cleared.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

public static partial class Physics
{
    /// <summary>Puts a collider that just became live into its nearest live body, or makes it static geometry.</summary>
    internal static void AttachCollider(Collider c)
    {
        // A body that is not live yet leaves the collider static for now; AddBody releases it and
        // takes it over once the body goes live.
        var rb = c.GetComponentInParent<Rigidbody>();
        if (rb != null && rb.isLive)
        {
            c.owner = rb;
            rb.colliders.Add(c);
            RebuildShapes(rb);
            return;
        }
        CreateStaticBody(c);
    }

    internal static void DetachCollider(Collider c) => ReleaseShapes(c);

    /// <summary>
    /// Makes a collider's shapes; a value the physics world refuses (an infinite size, points on
    /// one line for a hull) leaves the collider without shapes and says which one.
    /// </summary>
    static void BuildShapes(Collider c, Vector3 offset, Quaternion turn, Vector3 scale, bool forDynamicBody)
    {
        c.shapes.Clear();
        try
        {
            c.CreateShapes(c.shapes, offset, turn, scale, forDynamicBody);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or ArithmeticException)
        {
            // CreateShapes may have added some shapes before it threw, so a partial list is
            // dropped.
            c.shapes.Clear();
            Debug.LogError($"{c.GetType().Name} on {c.name}: cannot be built ({e.Message}); it collides with nothing.");
        }
    }

    /// <summary>Takes a collider's shapes out of the world, whether static or part of a body.</summary>
    static void ReleaseShapes(Collider c)
    {
        if (c.owner is { } rb)
        {
            c.owner = null;
            UnregisterShapes(c);
            c.shapes.Clear();
            // Must come before the rebuild, which makes shapes for whatever the list still holds
            // and works out mass centre and inertia from them.
            rb.colliders.Remove(c);
            if (rb.body != null && rb.bodyWorld == worldField) RebuildShapes(rb);
            return;
        }
        if (c.staticBody != null)
        {
            UnregisterShapes(c);
            // In a world since replaced, the body and slot mean nothing to the current one, so
            // only the references are dropped.
            if (c.staticWorld == worldField && worldField != null)
            {
                worldField.Remove(c.staticBody);
                RemoveFromList(staticColliders, c, ref c.staticSlot, static (x, s) => x.staticSlot = s);
            }
            c.staticBody = null;
            c.staticWorld = null;
            c.shapes.Clear();
        }
    }

    static void CreateStaticBody(Collider c)
    {
        var w = world;
        var t = c.transform;
        c.shapes.Clear();
        // No offset or turn here, because the static body itself carries the pose; only the scale
        // is baked into the shapes.
        BuildShapes(c, Vector3.Zero, Quaternion.Identity, t.lossyScale, forDynamicBody: false);
        var b = w.CreateRigidBody();
        b.Tag = c;
        if (c.shapes.Count > 0) b.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        // A triangle mesh gives one shape per kept triangle; a box, capsule or hull gives just
        // one.
        ReserveContacts(b, c.shapes.Count > 1 ? ManyShapeContacts : SingleShapeContacts);
        var m = c.effectiveMaterial;
        // Negative friction becomes 0, and a bounciness of 1.5 acts as 1.
        b.Friction = Math.Max(0f, m.dynamicFriction);
        b.Restitution = Math.Clamp(m.bounciness, 0f, 1f);
        c.staticPosition = t.position;
        c.staticRotation = t.rotation;
        c.staticVersion = t.poseVersion;
        b.Orientation = c.staticRotation;
        b.Position = c.staticPosition;
        b.MotionType = MotionType.Static;
        c.staticBody = b;
        c.staticWorld = w;
        // Read before the Add, so it equals the collider's index: 3 when three are already listed.
        c.staticSlot = staticColliders.Count;
        staticColliders.Add(c);
        RegisterShapes(c);
    }

    /// <summary>A property that shapes the collider changed: rebuild it where it lives.</summary>
    internal static void ColliderChanged(Collider c)
    {
        if (!c.isLive) return;
        if (c.owner is { } rb && rb.body != null)
        {
            RebuildShapes(rb);
            return;
        }
        ReleaseShapes(c);
        AttachCollider(c);
    }

    internal static void MaterialChanged(Collider c)
    {
        if (!c.isLive) return;
        // ApplyMaterial starts again from the first solid collider, so a new material on a later
        // one leaves the body's surface unchanged.
        if (c.owner is { body: not null } rb) ApplyMaterial(rb);
        else if (c.staticBody != null)
        {
            var m = c.effectiveMaterial;
            c.staticBody.Friction = Math.Max(0f, m.dynamicFriction);
            c.staticBody.Restitution = Math.Clamp(m.bounciness, 0f, 1f);
        }
    }

    static void RegisterShapes(Collider c)
    {
        for (int i = 0; i < c.shapes.Count; i++) shapeOwners[c.shapes[i].ShapeId] = c;
    }

    static void UnregisterShapes(Collider c)
    {
        for (int i = 0; i < c.shapes.Count; i++) shapeOwners.Remove(c.shapes[i].ShapeId);
    }

    /// <summary>
    /// Null when the id is not registered, as after its collider was released.
    /// </summary>
    internal static Collider? OwnerOfShape(ulong shapeId) => shapeOwners.GetValueOrDefault(shapeId);
}
