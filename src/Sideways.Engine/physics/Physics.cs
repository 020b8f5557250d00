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
        PrewarmWorld(w);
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
}
