/*
 * Checks collider shapes, materials, mesh input and spatial queries, mostly through what bodies
 * and rays do with them. Static geometry and boxes come from PhysicsTest helpers, other shapes are
 * put together in the tests, and the scene is then stepped or queried directly. Input that cannot
 * be used must leave a log message and a world that still runs, so several tests check the log
 * first and then cast a ray or run frames.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.PhysicsLayer;

public sealed class ColliderTests : PhysicsTest
{
    /// <summary>
    /// Pairs a shape with the height of its centre at rest, which is half its vertical size. The
    /// string also selects the shape in the test's switch, so the two must be changed together.
    /// </summary>
    public static TheoryData<string, float> RestingShapes => new()
    {
        { "box 1 × 2 × 1", 1f },
        { "sphere r 0.4", 0.4f },
        { "capsule r 0.3 h 2 upright", 1f },
        { "capsule r 0.3 h 2 along X", 0.3f },
        { "scaled box 1 × 1 × 1 at scale 3", 1.5f },
    };

    [Theory]
    [MemberData(nameof(RestingShapes))]
    public void Shapes_come_to_rest_on_the_ground_at_their_own_size(string shape, float restingHeight)
    {
        Ground();
        var go = new GameObject(shape);
        // Starts 0.3 m above the expected height, so the shape has to fall and be stopped by its
        // own surface.
        go.transform.position = new Vector3(0f, restingHeight + 0.3f, 0f);
        switch (shape)
        {
            case "box 1 × 2 × 1": go.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f); break;
            case "sphere r 0.4": go.AddComponent<SphereCollider>().radius = 0.4f; break;
            case "capsule r 0.3 h 2 upright":
            case "capsule r 0.3 h 2 along X":
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = 0.3f;
                capsule.height = 2f;
                // Direction 0 lays the capsule along X, where its radius of 0.3 sets the resting
                // height. Direction 1 stands it up, where half its height of 2 does.
                capsule.direction = shape.EndsWith("X") ? 0 : 1;
                break;
            // Takes the scaled box. The collider keeps its default size, so a resting height of
            // 1.5 shows that the scale of 3 was applied to a unit cube.
            default:
                go.transform.localScale = new Vector3(3f);
                go.AddComponent<BoxCollider>();
                break;
        }
        var rb = go.AddComponent<Rigidbody>();
        rb.angularDrag = 5f; // let round shapes settle without rolling away
        // A high inertia about X and Z resists tipping over, while turning about the upright axis
        // stays easy.
        if (shape.StartsWith("capsule r 0.3 h 2 upright")) rb.inertiaTensor = new Vector3(1e4f, 1f, 1e4f); // keep it standing
        Seconds(3f);
        // Allows 3 cm of sinking into the ground but only 1 cm of hovering, and the lower bound of
        // the world box must agree.
        Assert.InRange(go.transform.position.Y, restingHeight - 0.03f, restingHeight + 0.01f);
        var b = go.GetComponent<Collider>()!.bounds;
        Assert.InRange(b.min.Y, -0.03f, 0.01f);
    }

    [Fact]
    public void Mesh_ground_holds_a_sliding_box_without_bumps_on_inner_edges()
    {
        // frictionless on both sides (a contact takes the larger friction), so the box keeps its speed
        // and any bump on an inner edge would show as vertical speed
        var ice = new PhysicMaterial("ice") { dynamicFriction = 0f };
        MeshGround(100f, 20).sharedMaterial = ice;
        var rb = Box(new Vector3(-30f, 0.5f, 0.3f), Vector3.One, 10f);
        rb.GetComponent<BoxCollider>()!.sharedMaterial = ice;
        // Lets the box settle first, so that its landing does not count as a bump.
        Frames(10);
        rb.velocity = new Vector3(15f, 0f, 0f);
        float worstVertical = 0f;
        // 100 frames at 15 m/s carry the box about 30 m across the mesh. The largest vertical
        // speed is kept because a single bump would be gone by the end.
        for (int i = 0; i < 100; i++)
        {
            Frames(1);
            worstVertical = MathF.Max(worstVertical, MathF.Abs(rb.velocity.Y));
        }
        Assert.True(rb.velocity.X > 14.5f, $"box slowed to {rb.velocity.X}");
        Assert.InRange(rb.transform.position.Y, 0.48f, 0.51f);
        Assert.True(worstVertical < 0.2f, $"vertical speed up to {worstVertical}");
    }

    [Fact]
    public void Mesh_triangles_wound_the_wrong_way_let_bodies_through()
    {
        // the documented winding rule: the front face is counter-clockwise seen from the free side
        var go = new GameObject("upside-down");
        // (b − a) × (c − a) points down for this order
        go.AddComponent<MeshCollider>().SetTriangles(
            new[] { new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, -5f), new Vector3(-5f, 0f, 5f) }, new[] { 0, 1, 2 });
        // Stands over the inside of the triangle, whose slanted edge runs along x + z = 0, so
        // falling past it is due to the winding and not to missing it.
        var below = Box(new Vector3(-1f, 1f, -1f), new Vector3(0.5f, 0.5f, 0.5f), 1f, "faller");
        var good = new GameObject("upright");
        good.transform.position = new Vector3(20f, 0f, 0f);
        // The same three points with the last two indices swapped, which turns the front face up.
        good.AddComponent<MeshCollider>().SetTriangles(
            new[] { new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, -5f), new Vector3(-5f, 0f, 5f) }, new[] { 0, 2, 1 });
        // In the same spot relative to its own triangle as the faller. A 0.5 m cube held by the
        // surface rests at 0.25.
        var held = Box(new Vector3(19f, 1f, -1f), new Vector3(0.5f, 0.5f, 0.5f), 1f, "held");
        Seconds(1.5f);
        Assert.True(below.transform.position.Y < -1f);
        Assert.InRange(held.transform.position.Y, 0.2f, 0.26f);
    }

    /// <summary>
    /// The first list has two indices where a triangle needs three. The second refers to point 7 of
    /// a mesh with 3 points.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "not a whole number of triangles")]
    [InlineData(new[] { 0, 1, 7 }, "outside the 3 points")]
    public void Malformed_triangle_lists_leave_the_collider_empty_with_an_error(int[] indices, string message)
    {
        var go = new GameObject("broken");
        var mesh = go.AddComponent<MeshCollider>();
        mesh.SetTriangles(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, indices);
        // The message must also name the game object, so that a broken mesh can be found in a
        // large scene.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(message) && m.Contains("broken"));
        Assert.False(Physics.Raycast(new Vector3(0.2f, 1f, 0.2f), -Vector3.UnitY, out _));
        // Stepping on with the empty collider must not throw.
        Frames(2);
    }

    [Fact]
    public void Degenerate_triangles_are_skipped_with_a_warning_and_the_rest_collide()
    {
        var go = new GameObject("patchy");
        // The second triangle uses points 0, 2 and 3, which all lie on the X axis, so it has no
        // area. The first is sound and faces up.
        go.AddComponent<MeshCollider>().SetTriangles(
            new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 4f), new Vector3(4f, 0f, 0f), new Vector3(8f, 0f, 0f) },
            new[] { 0, 1, 2, 0, 2, 3 });
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("skipped 1 degenerate"));
        // The point (1, 1) lies inside the good triangle, so a ray from height 1 meets it after
        // exactly 1 m.
        Assert.True(Physics.Raycast(new Vector3(1f, 1f, 1f), -Vector3.UnitY, out var hit));
        Assert.Equal(1f, hit.distance, 3);
    }

    [Fact]
    public void Own_material_copy_leaves_the_shared_one_alone_and_bounciness_acts()
    {
        var shared = new PhysicMaterial("rubber") { bounciness = 0.8f, grip = 0.7f, skidmarks = false };
        Ground().sharedMaterial = shared;
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(0f, 5.4f, 0f);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 0.4f;
        sphere.sharedMaterial = shared;
        ball.AddComponent<Rigidbody>();

        // Reading the material property gives this collider a copy of its own and puts it in the
        // sharedMaterial slot. The floor keeps the original, so the new grip must not show there.
        var own = sphere.material;
        own.grip = 0.2f;
        Assert.NotSame(shared, own);
        Assert.Equal(0.7f, shared.grip);
        Assert.Same(own, sphere.sharedMaterial);
        // The copy takes over the values set on the original.
        Assert.False(own.skidmarks);

        // dropped 5 m onto a bouncy floor it comes back up a good part of the way
        float peakAfterBounce = 0f;
        bool bounced = false;
        for (int i = 0; i < 150; i++)
        {
            Frames(1);
            var rb = ball.GetComponent<Rigidbody>()!;
            // Peaks count only once the ball moves upwards, otherwise the starting height of 5.4
            // would pass the test without any bounce.
            if (rb.velocity.Y > 0.5f) bounced = true;
            if (bounced) peakAfterBounce = MathF.Max(peakAfterBounce, ball.transform.position.Y);
        }
        Assert.True(peakAfterBounce > 2f, $"bounced to {peakAfterBounce}");
    }

    [Fact]
    public void Sphere_cast_and_overlap_find_what_a_ray_would_miss()
    {
        // The post spans x 0.5 to 0.7, so a ray along x 0 passes it while a ball of radius 0.6
        // touches it.
        var post = StaticBox(new Vector3(0.6f, 1f, 10f), new Vector3(0.2f, 2f, 0.2f), "post");
        var zone = StaticBox(new Vector3(0f, 1f, 20f), new Vector3(2f, 2f, 2f), "zone");
        // The zone lies right across the ray's path, so the miss below also shows that this cast
        // passes through triggers.
        zone.isTrigger = true;
        // Sits behind the origin of the casts at z 5 and must not be reported by them.
        var crate = Box(new Vector3(0f, 1f, 3f), Vector3.One, 1f, "crate");
        crate.useGravity = false;

        var origin = new Vector3(0f, 1f, 5f);
        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, out _, 30f));
        Assert.True(Physics.SphereCast(origin, 0.6f, Vector3.UnitZ, out var hit, 30f));
        Assert.Same(post, hit.collider);
        // the ball meets the post's near inner edge (x 0.5, z 9.9) after 9.9 − √(0.6² − 0.5²) − 5
        Assert.Equal(4.9f - MathF.Sqrt(0.11f), hit.distance, 2);
        // At contact the ball's centre is one radius from the hit point, and the normal points
        // from the surface towards that centre.
        var centre = origin + Vector3.UnitZ * hit.distance;
        Assert.Equal(0.6f, Vector3.Distance(centre, hit.point), 2);
        Assert.Equal(Vector3.Normalize(centre - hit.point), hit.normal, new Near(0.02f));

        Span<Collider> found = new Collider[8];
        // Unlike the ray, the overlap query does report the trigger. Results go into the caller's
        // buffer, and only the first n entries are filled in by the call.
        int n = Physics.OverlapSphere(new Vector3(0f, 1f, 19f), 0.5f, found);
        Assert.Equal(1, n);
        Assert.Same(zone, found[0]);
        // The crate ends at z 3.5. A ball at 3.9 reaches back to 3.4 and overlaps it, while one at
        // 4.6 stops at 4.1 and finds nothing.
        n = Physics.OverlapSphere(new Vector3(0f, 1f, 3.9f), 0.5f, found);
        Assert.Equal(1, n);
        Assert.Same(crate.GetComponent<Collider>(), found[0]);
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0f, 1f, 4.6f), 0.5f, found));
    }

    [Fact]
    public void Non_finite_sizes_are_refused_and_the_collider_keeps_working()
    {
        var box = StaticBox(Vector3.Zero, new Vector3(2f, 2f, 2f), "crate");
        box.size = new Vector3(float.NaN, 1f, 1f);
        box.center = new Vector3(0f, float.PositiveInfinity, 0f);
        var ball = new GameObject("ball").AddComponent<SphereCollider>();
        ball.radius = float.NaN;
        // Each refused value leaves the earlier one in place, here the size given at creation and
        // the default radius of 0.5. The three assignments give one warning each.
        Assert.Equal(new Vector3(2f, 2f, 2f), box.size);
        Assert.Equal(0.5f, ball.radius);
        Assert.Equal(3, log.Messages(LogLevel.Warning).Count(m => m.Contains("not a finite value")));
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 3f), new Vector3(0f, -1f, -1f), out var hit));
        Assert.Same(box, hit.collider);
    }

    /// <summary>
    /// A solid hull needs at least four points, and a NaN makes its shape undefined. The first
    /// string only labels the case in the test output.
    /// </summary>
    public static TheoryData<string, Vector3[], int[], string> BadHulls => new()
    {
        { "three points", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 2 }, "at least 4 points" },
        { "a NaN point", new[] { Vector3.Zero, Vector3.UnitX, new Vector3(float.NaN), Vector3.UnitY }, new[] { 0, 1, 2 }, "not a finite value" },
    };

    [Theory]
    [MemberData(nameof(BadHulls))]
    public void Body_with_a_bad_hull_logs_an_error_and_still_simulates(string _, Vector3[] points, int[] indices, string message)
    {
        var go = new GameObject("prop");
        // The mesh is set before the body exists, so the hull is first needed when the Rigidbody
        // joins the object.
        go.AddComponent<MeshCollider>().SetTriangles(points, indices);
        var rb = go.AddComponent<Rigidbody>();
        Frames(5);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(message) && m.Contains("prop"));
        // The unusable collider still counts as attached, and with no ground in the scene the body
        // is free to fall.
        Assert.Equal(1, rb.colliderCount);
        Assert.True(go.transform.position.Y < -0.01f, "the body fell as a point mass");
    }

    [Fact]
    public void Flat_hull_on_a_body_gets_a_usable_inertia()
    {
        Ground();
        var go = new GameObject("sheet");
        go.transform.position = new Vector3(0f, 1f, 0f);
        var mesh = go.AddComponent<MeshCollider>();
        mesh.convex = true;
        // Four points in one plane enclose no volume, so mass properties taken from volume alone
        // would give zero inertia and a division by zero in the solver.
        mesh.SetTriangles(new[] { new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, -1f), new Vector3(1f, 0f, 1f), new Vector3(-1f, 0f, 1f) },
            new[] { 0, 2, 1, 0, 3, 2 });
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 3f;
        Seconds(2f);
        Assert.True(float.IsFinite(rb.inertiaTensor.X) && rb.inertiaTensor.X > 0f);
        // The sheet has no thickness, so it comes to rest with its centre at ground level.
        Assert.InRange(go.transform.position.Y, -0.05f, 0.05f);
    }
}
