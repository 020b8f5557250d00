using System.Numerics;
using Jitter2.LinearMath;

namespace Sideways.Engine;

public sealed partial class Rigidbody
{
    /// <summary>Velocity of a world point fixed to the body (m/s).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return velocityField;
        return (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, worldPoint - (Vector3)body.Position);
    }

    /// <summary>Velocity of a point given in the object's local frame (m/s).</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <summary>
    /// Adds a force through the centre of mass. Forces and accelerations act over the coming
    /// physics step (added in <c>FixedUpdate</c>, they act in the step that follows it);
    /// impulses and velocity changes act at once. Ignored on kinematic or disabled bodies.
    /// </summary>
    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematicField || !IsFinite(f)) return;
        switch (mode)
        {
            case ForceMode.Force: force += f; hasForces = true; break;
            case ForceMode.Acceleration: force += f * massField; hasForces = true; break;
            case ForceMode.Impulse: body!.Velocity += (JVector)(f / massField); break;
            case ForceMode.VelocityChange: body.Velocity += (JVector)f; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, rotation), mode);

    /// <summary>Adds a force acting at a world point, so it also turns the body (see <see cref="AddForce(Vector3, ForceMode)"/> for timing).</summary>
    public void AddForceAtPosition(Vector3 f, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematicField || !IsFinite(f) || !IsFinite(worldPoint)) return;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                var scaled = mode == ForceMode.Acceleration ? f * massField : f;
                force += scaled;
                torque += Vector3.Cross(worldPoint - (Vector3)body.Position, scaled);
                hasForces = true;
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(f, worldPoint);
                break;
            case ForceMode.VelocityChange:
                body.ApplyImpulse((JVector)(f * massField), worldPoint);
                break;
        }
    }

    /// <summary>Adds a torque about world axes (N·m; for Acceleration rad/s², for VelocityChange rad/s).</summary>
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematicField || !IsFinite(t)) return;
        switch (mode)
        {
            case ForceMode.Force: torque += t; hasForces = true; break;
            case ForceMode.Acceleration: angularAcceleration += t; hasForces = true; break;
            case ForceMode.Impulse: body.AngularVelocity += Physics.InverseInertiaWorldTimes(body, t); break;
            case ForceMode.VelocityChange: body.AngularVelocity += (JVector)t; break;
        }
    }

    /// <summary>Adds a torque about the object's local axes (see <see cref="AddTorque"/>).</summary>
    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, rotation), mode);

    /// <summary>
    /// Moves the body to a world position by the next step. A kinematic body travels there with
    /// the matching velocity (so it pushes what is in the way); a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (body == null || !kinematicField) { Physics.Teleport(this, target, rotation); return; }
        movePositionTarget = target;
        hasMoveTarget = true;
    }

    /// <summary>Turns the body to a world rotation by the next step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion target)
    {
        if (body == null || !kinematicField) { Physics.Teleport(this, position, target); return; }
        moveRotationTarget = Quaternion.Normalize(target);
        hasRotateTarget = true;
    }

    /// <summary>Drops the forces and torques added since the last step.</summary>
    public void ClearForces()
    {
        force = torque = angularAcceleration = Vector3.Zero;
        hasForces = false;
    }
}
