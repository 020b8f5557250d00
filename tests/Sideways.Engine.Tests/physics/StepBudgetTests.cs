using System.Numerics;

namespace Sideways.Engine.Tests.PhysicsLayer;

/// <summary>Counts calls without keeping anything, so it allocates nothing per step.</summary>
internal sealed class CallCounter : Component
{
    public int enters, stays, exits, triggerEnters, triggerStays, triggerExits, contactPoints;
    protected internal override void OnCollisionEnter(Collision c) { enters++; contactPoints += c.contactCount; }
    protected internal override void OnCollisionStay(Collision c) { stays++; contactPoints += c.contacts.Length; }
    protected internal override void OnCollisionExit(Collision c) => exits++;
    protected internal override void OnTriggerEnter(Collider other) => triggerEnters++;
    protected internal override void OnTriggerStay(Collider other) => triggerStays++;
    protected internal override void OnTriggerExit(Collider other) => triggerExits++;
}

public sealed class StepBudgetTests : PhysicsTest
{
    /// <summary>
    /// A small track: mesh ground, a ring of wall boxes round the car's 20 m circle (centred at
    /// x = −20), a trigger gate across the circle, the circling spring car and a crate pile.
    /// </summary>
    static (Rigidbody car, List<Rigidbody> crates, CallCounter counter) BuildScene()
    {
        MeshGround(200f, 20);
        for (int i = 0; i < 40; i++)
        {
            float a = i * MathF.Tau / 40f;
            var wall = StaticBox(new Vector3(-20f + MathF.Cos(a) * 30f, 0.75f, MathF.Sin(a) * 30f), new Vector3(0.5f, 1.5f, 4.9f));
            wall.transform.rotation = MathX.Euler(0f, -a * MathX.Rad2Deg, 0f);
        }
        var gate = StaticBox(new Vector3(0f, 1f, -8f), new Vector3(8f, 2f, 1f), "gate");
        gate.isTrigger = true;
        var counter = gate.gameObject.AddComponent<CallCounter>();

        var car = SpringCar.Create(new Vector3(0f, 1.2f, 0f));
        car.gameObject.AddComponent<CallCounter>();
        var crates = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            var crate = Box(new Vector3(8f + (i % 2) * 1.1f, 0.5f + (i / 2) * 1.05f, 5f), Vector3.One, 20f, "crate" + i);
            crate.gameObject.AddComponent<CallCounter>();
            crates.Add(crate);
        }
        return (car, crates, counter);
    }

    [Fact]
    public void Steps_allocate_nothing_once_warmed_up()
    {
        var (car, crates, gate) = BuildScene();
        // the world's own pools grow while the car meets walls, the gate and crates for the first time
        Seconds(30f);
        int gateCalls = gate.triggerEnters + gate.triggerStays + gate.triggerExits;
        var crateCounter = crates[0].GetComponent<CallCounter>()!;
        int crateStays = crateCounter.stays;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // the measured steps did run ray casts, trigger calls and contact calls
        Assert.True(gate.triggerEnters + gate.triggerStays + gate.triggerExits > gateCalls, "the car never crossed the gate");
        Assert.True(crateCounter.stays >= crateStays + 1000, "the crates stopped touching");
        Assert.InRange(car.transform.position.Y, 0.5f, 2f);
        var p = car.transform.position;
        Assert.InRange(MathF.Sqrt((p.X + 20f) * (p.X + 20f) + p.Z * p.Z), 18f, 22f);
    }

    /// <summary>Notes every collider whose contact with this object began, and the trigger enters.</summary>
    sealed class MetCounter : Component
    {
        public readonly HashSet<Collider> met = new();
        public int triggerEnters;
        protected internal override void OnCollisionEnter(Collision c) => met.Add(c.collider);
        protected internal override void OnTriggerEnter(Collider other) => triggerEnters++;
    }

    [Fact]
    public void First_contacts_with_ground_walls_and_a_gate_allocate_nothing()
    {
        // a box dropped onto mesh ground slides through a trigger gate into a row of walls and along
        // them: every contact and overlap is a first one, with bodies the world has never paired
        MeshGround(200f, 20);
        for (int i = 0; i < 12; i++) StaticBox(new Vector3(12f, 0.75f, -20f + i * 5f), new Vector3(0.5f, 1.5f, 4.9f), "wall" + i);
        var gate = StaticBox(new Vector3(7f, 1f, 2f), new Vector3(1f, 2f, 8f), "gate");
        gate.isTrigger = true;
        var gateCounter = gate.gameObject.AddComponent<MetCounter>();
        var box = Box(new Vector3(0f, 3f, 0f), new Vector3(1.8f, 1.2f, 4.2f), 1200f, "car");
        var counter = box.gameObject.AddComponent<MetCounter>();
        counter.met.EnsureCapacity(64);
        var slide = new Vector3(9f, 0f, 5f);
        box.velocity = slide;
        // the world is made and takes its first steps in the air, touching nothing yet
        Frames(3);
        Assert.Empty(counter.met);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // once at the walls it leans on them lightly and scrapes along the row
            var v = box.velocity;
            float push = box.transform.position.X > 10f ? 1f : slide.X;
            box.velocity = new Vector3(push, v.Y, slide.Z);
            EngineLoop.Frame(0.02f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int walls = 0;
        foreach (var c in counter.met) if (c.name.StartsWith("wall", StringComparison.Ordinal)) walls++;
        Assert.Contains(counter.met, c => c is MeshCollider);
        Assert.True(walls >= 3, $"the box met {walls} walls");
        Assert.Equal(1, gateCounter.triggerEnters);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Two_identical_runs_end_in_identical_states()
    {
        var first = RunAndRecord();
        ResetEngine();
        var second = RunAndRecord();
        Assert.Equal(first.Length, second.Length);
        for (int i = 0; i < first.Length; i++) Assert.True(first[i] == second[i], $"value {i}: {first[i]} vs {second[i]}");
    }

    float[] RunAndRecord()
    {
        var (car, crates, gate) = BuildScene();
        car.transform.position = new Vector3(0f, 1.2f, 0f);
        Seconds(8f);
        var values = new List<float>();
        foreach (var rb in crates.Prepend(car))
        {
            var p = rb.transform.position; var r = rb.transform.rotation; var v = rb.velocity; var w = rb.angularVelocity;
            values.AddRange(new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z });
        }
        values.Add(gate.triggerEnters);
        values.Add(car.GetComponent<CallCounter>()!.contactPoints);
        return values.ToArray();
    }

    void ResetEngine()
    {
        EngineLoop.Reset();
        SceneManager.Register("test", 0, () => { });
        SceneManager.LoadScene("test");
        EngineLoop.Frame(0.02f);
    }
}
