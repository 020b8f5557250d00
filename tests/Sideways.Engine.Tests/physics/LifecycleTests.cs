/*
 * Checks that bodies and colliders enter and leave the physics world together with their objects.
 * The tests clone a template, destroy and deactivate objects inside a trigger call, switch a body
 * off and on, and reset the engine while old objects still exist. Several use ray casts as the
 * probe: what a ray hits shows what the world currently contains.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.PhysicsLayer;

/// <summary>Physics objects coming and going the ways a game makes them: templates, destruction inside calls, deactivation.</summary>
public sealed class LifecycleTests : PhysicsTest
{
    static readonly PhysicMaterial Rubber = new("rubber") { grip = 0.9f };

    static GameObject CarTemplate() => Resources.BuildTemplate(() =>
    {
        var car = new GameObject("car") { tag = "Car" };
        var body = new GameObject("Body", car.transform) { tag = "CarCollider" };
        var box = body.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 1f, 4f);
        box.sharedMaterial = Rubber;
        car.AddComponent<Rigidbody>().mass = 1000f;
        return car;
    });

    /// <summary>
    /// Only car b gets a speed, so car a staying at z = 0 shows that the clones share no body
    /// state. Five frames are 0.1 s: b travels about 0.5 m and, with its box starting 0.5 m above
    /// the ground, does not land and lose speed.
    /// </summary>
    [Fact]
    public void Cars_made_from_one_template_are_separate_bodies_on_one_shared_surface()
    {
        var ground = Ground();
        var template = CarTemplate();
        var a = Object.Instantiate(template, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        var b = Object.Instantiate(template, new Vector3(10f, 1f, 0f), Quaternion.Identity);
        a.SetActive(true);
        b.SetActive(true);
        var rbA = a.GetComponent<Rigidbody>()!;
        var rbB = b.GetComponent<Rigidbody>()!;
        rbB.velocity = new Vector3(0f, 0f, 5f);
        Frames(5);

        Assert.NotSame(rbA, rbB);
        Assert.Equal(1, rbA.colliderCount);
        Assert.Same(rbA, a.transform.Find("Body")!.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.True(a.transform.position.Y < 3f);
        Assert.True(b.transform.position.Z > 0.3f);
        Assert.Equal(0f, a.transform.position.Z, 3);
        Assert.Same(Rubber, b.transform.Find("Body")!.GetComponent<BoxCollider>()!.sharedMaterial);
        // the template itself (at the origin, under car a) takes no part
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f, ignore: rbA));
        Assert.Same(ground, hit.collider);
    }

    sealed class Collector : Component
    {
        public int pickups;
        protected internal override void OnTriggerEnter(Collider other)
        {
            pickups++;
            // Removes both partners of the overlap while its call is still being delivered: first
            // the other object, then the one this component sits on.
            Object.DestroyImmediate(other.gameObject);
            gameObject.SetActive(false);
        }
    }

    [Fact]
    public void Destroying_and_deactivating_from_inside_a_call_is_safe()
    {
        var zone = StaticBox(Vector3.Zero, new Vector3(3f, 3f, 3f), "zone");
        zone.isTrigger = true;
        var collector = zone.gameObject.AddComponent<Collector>();
        var coin = Box(new Vector3(0f, 0f, -3f), new Vector3(0.5f, 0.5f, 0.5f), 1f, "coin");
        coin.useGravity = false;
        coin.velocity = new Vector3(0f, 0f, 5f);
        var other = Box(new Vector3(0f, 0f, 6f), new Vector3(0.5f, 0.5f, 0.5f), 1f, "other");
        other.useGravity = false;
        other.velocity = new Vector3(0f, 0f, -5f);

        // The coin touches the zone after 0.25 s, the other body would reach it only after 0.85 s.
        // By then the zone has switched itself off, so pickups stays at 1.
        Seconds(2f);

        Assert.Equal(1, collector.pickups);
        // The variable still holds its reference; the type's own == reports a destroyed object as
        // null, so a pure reference check such as Assert.Null would not do.
        Assert.True(coin == null);
        Assert.False(zone.gameObject.activeSelf);
        // the trigger is gone with its object: the second body passes through untouched
        Assert.Equal(-5f, other.velocity.Z, 3);
        Assert.Equal(0, EngineLoop.exceptionCount);
    }

    [Fact]
    public void Deactivated_body_leaves_the_world_and_comes_back_where_it_was()
    {
        Ground();
        var rb = Box(new Vector3(0f, 0.5f, 0f), Vector3.One, 2f);
        Seconds(1f);
        rb.gameObject.SetActive(false);
        // The ray may hit the ground, which has no rigidbody. Only a hit on a body would mean that
        // the inactive one is still in the world.
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f) && hit.rigidbody != null);
        // Moved while inactive, the body must be found at x = 5 afterwards, so activation has to
        // take its place from the transform.
        rb.transform.position = new Vector3(5f, 0.5f, 0f);
        Seconds(0.5f);
        rb.gameObject.SetActive(true);
        Frames(1);
        Assert.True(Physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out var back, 10f));
        Assert.Same(rb, back.rigidbody);
        Seconds(1f);
        Assert.InRange(rb.transform.position.Y, 0.47f, 0.51f);
    }

    [Fact]
    public void Objects_left_over_from_before_an_engine_reset_stay_out_of_the_new_world()
    {
        // switching the old body off hands its still-live collider back to the physics world
        var old = new GameObject("old");
        old.transform.position = new Vector3(0f, 1f, 0f);
        old.AddComponent<Rigidbody>();
        old.AddComponent<BoxCollider>();
        var oldWall = StaticBox(new Vector3(0f, 5f, 0f), Vector3.One, "old wall");
        Frames(2);
        EngineLoop.Reset();
        SceneManager.Register("test", 0, () => { });
        SceneManager.LoadScene("test");
        EngineLoop.Frame(0.02f);
        Ground();

        old.GetComponent<Rigidbody>()!.enabled = false;
        Object.DestroyImmediate(oldWall.gameObject);
        Frames(2);

        // The ray starts above both leftovers, so either would be hit before the ground if it had
        // got into the new world.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("ground", hit.collider.name);
    }
}
