using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

/// <summary>
/// The world makes its contact bookkeeping on first need: the penetration solver's scratch
/// polytope at the first overlap, an arbiter and a slot in its pair table per new contact until
/// removed ones can be reused, its dispatch lists at the first contacts that begin and end, a
/// contact set per body at that body's first contact. Left alone, all of that lands in the frame
/// where a car first touches a gate or a wall; here it is made while the level loads instead.
/// </summary>
public static partial class Physics
{
    /// <summary>
    /// Contacts the new world takes in and drops once, so that it can hold this many at once
    /// without making more. Its pair table is split in shards chosen by a hash that changes from
    /// run to run; this many leaves no shard empty.
    /// </summary>
    internal const int PrewarmedArbiters = 256;

    /// <summary>Contacts reserved on a body of one shape (a wall meets every shape of a car at once).</summary>
    internal const int SingleShapeContacts = 8;

    /// <summary>Contacts reserved on a body of many shapes (a road mesh, a car body).</summary>
    internal const int ManyShapeContacts = 64;

    // far above any id the world hands out, so they never meet a real pair
    const ulong PrewarmKeyBase = ulong.MaxValue - 2 * PrewarmedArbiters;

    static readonly JVector[] prewarmCorners =
    {
        new(-2f, 0.5f, -2f), new(2f, 0.5f, -2f), new(-2f, 0.5f, 2f), new(2f, 0.5f, 2f),
    };

    static readonly int[] prewarmTriangles = { 0, 2, 1, 1, 2, 3 };

    static bool contactSetReachable = true;

    /// <summary>Runs every first-contact path of a new, empty world once; the world is empty again afterwards.</summary>
    static void PrewarmWorld(World w)
    {
        // the scratch polytope belongs to the stepping thread, and this is the thread that steps
        NarrowPhase.MprEpa(new BoxShape(1f), new BoxShape(1f), JQuaternion.Identity, new JVector(0.5f, 0.25f, 0.125f),
            out _, out _, out _, out float _);

        // a box resting on a box and on two triangles: contact manifold, triangle edge filter,
        // contacts that begin and end
        var floor = w.CreateRigidBody();
        floor.AddShape(new BoxShape(4f, 1f, 4f), MassInertiaUpdateMode.Preserve);
        floor.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(prewarmCorners, prewarmTriangles)),
            MassInertiaUpdateMode.Preserve);
        floor.MotionType = MotionType.Static;
        var box = w.CreateRigidBody();
        box.AddShape(new BoxShape(1f));
        box.Position = new JVector(0f, 0.98f, 0f);

        // contacts without points: the next step takes them in, the one after finds them broken
        // and drops them into the world's pool
        for (int i = 0; i < PrewarmedArbiters; i++)
        {
            ulong key = PrewarmKeyBase + 2 * (ulong)i;
            w.GetOrCreateArbiter(key, key + 1, w.NullBody, w.NullBody, out _);
        }
        w.Step(Time.FixedStep, false);
        w.Step(Time.FixedStep, false);
        w.Remove(box);
        w.Remove(floor);

        // the runtime makes the comparer for the pair keys at the first lookup
        pairs.TryGetValue(0L, out _);
    }

    /// <summary>Gives a new body's contact set room for <paramref name="count"/> contacts, so its first contacts add nothing.</summary>
    static void ReserveContacts(JBody body, int count)
    {
        if (!contactSetReachable) return;
        try
        {
            ContactSet(body).EnsureCapacity(count);
        }
        catch (MissingMemberException e)
        {
            // another physics version keeps its contacts elsewhere: they are then made at first contact
            contactSetReachable = false;
            Debug.LogWarning($"Physics: a body's contact set cannot be reserved ({e.Message}); first contacts will allocate.");
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactSet(JBody body);
}
