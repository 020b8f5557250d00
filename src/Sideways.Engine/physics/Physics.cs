using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

/// <summary>
/// The physics world: rigid bodies, colliders, ray casts, and the trigger and contact calls. The
/// world is made when the first collider or body appears, steps once per fixed step (single
/// threaded, after every <c>FixedUpdate</c>) and is dropped by <see cref="EngineLoop.Reset"/>.
/// </summary>
public static partial class Physics
{
    /// <summary>No side of a shape is made thinner than this (metres), so a zero size cannot break the solver.</summary>
    internal const float MinimumExtent = 0.001f;

    const int DefaultSubsteps = 4;

    static World? worldField;
    static Vector3 gravityField = new(0f, -9.81f, 0f);
    static int substepsField = DefaultSubsteps;
    static readonly TriggerFilter triggerFilter = new();
    static readonly Action<float> stepHook = Step;
    static readonly World.WorldStep applyForcesHook = ApplyForces;
    static readonly World.WorldStep collectImpulsesHook = CollectImpulses;

    internal static readonly List<Rigidbody> bodies = new();
    internal static readonly List<Collider> staticColliders = new();
    static readonly Dictionary<ulong, Collider> shapeOwners = new();
    static readonly List<Collider> colliderScratch = new();
    static readonly List<RigidBodyShape> shapeScratch = new();

    static Physics()
    {
        EngineLoop.ResetHooks += Forget;
    }

    /// <summary>The surface used by colliders without a material.</summary>
    public static PhysicMaterial defaultMaterial { get; set; } = new("Default");

    /// <summary>Acceleration of every body that uses gravity (m/s²).</summary>
    public static Vector3 gravity
    {
        get => gravityField;
        set
        {
            gravityField = value;
            if (worldField != null) worldField.Gravity = value;
        }
    }

    /// <summary>Solver sub-steps per physics step (1 or more); more makes stacks and contacts stiffer.</summary>
    public static int substepCount
    {
        get => substepsField;
        set
        {
            substepsField = Math.Max(1, value);
            if (worldField != null) worldField.SubstepCount = substepsField;
        }
    }

    /// <summary>Number of physics steps taken since the world was made.</summary>
    public static int stepCount { get; private set; }

    internal static World world => worldField ??= CreateWorld();

    internal static bool hasWorld => worldField != null;

    static World CreateWorld()
    {
        var w = new World
        {
            Gravity = gravityField,
            SubstepCount = substepsField,
        };
        // deactivation stays allowed: with it off the world keeps every static body in its active
        // set (400 walls cost 4× a whole step); bodies stay awake by their own deactivation time
        triggerFilter.edges = new Jitter2.Collision.TriangleEdgeCollisionFilter();
        w.NarrowPhaseFilter = triggerFilter;
        w.PreSubStep += applyForcesHook;
        w.PostSubStep += collectImpulsesHook;
        EngineLoop.physicsStep = stepHook;
        PrewarmPairs();
        return w;
    }

    static void Forget()
    {
        worldField?.Dispose();
        worldField = null;
        bodies.Clear();
        staticColliders.Clear();
        shapeOwners.Clear();
        ForgetEvents();
        gravityField = new Vector3(0f, -9.81f, 0f);
        substepsField = DefaultSubsteps;
        defaultMaterial = new PhysicMaterial("Default");
        stepCount = 0;
    }

    // ----- bodies -----

    internal static void AddBody(Rigidbody rb)
    {
        var w = world;
        var b = w.CreateRigidBody();
        rb.ConfigureNewBody(b);
        rb.bodyWorld = w;
        rb.slot = bodies.Count;
        bodies.Add(rb);

        // colliders already live below take this body as their owner when it is their nearest one
        colliderScratch.Clear();
        rb.gameObject.GetComponentsInChildren(colliderScratch);
        for (int i = 0; i < colliderScratch.Count; i++)
        {
            var c = colliderScratch[i];
            if (!c.isLive || c.GetComponentInParent<Rigidbody>() != rb) continue;
            ReleaseShapes(c);
            c.owner = rb;
            rb.colliders.Add(c);
        }
        colliderScratch.Clear();
        RebuildShapes(rb);
        PlaceBodyAtTransform(rb);
    }

    internal static void RemoveBody(Rigidbody rb)
    {
        if (rb.body == null) return;
        var list = rb.colliders;
        for (int i = 0; i < list.Count; i++) UnregisterShapes(list[i]);
        if (rb.bodyWorld == worldField && worldField != null)
        {
            worldField.Remove(rb.body);
            RemoveFromList(bodies, rb, ref rb.slot, static (r, s) => r.slot = s);
        }
        rb.ForgetBody();

        // colliders that stay live fall back to the next body up, or become static
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.owner = null;
            c.shapes.Clear();
            if (c.isLive && c.gameObject.activeInHierarchy) AttachCollider(c);
        }
        list.Clear();
    }

    /// <summary>Rebuilds the compound shape, centre of mass and inertia of a body from its colliders.</summary>
    internal static void RebuildShapes(Rigidbody rb)
    {
        var b = rb.body!;
        var t = rb.transform;
        var rotation = t.rotation;
        var inverse = Quaternion.Inverse(rotation);
        var origin = t.position;

        for (int i = 0; i < rb.colliders.Count; i++) UnregisterShapes(rb.colliders[i]);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);

        // first in the object's frame, to find the centre of mass of the solid colliders
        float massSum = 0f;
        Vector3 weighted = Vector3.Zero;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            c.shapes.Clear();
            var ct = c.transform;
            c.CreateShapes(c.shapes, Vector3.Transform(ct.position - origin, inverse), inverse * ct.rotation,
                ct.lossyScale, forDynamicBody: true);
            if (c.isTriggerFast) continue;
            for (int s = 0; s < c.shapes.Count; s++)
            {
                c.shapes[s].CalculateMassInertia(out _, out var com, out var m);
                massSum += m;
                weighted += (Vector3)com * m;
            }
        }
        if (!rb.centerOfMassExplicit)
            rb.SetComputedCenterOfMass(massSum > 0f ? weighted / massSum : Vector3.Zero);
        var center = rb.centerOfMass;

        // then again about the centre of mass, which is where the physics body's origin sits
        shapeScratch.Clear();
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            c.shapes.Clear();
            var ct = c.transform;
            c.CreateShapes(c.shapes, Vector3.Transform(ct.position - origin, inverse) - center, inverse * ct.rotation,
                ct.lossyScale, forDynamicBody: true);
            RegisterShapes(c);
            shapeScratch.AddRange(c.shapes);
        }
        if (shapeScratch.Count > 0) b.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        shapeScratch.Clear();
        ApplyMaterial(rb);
        ApplyMassProperties(rb);
        PlaceBodyAtTransform(rb);
    }

    /// <summary>Sets mass and inertia: the solid shapes' inertia scaled to the mass, unless the game set it.</summary>
    internal static void ApplyMassProperties(Rigidbody rb)
    {
        var b = rb.body!;
        float mass = rb.mass;
        JSymmetricMatrix inertia;
        if (rb.inertiaExplicit)
        {
            var d = rb.inertiaTensor;
            inertia = JSymmetricMatrix.CreateScale(d.X, d.Y, d.Z);
        }
        else
        {
            float massSum = 0f;
            var sum = JSymmetricMatrix.CreateScale(0f, 0f, 0f);
            for (int i = 0; i < rb.colliders.Count; i++)
            {
                var c = rb.colliders[i];
                if (c.isTriggerFast) continue;
                for (int s = 0; s < c.shapes.Count; s++)
                {
                    c.shapes[s].CalculateMassInertia(out var part, out _, out var m);
                    sum = sum + part;
                    massSum += m;
                }
            }
            inertia = massSum > 0f
                ? sum * (mass / massSum)
                : JSymmetricMatrix.CreateScale(mass * 0.1f, mass * 0.1f, mass * 0.1f);
            rb.SetComputedInertia(new Vector3(inertia.M11, inertia.M22, inertia.M33));
        }
        b.SetMassInertia(inertia, mass);
    }

    static void ApplyMaterial(Rigidbody rb)
    {
        // the solver knows one surface per body: the first solid collider's
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            if (c.isTriggerFast) continue;
            var m = c.effectiveMaterial;
            rb.body!.Friction = Math.Max(0f, m.dynamicFriction);
            rb.body.Restitution = Math.Clamp(m.bounciness, 0f, 1f);
            return;
        }
    }

    static void PlaceBodyAtTransform(Rigidbody rb)
    {
        var t = rb.transform;
        var p = t.position;
        var r = t.rotation;
        var b = rb.body!;
        b.Orientation = r;
        b.Position = p + Vector3.Transform(rb.centerOfMass, r);
        rb.writtenPosition = rb.previousPosition = p;
        rb.writtenRotation = rb.previousRotation = r;
        rb.writtenVersion = t.poseVersion;
    }

    /// <summary>Puts a body at a world pose at once (no sweep between), with no drawing interpolation across the jump.</summary>
    internal static void Teleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        rb.transform.SetPositionAndRotation(position, rotation);
        if (rb.body == null) return;
        PlaceBodyAtTransform(rb);
    }

    // ----- colliders -----

    internal static void AttachCollider(Collider c)
    {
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

    internal static void DetachCollider(Collider c)
    {
        ReleaseShapes(c);
    }

    /// <summary>Takes a collider's shapes out of the world, whether static or part of a body.</summary>
    static void ReleaseShapes(Collider c)
    {
        if (c.owner is { } rb)
        {
            c.owner = null;
            UnregisterShapes(c);
            c.shapes.Clear();
            rb.colliders.Remove(c);
            if (rb.body != null && rb.bodyWorld == worldField) RebuildShapes(rb);
            return;
        }
        if (c.staticBody != null)
        {
            UnregisterShapes(c);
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
        c.CreateShapes(c.shapes, Vector3.Zero, Quaternion.Identity, t.lossyScale, forDynamicBody: false);
        var b = w.CreateRigidBody();
        b.Tag = c;
        if (c.shapes.Count > 0) b.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        var m = c.effectiveMaterial;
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

    internal static Collider? OwnerOfShape(ulong shapeId) => shapeOwners.GetValueOrDefault(shapeId);

    static void RemoveFromList<T>(List<T> list, T item, ref int slot, Action<T, int> setSlot) where T : class
    {
        int i = slot;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item))
        {
            i = list.IndexOf(item);
            if (i < 0) { slot = -1; return; }
        }
        // keep order: determinism of the solver depends on the order bodies are visited
        list.RemoveAt(i);
        for (int k = i; k < list.Count; k++) setSlot(list[k], k);
        slot = -1;
    }

    internal static JVector InverseInertiaWorldTimes(JBody b, Vector3 v)
    {
        ref var d = ref b.Data;
        return JVector.Transform(v, (JMatrix)d.InverseInertiaWorld);
    }
}
