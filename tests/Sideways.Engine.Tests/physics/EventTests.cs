/*
 * Checks which trigger and contact calls reach components when bodies meet, how often, in what
 * order and with what data. A test builds a scene with the PhysicsTest helpers, attaches a
 * listener component, runs the engine and then reads what the listener stored. CallRecorder keeps
 * names and collision data, OrderLog keeps the sequence of calls within a frame, and Thrower fails
 * on purpose. The two logs only grow, so counts cover the whole run unless a test clears the list.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.PhysicsLayer;

/// <summary>Notes every trigger and contact call it receives, with what it was told.</summary>
internal sealed class CallRecorder : Component
{
    public readonly List<string> calls = new();
    public readonly List<Collider> triggerOthers = new();
    /// <summary>
    /// Gets one entry per collision call, in call order. As long as no trigger call is recorded, an
    /// index into calls is also valid here, and the contact test relies on that.
    /// </summary>
    public readonly List<(string kind, GameObject other, Vector3 normal, int contacts, Vector3 relative, Vector3 impulse, Transform root)> hits = new();

    protected internal override void OnTriggerEnter(Collider other) { calls.Add("trigger enter " + other.name); triggerOthers.Add(other); }
    protected internal override void OnTriggerStay(Collider other) => calls.Add("trigger stay " + other.name);
    protected internal override void OnTriggerExit(Collider other) => calls.Add("trigger exit " + other.name);
    protected internal override void OnCollisionEnter(Collision c) => Note("enter", c);
    protected internal override void OnCollisionStay(Collision c) => Note("stay", c);
    protected internal override void OnCollisionExit(Collision c) => Note("exit", c);

    /// <summary>
    /// Takes the values out of the collision at once, so tests can compare them after the run. A
    /// call may carry no contacts, as the exit does, so the first one is read only when it exists
    /// and the normal is otherwise zero.
    /// </summary>
    void Note(string kind, Collision c)
    {
        calls.Add("collision " + kind + " " + c.gameObject.name);
        var normal = c.contactCount > 0 ? c.contacts[0].normal : Vector3.Zero;
        hits.Add((kind, c.gameObject, normal, c.contactCount, c.relativeVelocity, c.impulse, c.transform.root));
    }

    public int Count(string call) => calls.FindAll(c => c == call).Count;
}

public sealed class EventTests : PhysicsTest
{
    /// <summary>
    /// The two boxes overlap while the car's centre is within 0.5 + 1 = 1.5 m of z = 0. From z = -6
    /// at 5 m/s that begins after 0.9 s and ends after 1.5 s; the run ends near z = 9, well past
    /// the exit.
    /// </summary>
    [Fact]
    public void Body_passing_through_a_trigger_gets_enter_stay_exit_once_each_on_both_sides()
    {
        var zone = StaticBox(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), "zone");
        zone.isTrigger = true;
        var zoneCalls = zone.gameObject.AddComponent<CallRecorder>();

        var car = Box(new Vector3(0f, 1f, -6f), Vector3.One, 100f, "car");
        car.useGravity = false;
        car.velocity = new Vector3(0f, 0f, 5f);
        var carCalls = car.gameObject.AddComponent<CallRecorder>();

        Seconds(3f);

        foreach (var (rec, other) in new[] { (zoneCalls, "car"), (carCalls, "zone") })
        {
            Assert.Equal(1, rec.Count("trigger enter " + other));
            Assert.Equal(1, rec.Count("trigger exit " + other));
            int stays = rec.Count("trigger stay " + other);
            // inside while the 1 m box overlaps the 2 m zone: 3 m of travel at 5 m/s is 0.6 s = 30 steps
            Assert.InRange(stays, 26, 31);
            Assert.Equal("trigger enter " + other, rec.calls[0]);
            Assert.Equal("trigger exit " + other, rec.calls[^1]);
        }
        Assert.Same(car.GetComponent<BoxCollider>(), zoneCalls.triggerOthers[0]);
        // no collision response: the body kept its speed and went through
        Assert.Equal(5f, car.velocity.Z, 3);
        Assert.True(car.transform.position.Z > 8f);
        Assert.DoesNotContain(zoneCalls.calls, c => c.StartsWith("collision"));
    }

    /// <summary>
    /// The car object has a body but no collider, the bumper a collider but no body. The call must
    /// arrive once at both objects, because the collider attaches to the body of its parent.
    /// </summary>
    [Fact]
    public void Trigger_calls_reach_the_body_object_of_a_child_collider()
    {
        var zone = StaticBox(new Vector3(0f, 0f, 0f), new Vector3(4f, 4f, 4f), "zone");
        zone.isTrigger = true;
        var car = new GameObject("car");
        car.transform.position = new Vector3(0f, 0f, 1f);
        var rb = car.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var bodyRec = car.AddComponent<CallRecorder>();
        var part = new GameObject("bumper", car.transform);
        part.transform.localPosition = new Vector3(0f, 0f, -1f);
        part.AddComponent<BoxCollider>();
        var partRec = part.AddComponent<CallRecorder>();

        Frames(2);

        Assert.Equal(1, bodyRec.Count("trigger enter zone"));
        Assert.Equal(1, partRec.Count("trigger enter zone"));
        Assert.Same(rb, part.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    /// <summary>
    /// Switching the collider off must end the overlap although nothing moved, and switching it on
    /// starts a new one. That gives two enters but a single exit, since the second overlap is still
    /// running when the test ends.
    /// </summary>
    [Fact]
    public void Disabling_a_collider_inside_a_trigger_ends_the_overlap_with_one_exit()
    {
        var zone = StaticBox(Vector3.Zero, new Vector3(4f, 4f, 4f), "zone");
        zone.isTrigger = true;
        var rec = zone.gameObject.AddComponent<CallRecorder>();
        var rb = Box(Vector3.Zero, Vector3.One, 1f, "crate");
        rb.useGravity = false;
        Frames(3);
        rb.GetComponent<BoxCollider>()!.enabled = false;
        Frames(3);
        rb.GetComponent<BoxCollider>()!.enabled = true;
        Frames(1);
        Assert.Equal(2, rec.Count("trigger enter crate"));
        Assert.Equal(1, rec.Count("trigger exit crate"));
    }

    /// <summary>
    /// 60 km/h is 16.7 m/s or 0.33 m per step, more than the wall's 0.3 m thickness. The front has
    /// 9.85 - 2.1 = 7.75 m to go, so the hit comes after about 0.47 s. The momentum is 1200 · 16.7
    /// = 20000 N·s, which puts the accepted impulse between 16000 and 22000.
    /// </summary>
    [Fact]
    public void Box_hitting_a_wall_at_60_kmh_stops_at_it_and_gets_contact_calls()
    {
        var wall = StaticBox(new Vector3(0f, 1f, 10f), new Vector3(10f, 2f, 0.3f), "wall");
        var wallRec = wall.gameObject.AddComponent<CallRecorder>();
        var car = Box(new Vector3(0f, 0.75f, 0f), new Vector3(1.8f, 1.4f, 4.2f), 1200f, "car");
        var root = new GameObject("car root");
        car.transform.SetParent(root.transform);
        var carRec = car.gameObject.AddComponent<CallRecorder>();
        car.useGravity = false;
        car.velocity = new Vector3(0f, 0f, 60f / 3.6f);

        Seconds(2f);

        // the front (z + 2.1) never passes the wall's near face at 9.85
        Assert.InRange(car.transform.position.Z + 2.1f, 9.3f, 9.9f);
        Assert.True(car.velocity.Z < 1f);

        // Find returns a default tuple when nothing matches, so a null other means that no such
        // enter was recorded.
        var enter = carRec.hits.Find(h => h.kind == "enter" && h.other == wall.gameObject);
        Assert.NotNull(enter.other);
        Assert.True(enter.contacts > 0);
        Assert.True(enter.normal.Z < -0.9f, $"normal {enter.normal} should push the car back");
        // closing speed at impact, seen from the car: the wall comes at it
        Assert.InRange(enter.relative.Z, -60f / 3.6f - 0.5f, -60f / 3.6f + 2f);
        // the wall takes the momentum out in the step of the hit: about m·v
        Assert.InRange(-enter.impulse.Z, 0.8f * 1200f * 60f / 3.6f, 1.1f * 1200f * 60f / 3.6f);

        var wallEnter = wallRec.hits.Find(h => h.kind == "enter");
        Assert.Same(car.gameObject, wallEnter.other);
        Assert.Same(root.transform, wallEnter.root);
        Assert.True(wallEnter.normal.Z > 0.9f);
        Assert.Equal(1, carRec.Count("collision enter wall"));
    }

    /// <summary>
    /// At 60 km/h the ball moves 0.33 m per step, while ball and sheet together are only 0.25 m
    /// deep, so a step can carry it across without an overlap. The test demands a stop and one
    /// enter with continuousCollision off as well as on.
    /// </summary>
    [Theory]
    [InlineData(60f / 3.6f, false)]
    [InlineData(60f / 3.6f, true)]
    [InlineData(100f, true)]    // 2 m per step against a 5 cm sheet: only the sweep catches it
    public void Small_fast_ball_does_not_tunnel_through_a_thin_wall(float speed, bool continuous)
    {
        StaticBox(new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.05f), "sheet");
        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>().radius = 0.1f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.continuousCollision = continuous;
        rb.velocity = new Vector3(0f, 0f, speed);
        var rec = ball.AddComponent<CallRecorder>();
        Seconds(1f);
        Assert.True(rb.transform.position.Z < 5f, $"ball at {rb.transform.position.Z}");
        Assert.Equal(1, rec.Count("collision enter sheet"));
    }

    /// <summary>
    /// The crate starts 0.1 m above the ground and needs about 0.14 s, or 7 steps, to land. Of the
    /// 50 steps in the first second that leaves one enter and some 42 stays.
    /// </summary>
    [Fact]
    public void Contact_calls_run_enter_then_stay_then_exit_when_the_body_leaves()
    {
        Ground();
        var rb = Box(new Vector3(0f, 0.6f, 0f), Vector3.One, 5f, "crate");
        var rec = rb.gameObject.AddComponent<CallRecorder>();
        Seconds(1f);
        Assert.Equal("collision enter ground", rec.calls[0]);
        Assert.Equal(1, rec.Count("collision enter ground"));
        // every step from the enter to the end of the second is a stay
        int enterStep = rec.calls.Count - rec.Count("collision stay ground");
        Assert.Equal(1, enterStep);
        Assert.InRange(rec.Count("collision stay ground"), 38, 45);
        var resting = rec.hits[^1];
        Assert.Equal(4, resting.contacts);
        Assert.True(resting.normal.Y > 0.99f);
        // resting: the ground carries the weight, m·g·dt of impulse per step
        Assert.Equal(5f * 9.81f * 0.02f, resting.impulse.Y, 1);

        // After 0.5 s the crate still rises at about 8 - 9.81 · 0.5 = 3.1 m/s, so no new landing
        // follows the exit.
        rb.velocity = new Vector3(0f, 8f, 0f);
        Seconds(0.5f);
        Assert.Equal(1, rec.Count("collision exit ground"));
        Assert.Equal(0, rec.hits[rec.calls.IndexOf("collision exit ground")].contacts);
    }

    /// <summary>
    /// With rethrowing off, the exception from Thrower is counted in exceptionCount and the run
    /// goes on. The recorder sits on the same object and must still get its enter call.
    /// </summary>
    [Fact]
    public void Exception_in_a_call_is_reported_and_the_other_receivers_still_run()
    {
        EngineLoop.rethrowExceptions = false;
        Ground();
        var rb = Box(new Vector3(0f, 0.6f, 0f), Vector3.One, 5f, "crate");
        rb.gameObject.AddComponent<Thrower>();
        var rec = rb.gameObject.AddComponent<CallRecorder>();
        Seconds(0.5f);
        Assert.Equal(1, rec.Count("collision enter ground"));
        Assert.True(EngineLoop.exceptionCount >= 1);
    }

    sealed class Thrower : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    sealed class OrderLog : Component
    {
        public readonly List<string> order = new();
        /// <summary>
        /// Keeps the routine to one instance. Without it each fixed update would start another
        /// endless AfterStep, and the log would hold several entries per step.
        /// </summary>
        bool waiting;
        protected internal override void FixedUpdate()
        {
            order.Add("fixed update");
            if (!waiting) { waiting = true; StartCoroutine(AfterStep()); }
        }
        protected internal override void OnTriggerStay(Collider other) => order.Add("trigger stay");
        protected internal override void Update() => order.Add("update");
        System.Collections.IEnumerator AfterStep()
        {
            while (true)
            {
                yield return new WaitForFixedUpdate();
                order.Add("after physics step");
            }
        }
    }

    [Fact]
    public void Calls_come_after_the_world_step_and_before_routines_waiting_for_it()
    {
        var zone = StaticBox(Vector3.Zero, new Vector3(4f, 4f, 4f), "zone");
        zone.isTrigger = true;
        var rb = Box(Vector3.Zero, Vector3.One, 1f, "crate");
        rb.useGravity = false;
        var calls = rb.gameObject.AddComponent<OrderLog>();
        // These frames get the trigger enter and the start of the routine out of the way. After
        // the clear, one frame holds a single pass of the steady sequence.
        Frames(3);
        calls.order.Clear();
        Frames(1);
        Assert.Equal(new[] { "fixed update", "trigger stay", "after physics step", "update" }, calls.order);
    }
}
