using System.Numerics;

namespace Sideways.Engine.Tests.PhysicsLayer;

public sealed class RigidbodyTests : PhysicsTest
{
    [Fact]
    public void Falling_body_follows_free_fall_until_it_lands()
    {
        Ground();
        var rb = Box(new Vector3(0f, 20.5f, 0f), Vector3.One);
        Seconds(1f);
        // 20 m of free fall take 2 s: after 1 s the drop is g/2 = 4.9 m (time stepping rounds it slightly)
        Assert.InRange(20.5f - rb.transform.position.Y, 4.7f, 5.1f);
        Assert.InRange(rb.velocity.Y, -10.0f, -9.6f);
        Seconds(4f);
        Assert.InRange(rb.transform.position.Y, 0.47f, 0.51f);
        Assert.True(rb.velocity.Length() < 0.01f);
    }

    [Fact]
    public void Stack_of_boxes_comes_to_rest_in_place()
    {
        Ground();
        var boxes = new Rigidbody[4];
        for (int i = 0; i < boxes.Length; i++)
            boxes[i] = Box(new Vector3(0f, 0.5f + i * 1.01f, 0f), Vector3.One, 10f, "box" + i);
        Seconds(5f);
        for (int i = 0; i < boxes.Length; i++)
        {
            var p = boxes[i].transform.position;
            Assert.InRange(p.Y, 0.5f + i - 0.05f, 0.5f + i + 0.03f);
            Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0f, 0.02f);
            Assert.True(boxes[i].velocity.Length() < 0.02f, $"box {i} still moves at {boxes[i].velocity}");
        }
    }

    [Fact]
    public void Bodies_never_fall_asleep()
    {
        Ground();
        var rb = Box(new Vector3(0f, 0.5f, 0f), Vector3.One);
        Seconds(3f);
        // a sleeping body would ignore this push
        rb.AddForce(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange);
        Frames(1);
        Assert.True(rb.transform.position.Z > 0.005f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 100f, 10f, 0.2f)]
    [InlineData(ForceMode.Acceleration, 10f, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 2f, 10f, 0.2f)]
    [InlineData(ForceMode.VelocityChange, 0.2f, 10f, 0.2f)]
    public void Force_modes_change_velocity_in_the_step_they_are_added_before(ForceMode mode, float amount, float mass,
        float expectedSpeed)
    {
        var rb = Box(Vector3.Zero, Vector3.One, mass);
        rb.useGravity = false;
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        Frames(1);
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
        Frames(1);
        // forces act for one step only; impulses once
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
    }

    [Fact]
    public void Force_added_in_FixedUpdate_acts_in_the_same_step()
    {
        var rb = Box(Vector3.Zero, Vector3.One, 2f);
        rb.useGravity = false;
        var pusher = rb.gameObject.AddComponent<Pusher>();
        pusher.force = new Vector3(0f, 0f, -4f);
        Frames(1);
        Assert.Equal(-0.04f, rb.velocity.Z, 4);
        Frames(9);
        Assert.Equal(-0.4f, rb.velocity.Z, 4);
    }

    sealed class Pusher : Component
    {
        public Vector3 force;
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(force);
    }

    [Fact]
    public void Force_off_centre_turns_the_body_and_point_velocity_matches()
    {
        var rb = Box(Vector3.Zero, new Vector3(2f, 1f, 1f), 6f);
        rb.useGravity = false;
        rb.angularDrag = 0f;
        // 1 N·s at the +X end, pushing +Z: τ = r × F = (1,0,0) × (0,0,1) = (0,−1,0)
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        var spin = rb.angularVelocity;
        // box 2×1×1 of 6 kg: Ix = m(y² + z²)/12 = 1, Iy = Iz = m(x² + z²)/12 = 2.5
        Assert.Equal(-1f / 2.5f, spin.Y, 4);
        Assert.Equal(1f / 6f, rb.velocity.Z, 4);
        var tip = rb.GetPointVelocity(new Vector3(1f, 0f, 0f));
        Assert.Equal(1f / 6f + 0.4f, tip.Z, 4);
        Assert.Equal(new Vector3(1f, 2.5f, 2.5f), rb.inertiaTensor, new Near(1e-3f));
    }

    [Fact]
    public void Torque_from_an_off_centre_force_acts_in_its_step_about_world_axes_of_a_turned_body()
    {
        // the long axis of a 2 × 1 × 1 box turned to point along Z: its small inertia (1) is now about Z
        var rb = Box(Vector3.Zero, new Vector3(2f, 1f, 1f), 6f);
        rb.useGravity = false;
        rb.angularDrag = 0f;
        rb.transform.rotation = MathX.Euler(0f, 90f, 0f);
        Frames(1);
        // 10 N up at 1 m along world X for one step: τ = (1,0,0) × (0,10,0) = (0,0,10) about the long axis
        rb.AddForceAtPosition(new Vector3(0f, 10f, 0f), new Vector3(1f, 0f, 0f));
        Frames(1);
        Assert.Equal(10f * 0.02f / 1f, rb.angularVelocity.Z, 2);
        Assert.Equal(10f * 0.02f / 6f, rb.velocity.Y, 4);

        // a pure torque about world Y meets the large inertia (2.5)
        rb.angularVelocity = Vector3.Zero;
        rb.AddTorque(new Vector3(0f, 5f, 0f));
        Frames(1);
        Assert.Equal(5f * 0.02f / 2.5f, rb.angularVelocity.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 2f)]
    public void Drag_takes_the_expected_share_of_speed_per_second(float drag, float angularDrag)
    {
        var rb = Box(Vector3.Zero, Vector3.One);
        rb.useGravity = false;
        rb.drag = drag;
        rb.angularDrag = angularDrag;
        rb.velocity = new Vector3(10f, 0f, 0f);
        rb.angularVelocity = new Vector3(0f, 1f, 0f);
        Seconds(1f);
        // each step keeps 1 / (1 + drag · dt)
        Assert.Equal(10f * MathF.Pow(1f / (1f + drag * 0.02f), 50), rb.velocity.X, 2);
        Assert.Equal(MathF.Pow(1f / (1f + angularDrag * 0.02f), 50), rb.angularVelocity.Y, 2);
    }
}
