using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

public static partial class Physics
{
    /// <summary>Makes the physics body of a rigid body that just became live, with the colliders below it.</summary>
    internal static void AddBody(Rigidbody rb)
    {
        var w = world;
        var b = w.CreateRigidBody();
        ReserveContacts(b, ManyShapeContacts);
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
        bool current = rb.bodyWorld == worldField && worldField != null;
        if (current)
        {
            for (int i = 0; i < list.Count; i++) UnregisterShapes(list[i]);
            worldField!.Remove(rb.body);
            RemoveFromList(bodies, rb, ref rb.slot, static (r, s) => r.slot = s);
        }
        rb.ForgetBody();
        if (!current)
        {
            // a body from a world the engine has since forgotten: nothing of it is left to move
            list.Clear();
            return;
        }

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
            BuildShapes(c, Vector3.Transform(ct.position - origin, inverse), inverse * ct.rotation,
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
            BuildShapes(c, Vector3.Transform(ct.position - origin, inverse) - center, inverse * ct.rotation,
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

    internal static JVector InverseInertiaWorldTimes(JBody b, Vector3 v)
    {
        ref var d = ref b.Data;
        return JVector.Transform(v, (JMatrix)d.InverseInertiaWorld);
    }
}
