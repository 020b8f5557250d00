using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace Sideways.Engine;

public static partial class Physics
{
    /// <summary>
    /// One physics step: moved transforms and kinematic targets go into the world, the world steps,
    /// the new poses go back into the transforms, then the trigger and contact calls run.
    /// </summary>
    static void Step(float dt)
    {
        var w = worldField;
        if (w == null) return;
        stepCount++;
        PushStaticMoves();
        PushBodies(dt);
        w.Step(dt, false);
        PullBodies(dt);
        CollectContacts();
        DispatchEvents();
    }

    /// <summary>Static colliders whose objects were moved by the game follow them (unmoved ones cost one compare).</summary>
    static void PushStaticMoves()
    {
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            var t = c.transform;
            if (t.poseVersion == c.staticVersion) continue;
            var p = t.position;
            var r = t.rotation;
            c.staticVersion = t.poseVersion;
            if (p == c.staticPosition && r == c.staticRotation) continue;
            c.staticPosition = p;
            c.staticRotation = r;
            c.staticBody!.Orientation = r;
            c.staticBody.Position = p;
        }
    }

    static void PushBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            var t = rb.transform;
            rb.previousPosition = rb.writtenPosition;
            rb.previousRotation = rb.writtenRotation;
            if (t.poseVersion != rb.writtenVersion)
            {
                var p = t.position;
                var r = t.rotation;
                rb.writtenVersion = t.poseVersion;
                if (p != rb.writtenPosition || r != rb.writtenRotation)
                {
                    // the game moved the object: the body jumps there, and drawing does not smear the jump
                    b.Orientation = r;
                    b.Position = p + Vector3.Transform(rb.centerOfMass, r);
                    rb.writtenPosition = rb.previousPosition = p;
                    rb.writtenRotation = rb.previousRotation = r;
                }
            }

            if (rb.isKinematic) SteerKinematic(rb, dt);
            rb.stepStartVelocity = b.Velocity;
            rb.stepStartAngularVelocity = b.AngularVelocity;
            rb.stepStartCenter = b.Position;
        }
    }

    /// <summary>A kinematic body reaches its move targets by the end of the step by moving at the matching velocity.</summary>
    static void SteerKinematic(Rigidbody rb, float dt)
    {
        var b = rb.body!;
        bool turning = rb.hasRotateTarget;
        if (turning)
        {
            var current = (Quaternion)b.Orientation;
            var delta = Quaternion.Normalize(rb.moveRotationTarget * Quaternion.Inverse(current));
            if (delta.W < 0f) delta = -delta;
            float sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            if (sinHalf > 1e-6f)
            {
                float angle = 2f * MathF.Atan2(sinHalf, delta.W);
                var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
                b.AngularVelocity = axis * (angle / dt);
            }
            else b.AngularVelocity = JVector.Zero;
            rb.hasRotateTarget = false;
            rb.stopAfterMove = true;
        }
        if (rb.hasMoveTarget)
        {
            var rotationAtEnd = turning ? rb.moveRotationTarget : (Quaternion)b.Orientation;
            var targetCenter = rb.movePositionTarget + Vector3.Transform(rb.centerOfMass, rotationAtEnd);
            b.Velocity = (targetCenter - (Vector3)b.Position) / dt;
            rb.hasMoveTarget = false;
            rb.stopAfterMove = true;
        }
    }

    /// <summary>Copies the simulated poses into the transforms and drops the step's forces.</summary>
    static void PullBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            var r = (Quaternion)b.Orientation;
            var p = (Vector3)b.Position - Vector3.Transform(rb.centerOfMass, r);
            var t = rb.transform;
            t.SetPositionAndRotation(p, r);
            // read back: a parent's frame may round the values, and only a real change is a teleport
            rb.writtenPosition = t.position;
            rb.writtenRotation = t.rotation;
            rb.writtenVersion = t.poseVersion;
            if (rb.hasForces) rb.ClearForces();
            if (rb.stopAfterMove)
            {
                // a move reaches its target in one step and stops there unless moved again
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                rb.stopAfterMove = false;
            }
        }
    }

    /// <summary>
    /// Forces added before the step act in it: they are spread over the sub-steps, like gravity,
    /// instead of waiting for the world's own force pass one step later.
    /// </summary>
    static void ApplyForces(TimeStep ts)
    {
        float h = ts.SubstepDt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.hasForces) continue;
            ref var d = ref rb.body!.Data;
            var inverseMass = 1f / rb.mass;
            d.Velocity += (JVector)(rb.force * (inverseMass * h));
            var spin = JVector.Transform(rb.torque * h, (JMatrix)d.InverseInertiaWorld);
            d.AngularVelocity += spin + (JVector)(rb.angularAcceleration * h);
        }
    }
}
