/*
 * Checks how a rigid body's simulated pose, its transform and its drawn pose relate, and how
 * bodies gain, lose and share colliders. The physics runs in fixed steps of 0.02 s while frames
 * may be shorter, so the transform holds the result of the latest step and the interpolated pose
 * trails between the last two. Tests build a scene with helpers from PhysicsTest, advance it with
 * Frames or Seconds, and compare positions within tolerances that allow for contact and rounding
 * errors.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.PhysicsLayer;

public sealed class BodyPoseTests : PhysicsTest
{
    [Fact]
    public void Setting_the_transform_teleports_the_body_without_smearing_the_drawn_pose()
    {
        Ground();
        var rb = Box(new Vector3(0f, 0.5f, 0f), Vector3.One, 10f);
        // Lets the box settle first, so the jump starts from a body with a step history that could
        // smear the drawn pose.
        Seconds(0.5f);
        rb.transform.position = new Vector3(50f, 3.5f, -20f);
        rb.transform.rotation = MathX.Euler(0f, 90f, 0f);
        Frames(1, 0.01f); // half a step: no physics yet

        // a ray cast sees the body at its new place once a step ran
        Frames(1, 0.01f);
        // The box centre is at 3.5 with a half height of 0.5, so its top is at 4.0, less the small
        // drop of one step.
        Assert.True(Physics.Raycast(new Vector3(50f, 10f, -20f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(rb, hit.rigidbody);
        Assert.InRange(hit.point.Y, 3.9f, 4.0f);
        // interpolation starts at the new place, not on the way from the old one
        Assert.InRange(Vector3.Distance(rb.interpolatedPosition, new Vector3(50f, 3.5f, -20f)), 0f, 0.05f);
        Seconds(2f);
        // The box falls to the ground at its new place and rests at its half height, 0.5.
        Assert.InRange(rb.transform.position.Y, 0.45f, 0.51f);
        Assert.InRange(rb.transform.position.X, 49.99f, 50.01f);
    }

    [Fact]
    public void Interpolated_pose_lies_between_the_last_two_steps()
    {
        var rb = Box(Vector3.Zero, Vector3.One);
        rb.useGravity = false;
        rb.velocity = new Vector3(10f, 0f, 0f);
        // At 10 m/s a step covers 0.2 m, so after three steps the body is at about 0.6 and was at
        // 0.4 one step before.
        Frames(3);
        float last = rb.transform.position.X;
        // a quarter of a step later the drawn pose is a quarter of the way from the previous step
        Frames(1, 0.005f);
        Assert.Equal(last, rb.transform.position.X, 5);
        // The frame added 0.005 s of a 0.02 s step, so the drawn X is 0.4 + 0.25 × 0.2 = 0.45,
        // while the transform stays at 0.6.
        Assert.Equal(last - 0.2f + 0.05f, rb.interpolatedPosition.X, 3);
        var child = new GameObject("wheel", rb.transform);
        child.transform.localPosition = new Vector3(0f, -1f, 0f);
        // The child's local offset is applied to the drawn body pose, so wheels stay attached to
        // the body on screen.
        var drawn = rb.GetInterpolatedMatrix(child.transform).Translation;
        Assert.Equal(new Vector3(last - 0.15f, -1f, 0f), drawn, new Near(1e-3f));
    }

    [Fact]
    public void Kinematic_body_moves_to_its_targets_and_pushes_dynamic_bodies()
    {
        Ground();
        var crate = Box(new Vector3(3f, 0.5f, 0f), Vector3.One, 5f, "crate");
        var pusher = Box(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 4f), 1f, "pusher");
        pusher.isKinematic = true;
        // Mover sets a new target in each fixed step: 2 m/s for 2 s takes the pusher from x 0 to x
        // 4.
        var mover = pusher.gameObject.AddComponent<Mover>();
        mover.speed = 2f;
        Seconds(2f);
        // the pusher is where its targets put it, not dropped by gravity nor stopped by the crate
        Assert.Equal(4f, pusher.transform.position.X, 2);
        Assert.Equal(1f, pusher.transform.position.Y, 3);
        // The pusher's front face ends at 4 + 0.5, so the crate's centre must be at least another
        // 0.5 further, about 5.
        Assert.True(crate.transform.position.X > 4.9f, $"crate at {crate.transform.position.X}");
        // forces do nothing to it
        pusher.AddForce(new Vector3(0f, 1e6f, 0f));
        // With no new target the body must stop, not coast on at the speed of its last move.
        mover.speed = 0f;
        Frames(5);
        Assert.Equal(1f, pusher.transform.position.Y, 3);
        Assert.Equal(Vector3.Zero, pusher.velocity);

        // a turn target is reached in one step, and the body stops turning there
        var target = MathX.Euler(0f, 30f, 0f);
        pusher.MoveRotation(target);
        Frames(1);
        Assert.True(MathX.Angle(pusher.transform.rotation, target) < 0.1f);
        // Three more steps without a target would show any spin left over from the 30° turn.
        Frames(3);
        Assert.True(MathX.Angle(pusher.transform.rotation, target) < 0.1f);
        Assert.Equal(Vector3.Zero, pusher.angularVelocity);
    }

    sealed class Mover : Component
    {
        public float speed;
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // The target is one step's travel ahead of the current position, 0.04 m at speed 2. At
            // speed 0 no target is set, which leaves the body to the physics.
            if (speed != 0f) rb.MovePosition(rb.position + new Vector3(speed * Time.fixedDeltaTime, 0f, 0f));
        }
    }

    [Fact]
    public void Colliders_on_children_form_one_body_with_a_shifted_centre_of_mass()
    {
        var car = new GameObject("car");
        car.transform.position = new Vector3(0f, 5f, 0f);
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 100f;
        rb.useGravity = false;
        var front = new GameObject("front", car.transform);
        front.transform.localPosition = new Vector3(0f, 0f, -2f);
        front.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 2f);
        var back = new GameObject("back", car.transform);
        back.transform.localPosition = new Vector3(0f, 0f, 1f);
        back.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
        var sensor = new GameObject("sensor", car.transform);
        sensor.AddComponent<BoxCollider>().isTrigger = true; // adds no mass

        Assert.Equal(3, rb.colliderCount);
        // volumes 4 and 8 at z −2 and +1: centre at z = 0
        Assert.Equal(Vector3.Zero, rb.centerOfMass, new Near(1e-4f));
        // An assigned centre replaces the one worked out from the colliders. In the world it is
        // the body's position plus this offset: 5 − 0.3 = 4.7 high and 0.5 along Z.
        rb.centerOfMass = new Vector3(0f, -0.3f, 0.5f);
        Assert.Equal(new Vector3(0f, 4.7f, 0.5f), rb.worldCenterOfMass, new Near(1e-4f));

        // a push through the centre of mass does not turn it; the transform keeps its offset from it
        rb.AddForceAtPosition(new Vector3(50f, 0f, 0f), rb.worldCenterOfMass, ForceMode.Impulse);
        Seconds(1f);
        Assert.Equal(Vector3.Zero, rb.angularVelocity, new Near(1e-5f));
        Assert.Equal(new Vector3(0.5f, 5f, 0f), car.transform.position, new Near(1e-3f));
        Assert.Same(rb, front.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void Removing_the_body_turns_its_colliders_into_static_geometry()
    {
        var rb = Box(new Vector3(0f, 5f, 0f), Vector3.One);
        var box = rb.GetComponent<BoxCollider>()!;
        // The removal takes effect at once, so the collider reports no body on the very next line.
        Object.DestroyImmediate(rb);
        Assert.Null(box.attachedRigidbody);
        Seconds(0.5f);
        // Without a body nothing moves the box, so its height is compared exactly, and the ray
        // below shows that it still collides.
        Assert.Equal(5f, box.transform.position.Y);
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.collider);
    }

    [Fact]
    public void Copy_of_a_body_simulates_on_its_own()
    {
        Ground();
        var original = Box(new Vector3(0f, 0.5f, 0f), Vector3.One, 3f);
        Frames(2);
        // Copying the body copies its game object, collider included. The copy starts 5.5 m up
        // while the original rests, so only the copy should fall.
        var copy = Object.Instantiate(original, new Vector3(10f, 5.5f, 0f), Quaternion.Identity);
        Seconds(0.5f);
        Assert.InRange(original.transform.position.Y, 0.45f, 0.51f);
        Assert.InRange(copy.transform.position.Y, 3f, 5f);
        Assert.Equal(3f, copy.mass);
        // The copied collider must belong to the copied body, or moving one would disturb the
        // other.
        Assert.Same(copy, copy.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void Bad_values_are_refused_with_a_warning()
    {
        var rb = Box(Vector3.Zero, Vector3.One, 2f);
        // Refused values leave the last good mass in place.
        rb.mass = -1f;
        rb.mass = float.NaN;
        Assert.Equal(2f, rb.mass);
        rb.useGravity = false;
        // A single NaN would spread through velocity and position, so the push must be dropped.
        // Gravity is off so that the velocity can be compared with exactly zero.
        rb.AddForce(new Vector3(float.NaN, 0f, 0f), ForceMode.VelocityChange);
        Frames(1);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("mass must be a positive number"));
    }
}

/// <summary>
/// Compares vectors by the distance between them, so the tolerance is a radius and not a limit per
/// axis. A vector with a NaN equals nothing, since comparisons with NaN are false.
/// </summary>
internal sealed class Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and closeness cannot be mapped to distinct
    /// hashes, so one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
