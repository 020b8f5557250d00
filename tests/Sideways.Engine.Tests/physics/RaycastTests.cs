/*
 * Checks what Physics.Raycast reports about the nearest collider, and the cases in which it must
 * pass something by. Several tests cast without running a frame, so new colliders have to be
 * visible to rays at once. Where a collider was moved after its creation, a frame is run before
 * the cast.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.PhysicsLayer;

public sealed class RaycastTests : PhysicsTest
{
    [Fact]
    public void Ray_down_hits_the_ground_top_with_an_upward_normal()
    {
        var ground = Ground();
        Frames(1);
        // The direction has length 2, yet the distance must come out as 2 and not 1: it is
        // measured in world units, not in multiples of the direction.
        Assert.True(Physics.Raycast(new Vector3(3f, 2f, -4f), new Vector3(0f, -2f, 0f), out var hit, 10f));
        Assert.Same(ground, hit.collider);
        Assert.Equal(2f, hit.distance, 4);
        Assert.Equal(new Vector3(3f, 0f, -4f), hit.point);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Null(hit.rigidbody);
        Assert.Same(ground.transform, hit.transform);
    }

    [Theory]
    [InlineData(1.5f)]  // shorter than the gap
    [InlineData(2f)]    // the limit is exclusive
    public void Ray_that_ends_before_the_surface_misses(float maxDistance)
    {
        Ground();
        Assert.False(Physics.Raycast(new Vector3(0f, 2f, 0f), -Vector3.UnitY, out _, maxDistance));
    }

    [Fact]
    public void Ray_pointing_away_or_with_no_direction_misses()
    {
        Ground();
        Assert.False(Physics.Raycast(new Vector3(0f, 2f, 0f), Vector3.UnitY, out _));
        // A zero direction cannot be normalised, so it has to end as a miss instead of an
        // exception or a NaN result.
        Assert.False(Physics.Raycast(new Vector3(0f, 2f, 0f), Vector3.Zero, out _));
    }

    [Fact]
    public void Ray_skips_the_ignored_body_and_finds_what_lies_below()
    {
        var ground = Ground();
        var car = Box(new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 4f), 1000f, "car");
        car.useGravity = false;
        // Off the car's centre but still above it. The car's top is at 1 + 0.5 = 1.5, so the ray
        // from y = 2 meets it after 0.5 m, and the ground after 2 m once the car is ignored.
        var origin = new Vector3(0.5f, 2f, 1f);

        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out var first, 5f));
        Assert.Same(car, first.rigidbody);
        Assert.Same(car.transform, first.transform);
        Assert.Equal(0.5f, first.distance, 3);

        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out var past, 5f, ignore: car));
        Assert.Same(ground, past.collider);
        Assert.Equal(2f, past.distance, 3);
    }

    [Fact]
    public void Ray_ignores_triggers_and_colliders_it_starts_in()
    {
        var ground = Ground();
        // The zone fills y = 0.5 to 1.5 and the slab y = 2.5 to 3.5, so the ray that starts inside
        // the slab still has the trigger between it and the ground.
        var zone = StaticBox(new Vector3(0f, 1f, 0f), new Vector3(4f, 1f, 4f), "zone");
        zone.isTrigger = true;
        var wall = StaticBox(new Vector3(0f, 3f, 0f), new Vector3(4f, 1f, 4f), "slab");

        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var down));
        Assert.Same(wall, down.collider);
        // from inside the slab the slab is not in the way; the trigger never is
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var inside));
        Assert.Same(ground, inside.collider);
        Assert.Equal(3f, inside.distance, 3);
    }

    [Fact]
    public void Layer_mask_hides_colliders_on_other_layers()
    {
        var ground = Ground();
        var slab = StaticBox(new Vector3(0f, 1f, 0f), new Vector3(4f, 0.2f, 4f), "slab");
        slab.gameObject.layer = 5;
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var all));
        Assert.Same(slab, all.collider);
        // 1 << 5 is the bit of layer 5 and ~ turns it into every layer but that one, so the same
        // ray now passes the slab.
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var masked, 10f, ~(1 << 5)));
        Assert.Same(ground, masked.collider);
    }

    [Fact]
    public void Ray_hits_a_mesh_ground_and_a_moved_static_collider()
    {
        var mesh = MeshGround();
        Assert.True(Physics.Raycast(new Vector3(12.3f, 1f, -7.7f), -Vector3.UnitY, out var hit, 2f));
        Assert.Same(mesh, hit.collider);
        Assert.Equal(1f, hit.distance, 3);
        Assert.True(hit.normal.Y > 0.999f);

        var wall = StaticBox(new Vector3(0f, 1f, 10f), new Vector3(4f, 2f, 1f));
        // The near face is now at 20 - 0.5 = 19.5; a hit at 9.5 would mean that the collider
        // stayed at its first position.
        wall.transform.position = new Vector3(0f, 1f, 20f);
        Frames(1);
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var far));
        Assert.Same(wall, far.collider);
        Assert.Equal(19.5f, far.distance, 3);

        // a static collider follows its parent too
        var gate = new GameObject("gate");
        var post = new GameObject("post", gate.transform);
        var postBox = post.AddComponent<BoxCollider>();
        post.transform.localPosition = new Vector3(0f, 1f, 0f);
        // Only the parent moves; the post must follow to z = 8, where its box begins at 7.5, in
        // front of the wall.
        gate.transform.position = new Vector3(0f, 0f, 8f);
        Frames(1);
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var near));
        Assert.Same(postBox, near.collider);
        Assert.Equal(7.5f, near.distance, 3);
    }
}
