using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

/// <summary>
/// A shape of an object for collisions, triggers and ray casts. It belongs to the nearest
/// <see cref="Rigidbody"/> on its object or above it; without one it is static geometry. Sizes
/// are in the object's local units and follow its world scale.
/// </summary>
public abstract partial class Collider : Component
{
    static int nextId;

    bool triggerField;
    PhysicMaterial? sharedMaterialField;
    bool ownsMaterial;

    // state of the live shapes; rebuilt from scratch whenever the component is enabled
    internal int id;
    internal Rigidbody? owner;
    internal JBody? staticBody;
    internal Jitter2.World? staticWorld;
    internal int staticSlot = -1;
    internal Vector3 staticPosition;
    internal Quaternion staticRotation = Quaternion.Identity;
    internal int staticVersion = -1;
    internal List<RigidBodyShape> shapes = new();
    bool liveField;

    /// <summary>Enabled and in the world (a copy made by Instantiate brings its original's flag, so ask the lifecycle too).</summary>
    internal bool isLive => liveField && isActiveAndEnabled;

    /// <summary>
    /// A trigger reports overlaps (<c>OnTriggerEnter/Stay/Exit</c>) instead of colliding, adds no
    /// mass and is never hit by ray casts.
    /// </summary>
    public bool isTrigger
    {
        get => triggerField;
        set
        {
            if (triggerField == value) return;
            triggerField = value;
            Physics.ColliderChanged(this);
        }
    }

    internal bool isTriggerFast => triggerField;

    /// <summary>The surface material, shared with every collider that has it; null means <see cref="Physics.defaultMaterial"/>.</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => sharedMaterialField;
        set
        {
            sharedMaterialField = value;
            ownsMaterial = false;
            Physics.MaterialChanged(this);
        }
    }

    /// <summary>This collider's own copy of its material (made on first use); changing it touches no other collider.</summary>
    public PhysicMaterial material
    {
        get
        {
            if (!ownsMaterial || sharedMaterialField == null)
            {
                sharedMaterialField = (sharedMaterialField ?? Physics.defaultMaterial).Clone();
                ownsMaterial = true;
            }
            return sharedMaterialField;
        }
        set
        {
            sharedMaterialField = value;
            ownsMaterial = true;
            Physics.MaterialChanged(this);
        }
    }

    /// <summary>The material in effect (never null).</summary>
    internal PhysicMaterial effectiveMaterial => sharedMaterialField ?? Physics.defaultMaterial;

    /// <summary>The rigid body this collider is part of; null for static geometry.</summary>
    public Rigidbody? attachedRigidbody => isLive ? owner : null;

    /// <summary>World-space box around the collider (empty at the object's position while it is not live).</summary>
    public Bounds bounds
    {
        get
        {
            if (!isLive || shapes.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            Vector3 min = box.Min, max = box.Max;
            for (int i = 1; i < shapes.Count; i++)
            {
                box = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
            }
            var b = new Bounds();
            b.SetMinMax(min, max);
            return b;
        }
    }

    /// <summary>
    /// Adds the physics shapes of this collider to <paramref name="output"/>, placed in the frame of
    /// the body that will carry them: a point p of the collider's object (after scaling) sits at
    /// <c>offset + turn·p</c>. <paramref name="scale"/> is the object's world scale.
    /// </summary>
    internal abstract void CreateShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion turn, Vector3 scale,
        bool forDynamicBody);

    internal static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(q);

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>Something that shapes the collider changed: rebuild it if it is live.</summary>
    protected void ShapeChanged() => Physics.ColliderChanged(this);

    /// <summary>Whether a new shape value can be used; a NaN or infinite one is refused with a warning.</summary>
    protected bool Accepts(Vector3 value, string property)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) return true;
        Debug.LogWarning($"{GetType().Name} on {name}: {property} {value} is not a finite value; kept the old one.");
        return false;
    }

    protected bool Accepts(float value, string property) => Accepts(new Vector3(value), property);

    internal void ResetRuntimeState()
    {
        id = ++nextId;
        owner = null;
        staticBody = null;
        staticWorld = null;
        staticSlot = -1;
        shapes = new List<RigidBodyShape>();
        liveField = false;
    }

    protected internal override void OnEnable()
    {
        ResetRuntimeState();
        liveField = true;
        Physics.AttachCollider(this);
    }

    protected internal override void OnDisable()
    {
        Physics.DetachCollider(this);
        liveField = false;
    }
}
