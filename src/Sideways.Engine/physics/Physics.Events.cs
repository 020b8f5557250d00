using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sideways.Engine;

/// <summary>
/// Lets trigger shapes overlap without a collision response, noting each overlap; every other
/// pair goes to the world's usual edge filter, which keeps bodies from bumping on the inner
/// edges of triangle meshes.
/// </summary>
internal sealed class TriggerFilter : INarrowPhaseFilter
{
    public TriangleEdgeCollisionFilter edges = new();

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        if (shapeA is IColliderShape a && shapeB is IColliderShape b &&
            (a.owner.isTriggerFast || b.owner.isTriggerFast))
        {
            Physics.NoteOverlap(a.owner, b.owner);
            return false;
        }
        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}

/// <summary>Two colliders that touch or overlap, tracked from the step they meet to the step they part.</summary>
internal sealed class PairRecord
{
    public Collider a = null!, b = null!;
    public long key;
    public bool trigger;
    public int seenStep, touchedSteps;

    /// <summary>Whether the enter call went out (contacts wait for the step the solver first pushes on them).</summary>
    public bool entered;
    public readonly Collision forA = new(), forB = new();
}

public static partial class Physics
{
    enum Phase { Enter, Stay, Exit }

    // sized for a race (a car against walls, waypoint gates, props) so that steps do not grow them
    const int ExpectedPairs = 256;
    const int PrewarmedRecords = 32;

    static readonly Dictionary<long, PairRecord> pairs = new(ExpectedPairs);
    static readonly List<PairRecord> activePairs = new(ExpectedPairs);
    static readonly List<PairRecord> pairsToCall = new(ExpectedPairs);
    static readonly List<Phase> phasesToCall = new(ExpectedPairs);
    static readonly Stack<PairRecord> pairPool = new(ExpectedPairs);

    static void PrewarmPairs()
    {
        while (pairPool.Count < PrewarmedRecords) pairPool.Push(new PairRecord());
    }

    static void ForgetEvents()
    {
        pairs.Clear();
        activePairs.Clear();
        pairsToCall.Clear();
        phasesToCall.Clear();
        pairPool.Clear();
    }

    static long PairKey(Collider x, Collider y) =>
        x.id < y.id ? ((long)x.id << 32) | (uint)y.id : ((long)y.id << 32) | (uint)x.id;

    /// <summary>The record of a pair for this step (made when they meet), its per-step data cleared on first touch.</summary>
    static PairRecord Touch(Collider x, Collider y, bool trigger)
    {
        long key = PairKey(x, y);
        if (!pairs.TryGetValue(key, out var rec))
        {
            rec = pairPool.Count > 0 ? pairPool.Pop() : new PairRecord();
            rec.key = key;
            rec.a = x.id < y.id ? x : y;
            rec.b = x.id < y.id ? y : x;
            rec.seenStep = 0;
            rec.touchedSteps = 0;
            rec.entered = false;
            pairs.Add(key, rec);
            activePairs.Add(rec);
        }
        if (rec.seenStep != stepCount)
        {
            rec.seenStep = stepCount;
            rec.touchedSteps++;
            rec.trigger = trigger;
            Prepare(rec.forA, rec.b);
            Prepare(rec.forB, rec.a);
        }
        return rec;
    }

    static void Prepare(Collision c, Collider other)
    {
        c.collider = other;
        c.rigidbody = other.owner;
        c.count = 0;
        c.impulse = Vector3.Zero;
        c.relativeVelocity = Vector3.Zero;
    }

    /// <summary>Called by the narrow phase (inside the world step) for every overlap that involves a trigger.</summary>
    internal static void NoteOverlap(Collider x, Collider y) => Touch(x, y, trigger: true);

    /// <summary>
    /// Adds up, after every sub-step, the impulses the solver gave each contact: a hit is stopped
    /// in the first sub-steps, so the last one alone would miss it.
    /// </summary>
    static void CollectImpulses(Jitter2.TimeStep ts)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var own = bodies[i].body!;
            foreach (var arbiter in own.Contacts)
            {
                var body1 = arbiter.Body1;
                if (body1 != own && body1.Tag is Rigidbody) continue;
                ref var data = ref arbiter.Handle.Data;
                uint used = data.UsageMask & ContactData.MaskContactAll;
                if (used == 0) continue;
                var c1 = OwnerOfShape(data.Key.Key1);
                var c2 = OwnerOfShape(data.Key.Key2);
                if (c1 == null || c2 == null) continue;
                if (BodyOf(c1) != body1) (c1, c2) = (c2, c1);
                Vector3 pushOn2 = Vector3.Zero;
                for (int k = 0; k < 4; k++)
                {
                    if ((used & (1u << k)) == 0) continue;
                    ref var contact = ref ContactAt(ref data, k);
                    pushOn2 += (Vector3)contact.Normal * contact.Impulse;
                }
                if (pushOn2 == Vector3.Zero) continue;
                var rec = Touch(c1, c2, trigger: false);
                bool aIsFirst = ReferenceEquals(rec.a, c1);
                (aIsFirst ? rec.forA : rec.forB).impulse -= pushOn2;
                (aIsFirst ? rec.forB : rec.forA).impulse += pushOn2;
            }
        }
    }

    /// <summary>Turns this step's contacts (the world's arbiters) into pair records with their points.</summary>
    static void CollectContacts()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var own = rb.body!;
            foreach (var arbiter in own.Contacts)
            {
                var body1 = arbiter.Body1;
                var body2 = arbiter.Body2;
                // a contact between two simulated bodies is read once, from its first body's side
                if (body1 != own && body1.Tag is Rigidbody) continue;
                ref var data = ref arbiter.Handle.Data;
                uint used = data.UsageMask & ContactData.MaskContactAll;
                if (used == 0) continue;
                var c1 = OwnerOfShape(data.Key.Key1);
                var c2 = OwnerOfShape(data.Key.Key2);
                if (c1 == null || c2 == null) continue;
                if (BodyOf(c1) != body1) (c1, c2) = (c2, c1);

                var rec = Touch(c1, c2, trigger: false);
                var side1 = ReferenceEquals(rec.a, c1) ? rec.forA : rec.forB;
                var side2 = ReferenceEquals(rec.a, c1) ? rec.forB : rec.forA;
                AddContacts(ref data, used, body1, body2, c1, c2, side1, side2);
            }
        }
    }

    static Jitter2.Dynamics.RigidBody? BodyOf(Collider c) => c.owner?.body ?? c.staticBody;

    static void AddContacts(ref ContactData data, uint used, Jitter2.Dynamics.RigidBody body1,
        Jitter2.Dynamics.RigidBody body2, Collider c1, Collider c2, Collision side1, Collision side2)
    {
        for (int k = 0; k < 4; k++)
        {
            if ((used & (1u << k)) == 0) continue;
            ref var contact = ref ContactAt(ref data, k);
            Vector3 normal = contact.Normal;
            Vector3 p1 = body1.Position + contact.RelativePosition1;
            Vector3 p2 = body2.Position + contact.RelativePosition2;
            var point = (p1 + p2) * 0.5f;
            float separation = Vector3.Dot(p2 - p1, normal);

            if (side1.count == 0 && side2.count == 0)
            {
                // closing speed at the first point, from the velocities the step started with
                var v1 = StepStartVelocityAt(c1, point);
                var v2 = StepStartVelocityAt(c2, point);
                side1.relativeVelocity = v2 - v1;
                side2.relativeVelocity = v1 - v2;
            }
            AddPoint(side1, point, -normal, separation, c1, c2);
            AddPoint(side2, point, normal, separation, c2, c1);
        }
    }

    static void AddPoint(Collision c, Vector3 point, Vector3 normal, float separation, Collider self, Collider other)
    {
        if (c.count >= Collision.MaxContacts) return;
        ref var p = ref c.buffer[c.count++];
        p.point = point;
        p.normal = normal;
        p.separation = separation;
        p.thisCollider = self;
        p.otherCollider = other;
    }

    static Vector3 StepStartVelocityAt(Collider c, Vector3 point)
    {
        var rb = c.owner;
        if (rb == null || rb.body == null) return Vector3.Zero;
        return rb.stepStartVelocity + Vector3.Cross(rb.stepStartAngularVelocity, point - rb.stepStartCenter);
    }

    static ref ContactData.Contact ContactAt(ref ContactData data, int k)
    {
        if (k == 0) return ref data.Contact0;
        if (k == 1) return ref data.Contact1;
        if (k == 2) return ref data.Contact2;
        return ref data.Contact3;
    }

    /// <summary>
    /// Calls enter, stay and exit on both sides of every pair. The list of calls is fixed before
    /// the first one runs, so game code may enable, disable or destroy objects from inside a call.
    /// </summary>
    static void DispatchEvents()
    {
        pairsToCall.Clear();
        phasesToCall.Clear();
        for (int i = activePairs.Count - 1; i >= 0; i--)
        {
            var rec = activePairs[i];
            if (rec.seenStep != stepCount)
            {
                rec.forA.count = rec.forB.count = 0;
                rec.forA.impulse = rec.forB.impulse = Vector3.Zero;
                pairs.Remove(rec.key);
                activePairs.RemoveAt(i);
                // a contact the solver never acted on was no real touch: it ends without calls
                if (rec.entered)
                {
                    pairsToCall.Add(rec);
                    phasesToCall.Add(Phase.Exit);
                }
                else pairPool.Push(rec);
            }
        }
        for (int i = 0; i < activePairs.Count; i++)
        {
            var rec = activePairs[i];
            if (rec.entered)
            {
                pairsToCall.Add(rec);
                phasesToCall.Add(Phase.Stay);
                continue;
            }
            // the world finds a new contact at the end of a step and pushes on it in the next one;
            // the enter call waits for that push so that it carries the impact
            if (!rec.trigger && rec.forA.impulse == Vector3.Zero && rec.touchedSteps < 2) continue;
            rec.entered = true;
            pairsToCall.Add(rec);
            phasesToCall.Add(Phase.Enter);
        }

        for (int i = 0; i < pairsToCall.Count; i++)
        {
            var rec = pairsToCall[i];
            var phase = phasesToCall[i];
            if (rec.trigger)
            {
                SendTrigger(rec.a, rec.forB.rigidbody, rec.b, phase);
                SendTrigger(rec.b, rec.forA.rigidbody, rec.a, phase);
            }
            else
            {
                SendCollision(rec.a, rec.forB.rigidbody, rec.forA, phase);
                SendCollision(rec.b, rec.forA.rigidbody, rec.forB, phase);
            }
        }
        for (int i = 0; i < pairsToCall.Count; i++)
            if (phasesToCall[i] == Phase.Exit) pairPool.Push(pairsToCall[i]);
        pairsToCall.Clear();
        phasesToCall.Clear();
    }

    static void SendTrigger(Collider receiver, Rigidbody? receiverBody, Collider other, Phase phase)
    {
        var go = receiver.gameObject;
        CallTrigger(go, other, phase);
        if (receiverBody != null && receiverBody.gameObject != go) CallTrigger(receiverBody.gameObject, other, phase);
    }

    static void SendCollision(Collider receiver, Rigidbody? receiverBody, Collision collision, Phase phase)
    {
        var go = receiver.gameObject;
        CallCollision(go, collision, phase);
        if (receiverBody != null && receiverBody.gameObject != go) CallCollision(receiverBody.gameObject, collision, phase);
    }

    static void CallTrigger(GameObject go, Collider other, Phase phase)
    {
        if (!Object.IsAlive(go) || !go.activeInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                if (phase == Phase.Enter) c.OnTriggerEnter(other);
                else if (phase == Phase.Stay) c.OnTriggerStay(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                EngineLoop.ReportException(e);
            }
        }
    }

    static void CallCollision(GameObject go, Collision collision, Phase phase)
    {
        if (!Object.IsAlive(go) || !go.activeInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                if (phase == Phase.Enter) c.OnCollisionEnter(collision);
                else if (phase == Phase.Stay) c.OnCollisionStay(collision);
                else c.OnCollisionExit(collision);
            }
            catch (Exception e)
            {
                EngineLoop.ReportException(e);
            }
        }
    }
}
