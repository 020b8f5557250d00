using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

/// <summary>
/// Puts an object under the physics simulation. The colliders on the object and on its children
/// (down to the next rigid body) form its shape. After every physics step the object's transform
/// holds the simulated pose; drawing uses <see cref="interpolatedPosition"/> and
/// <see cref="interpolatedRotation"/> so 50 Hz physics looks smooth. Setting the transform (a
/// teleport) moves the body before the next step. Bodies never fall asleep. Vectors are world
/// space unless the name says otherwise; angular values are radians per second.
/// </summary>
public sealed partial class Rigidbody : Component
{
    float massField = 1f;
    bool massIsSet;
    Vector3 centerOfMassField;
    bool centerOfMassIsSet;
    Vector3 inertiaField = Vector3.One;
    bool inertiaIsSet;
    bool kinematicField;
    bool gravityField = true;
    float dragField;
    float angularDragField = 0.05f;
    bool continuousField;
    Vector3 velocityField, angularVelocityField;

    // state of the live body; rebuilt from scratch whenever the component is enabled
    JBody? bodyField;

    /// <summary>
    /// The live physics body, or null. A copy made by Instantiate starts with its original's
    /// field values, so a body counts only if it was made for this very component.
    /// </summary>
    internal JBody? body => bodyField is { } b && ReferenceEquals(b.Tag, this) ? b : null;
    internal Jitter2.World? bodyWorld;
    internal List<Collider> colliders = new();
    internal int slot = -1;
    internal Vector3 force, torque, angularAcceleration;
    internal bool hasForces;
    internal Vector3 writtenPosition, previousPosition;
    internal int writtenVersion = -1;
    internal Quaternion writtenRotation = Quaternion.Identity, previousRotation = Quaternion.Identity;
    internal Vector3 stepStartVelocity, stepStartAngularVelocity, stepStartCenter;
    internal bool hasMoveTarget, hasRotateTarget, stopAfterMove;
    internal Vector3 movePositionTarget;
    internal Quaternion moveRotationTarget = Quaternion.Identity;

    /// <summary>Whether the body takes part in the simulation now (enabled on an active object).</summary>
    internal bool isLive => isActiveAndEnabled && body != null;

    /// <summary>Kilograms; &gt; 0. Inertia scales with it unless <see cref="inertiaTensor"/> was set.</summary>
    public float mass
    {
        get => massField;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Debug.LogWarning($"Rigidbody on {name}: mass must be a positive number, not {value}; kept {massField}.");
                return;
            }
            if (massIsSet && value == massField) return;
            massField = value;
            massIsSet = true;
            if (body != null) Physics.ApplyMassProperties(this);
        }
    }

    /// <summary>Centre of mass in metres along the object's axes from its origin (scale not applied). Computed from the colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get => centerOfMassField;
        set
        {
            centerOfMassField = value;
            centerOfMassIsSet = true;
            if (body != null) Physics.RebuildShapes(this);
        }
    }

    internal bool centerOfMassExplicit => centerOfMassIsSet;

    internal void SetComputedCenterOfMass(Vector3 c) => centerOfMassField = c;

    /// <summary>Forgets a set <see cref="centerOfMass"/> and computes it from the colliders again.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassIsSet = false;
        if (body != null) Physics.RebuildShapes(this);
    }

    /// <summary>
    /// Diagonal of the inertia tensor about the centre of mass in the object's axes (kg·m²).
    /// Computed from the colliders and the mass until set.
    /// </summary>
    public Vector3 inertiaTensor
    {
        get => inertiaField;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
            {
                Debug.LogWarning($"Rigidbody on {name}: inertia must be positive on every axis, not {value}.");
                return;
            }
            inertiaField = value;
            inertiaIsSet = true;
            if (body != null) Physics.ApplyMassProperties(this);
        }
    }

    internal bool inertiaExplicit => inertiaIsSet;

    internal void SetComputedInertia(Vector3 diagonal) => inertiaField = diagonal;

    /// <summary>Forgets a set <see cref="inertiaTensor"/> and computes it from the colliders again.</summary>
    public void ResetInertiaTensor()
    {
        inertiaIsSet = false;
        if (body != null) Physics.ApplyMassProperties(this);
    }

    /// <summary>A kinematic body is moved by the game (<see cref="MovePosition"/> or its transform), not by forces; it pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => kinematicField;
        set
        {
            if (kinematicField == value) return;
            kinematicField = value;
            if (body == null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
            ClearForces();
        }
    }

    /// <summary>Whether <see cref="Physics.gravity"/> pulls the body; a body that integrates its own gravity turns it off.</summary>
    public bool useGravity
    {
        get => gravityField;
        set
        {
            gravityField = value;
            if (body != null) body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag in 1/s: the velocity loses this share per second (0 = none).</summary>
    public float drag
    {
        get => dragField;
        set
        {
            dragField = MathF.Max(0f, value);
            if (body != null) ApplyDamping();
        }
    }

    /// <summary>Angular drag in 1/s (0 = none).</summary>
    public float angularDrag
    {
        get => angularDragField;
        set
        {
            angularDragField = MathF.Max(0f, value);
            if (body != null) ApplyDamping();
        }
    }

    /// <summary>Sweeps the body between steps so that a fast body cannot tunnel through thin walls (costs time).</summary>
    public bool continuousCollision
    {
        get => continuousField;
        set
        {
            continuousField = value;
            if (body != null) body.EnableCcd = value;
        }
    }

    /// <summary>Velocity of the centre of mass in m/s.</summary>
    public Vector3 velocity
    {
        get => body != null ? (Vector3)body.Velocity : velocityField;
        set
        {
            velocityField = value;
            if (body != null && !kinematicField) body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in rad/s about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? (Vector3)body.AngularVelocity : angularVelocityField;
        set
        {
            angularVelocityField = value;
            if (body != null && !kinematicField) body.AngularVelocity = value;
        }
    }

    /// <summary>World position of the object (its transform's origin, not the centre of mass).</summary>
    public Vector3 position
    {
        get => body != null ? (Vector3)body.Position - Vector3.Transform(centerOfMassField, rotation) : transform.position;
        set => Physics.Teleport(this, value, rotation);
    }

    /// <summary>World rotation of the body and its object; setting it turns them at once about the object's origin.</summary>
    public Quaternion rotation
    {
        get => body != null ? (Quaternion)body.Orientation : transform.rotation;
        set => Physics.Teleport(this, position, value);
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 worldCenterOfMass =>
        body != null ? body.Position : transform.position + Vector3.Transform(centerOfMassField, transform.rotation);

    /// <summary>The pose of the object interpolated between the last two physics steps, for drawing.</summary>
    public Vector3 interpolatedPosition =>
        body == null ? transform.position : Vector3.Lerp(previousPosition, writtenPosition, EngineLoop.physicsInterpolation);

    /// <summary>The rotation between the last two physics steps, for drawing.</summary>
    public Quaternion interpolatedRotation =>
        body == null ? transform.rotation : Quaternion.Slerp(previousRotation, writtenRotation, EngineLoop.physicsInterpolation);

    /// <summary>
    /// Where to draw a transform that moves with this body (the body's own or a descendant's):
    /// its world matrix carried from the last simulated pose to the interpolated one. Row-vector
    /// convention like <see cref="Transform.localToWorldMatrix"/>.
    /// </summary>
    public Matrix4x4 GetInterpolatedMatrix(Transform t)
    {
        var world = t.localToWorldMatrix;
        if (body == null) return world;
        var simulated = Matrix4x4.CreateFromQuaternion(writtenRotation) * Matrix4x4.CreateTranslation(writtenPosition);
        var drawn = Matrix4x4.CreateFromQuaternion(interpolatedRotation) * Matrix4x4.CreateTranslation(interpolatedPosition);
        Matrix4x4.Invert(simulated, out var inverse);
        return world * inverse * drawn;
    }

    /// <summary>The colliders that make up this body's shape now.</summary>
    public int colliderCount => colliders.Count;

    /// <summary>One of the colliders counted by <see cref="colliderCount"/>.</summary>
    public Collider GetCollider(int index) => colliders[index];

    internal void ApplyDamping()
    {
        body!.Damping = (DampingPerStep(dragField), DampingPerStep(angularDragField));
    }

    static float DampingPerStep(float perSecond) => Math.Clamp(1f - 1f / (1f + perSecond * Time.FixedStep), 0f, 1f);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal void ConfigureNewBody(JBody b)
    {
        b.MotionType = kinematicField ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = gravityField;
        b.EnableCcd = continuousField;
        b.DeactivationTime = TimeSpan.MaxValue;
        b.Tag = this;
        bodyField = b;
        ApplyDamping();
        if (!kinematicField)
        {
            b.Velocity = velocityField;
            b.AngularVelocity = angularVelocityField;
        }
    }

    internal void ForgetBody()
    {
        bodyField = null;
        bodyWorld = null;
    }

    /// <summary>Forgets the live state (also the state a copied component brings from its original).</summary>
    internal void ResetRuntimeState()
    {
        bodyField = null;
        bodyWorld = null;
        colliders = new List<Collider>();
        slot = -1;
        ClearForces();
        hasMoveTarget = hasRotateTarget = stopAfterMove = false;
    }

    protected internal override void OnEnable()
    {
        ResetRuntimeState();
        Physics.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        if (body != null)
        {
            velocityField = body.Velocity;
            angularVelocityField = body.AngularVelocity;
        }
        Physics.RemoveBody(this);
    }
}
