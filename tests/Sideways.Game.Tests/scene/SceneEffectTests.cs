/*
 * Checks scene helpers on small hand-built objects: particles that run on while time is stopped, a
 * marker that vanishes when a car is parked in it, and the merging of static props into one mesh
 * per material. Tests set quality or time scale, add the component in question and step frames.
 * Quality has to be set before the particle components are added, because they decide on it as
 * they join.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests;

/// <summary>Pause-proof particles, the parking marker and static batching.</summary>
public sealed class SceneEffectTests : GameTest
{
    /// <summary>
    /// The lifetime of 10 seconds outlasts the frames a test runs, so no particle dies and the
    /// oldest age grows by exactly the time simulated. Fifty a second gives about one new particle
    /// per 0.02 s frame.
    /// </summary>
    static ParticleSystem System(string name, Transform? parent = null)
    {
        var go = parent != null ? new GameObject(name, parent) : new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = 50f;
        ps.startLifetime = 10f;
        ps.startSpeed = 2f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        return ps;
    }

    /// <summary>
    /// Returns 0 when there are no particles, so a system that never emitted reads as age zero.
    /// </summary>
    static float OldestAge(ParticleSystem ps)
    {
        float oldest = 0f;
        foreach (var p in ps.GetParticles()) oldest = MathF.Max(oldest, p.age);
        return oldest;
    }

    /// <summary>
    /// No frame runs before the checks, so the components must switch their objects off while being
    /// added. The grouped kind turns off the child systems but leaves its own holder active.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void Pause_proof_particles_exist_only_above_the_lowest_quality(int quality, bool exist)
    {
        GraphicsQuality.currentQualityLevel = quality;
        var single = System("Sparks");
        single.gameObject.AddComponent<UnscaledTimeParticles>();
        var holder = new GameObject("Fountains");
        var a = System("A", holder.transform);
        var b = System("B", holder.transform);
        holder.AddComponent<UnscaledTimeChildParticles>();

        Assert.Equal(exist, single.gameObject.activeSelf);
        Assert.Equal(exist, a.gameObject.activeSelf);
        Assert.Equal(exist, b.gameObject.activeSelf);
        Assert.True(holder.activeSelf);
    }

    [Fact]
    public void While_paused_both_kinds_keep_moving_on_real_time()
    {
        GraphicsQuality.currentQualityLevel = 3;
        var single = System("Sparks");
        var child = System("Child", single.transform);
        single.gameObject.AddComponent<UnscaledTimeParticles>();
        var holder = new GameObject("Fountains");
        var grouped = System("A", holder.transform);
        holder.AddComponent<UnscaledTimeChildParticles>();
        // The control: it has no helper component, so its age must stand still during the pause.
        var plain = System("Plain");
        Frames(5);

        Time.timeScale = 0f;
        // Read after time has stopped but before a paused frame runs. The 25 frames that follow
        // last 0.02 s each, which gives the 0.5 s expected below.
        float singleAge = OldestAge(single), childAge = OldestAge(child), groupedAge = OldestAge(grouped), plainAge = OldestAge(plain);
        int count = single.particleCount;
        Frames(25);

        Assert.Equal(singleAge + 0.5f, OldestAge(single), 3);
        Assert.Equal(childAge + 0.5f, OldestAge(child), 3);
        Assert.Equal(groupedAge + 0.5f, OldestAge(grouped), 3);
        Assert.True(single.particleCount > count, "it goes on emitting");
        Assert.Equal(plainAge, OldestAge(plain));
    }

    [Fact]
    public void On_resuming_the_grouped_kind_plays_once_and_the_single_kind_does_nothing_more()
    {
        GraphicsQuality.currentQualityLevel = 3;
        var single = System("Sparks");
        single.gameObject.AddComponent<UnscaledTimeParticles>();
        var holder = new GameObject("Fountains");
        var grouped = System("A", holder.transform);
        var helper = holder.AddComponent<UnscaledTimeChildParticles>();
        Frames(2);

        Time.timeScale = 0f;
        single.Stop();
        grouped.Stop();
        Frames(3);
        // the single kind is told to play every paused frame; the grouped one only when the pause ends
        Assert.True(single.isPlaying);
        Assert.False(grouped.isPlaying);
        Assert.True(helper.lastFramePaused);

        Time.timeScale = 1f;
        // Stopped again after time resumes, so that if it played now, the cause could only be the
        // frame after the pause.
        single.Stop();
        Frames(1);
        Assert.True(grouped.isPlaying);
        Assert.False(helper.lastFramePaused);
        Assert.False(single.isPlaying);

        // A second stop, with no new pause, shows that the grouped kind is started only on the
        // change from paused to running.
        grouped.Stop();
        Frames(3);
        Assert.False(grouped.isPlaying);
    }

    /// <summary>
    /// Only a car facing opposite to the marker clears it: 172 is 8 degrees off and accepted, 160
    /// is 20 degrees off and refused, and 0 faces the same way as the marker. At 160 the shell
    /// still fits the zone, reaching about 1.53 of 2 across and 2.19 of 3 along, so the refusal
    /// comes from the heading and not from the position.
    /// </summary>
    [Theory]
    // heading of the car against the marker, whether the marker goes
    [InlineData(180f, true)]
    [InlineData(172f, true)]
    [InlineData(160f, false)]
    [InlineData(0f, false)]
    [InlineData(90f, false)]
    public void The_parking_marker_goes_once_the_car_stands_in_it_square_to_it(float heading, bool goes)
    {
        var marker = new GameObject("ParkingSpot");
        var zone = marker.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(4f, 2f, 6f);
        marker.AddComponent<DisableOnCarEnter>();

        var car = new GameObject("Car") { tag = Tags.Car };
        car.transform.SetPositionAndRotation(new Vector3(0f, 0.5f, 0f), MathX.AngleAxis(heading, Vector3.UnitY));
        // There is no ground here; without this the car would fall out of the zone during the ten
        // frames.
        car.AddComponent<Rigidbody>().useGravity = false;
        // The root with the body carries the car tag, while the collider that meets the zone sits
        // on a child with a tag of its own.
        var shell = new GameObject("Shell", car.transform) { tag = Tags.CarCollider };
        shell.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1f, 4f);
        Frames(10);

        Assert.Equal(!goes, marker.activeSelf);
    }

    [Fact]
    public void Something_other_than_a_car_never_clears_the_marker()
    {
        var marker = new GameObject("ParkingSpot");
        var zone = marker.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(4f, 2f, 6f);
        marker.AddComponent<DisableOnCarEnter>();
        var crate = new GameObject("Crate");
        // The same place and heading that clear the marker for a car, so the missing tags are what
        // keeps it active.
        crate.transform.SetPositionAndRotation(new Vector3(0f, 0.5f, 0f), MathX.AngleAxis(180f, Vector3.UnitY));
        crate.AddComponent<Rigidbody>().useGravity = false;
        crate.AddComponent<BoxCollider>();
        Frames(10);
        Assert.True(marker.activeSelf);
    }

    /// <summary>
    /// Builds a single triangle, not four corners: three vertices, wound so that the face points up
    /// like its normals. The size scales two of the corners, which lets props differ in shape.
    /// </summary>
    static Mesh Quad(float size)
    {
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(0f, 0f, 0f), new Vector3(size, 0f, 0f), new Vector3(0f, 0f, -size) },
            normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            triangles = new[] { 0, 1, 2 },
        };
        return mesh;
    }

    static GameObject Prop(string name, Transform parent, Material material, Vector3 position, float heading, float size = 1f)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localRotation = MathX.AngleAxis(heading, Vector3.UnitY);
        go.AddComponent<MeshFilter>().mesh = Quad(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    [Fact]
    public void Static_batching_merges_the_props_one_mesh_per_material_where_they_stood()
    {
        var concrete = new Material(ShaderKind.Lit) { name = "Concrete" };
        var glow = new Material(ShaderKind.Unlit) { name = "Glow" };
        var yard = new GameObject("Yard");
        // The parent is moved and turned so that a merge ignoring its transform, or applying it
        // twice, would put the corners in the wrong place.
        yard.transform.SetPositionAndRotation(new Vector3(100f, 0f, 50f), MathX.AngleAxis(45f, Vector3.UnitY));
        var props = new[]
        {
            Prop("A", yard.transform, concrete, new Vector3(1f, 0f, 2f), 0f),
            Prop("B", yard.transform, concrete, new Vector3(-4f, 1f, 0f), 90f, 2f),
            Prop("C", yard.transform, glow, new Vector3(0f, 3f, 0f), 30f),
        };
        // World positions are taken before the batch exists, in prop order. The two concrete props
        // come first, so this order matches the merged meshes read one after the other and corners
        // can be compared index by index.
        var corners = new List<Vector3>();
        foreach (var p in props)
            foreach (var v in p.GetComponent<MeshFilter>()!.mesh!.vertices)
                corners.Add(p.transform.TransformPoint(v));
        yard.AddComponent<StaticBatch>();
        Frames(1);

        // The original renderers must be off, or the props would be drawn twice.
        Assert.All(props, p => Assert.False(p.GetComponent<MeshRenderer>()!.enabled));
        var batch = yard.transform.Find(StaticBatch.BatchName)!;
        var merged = batch.gameObject.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, merged.Length);
        Assert.Equal(new[] { concrete, glow }, merged.Select(r => r.sharedMaterial));
        // Two concrete triangles give 6 vertices and the glowing one gives 3. In the merged
        // concrete mesh, prop B's indices 0, 1, 2 must be shifted by A's three vertices to 3, 4,
        // 5.
        Assert.Equal(new[] { 6, 3 }, merged.Select(r => r.mesh!.vertexCount));

        var drawn = merged.SelectMany(r => r.mesh!.vertices.Select(v => r.transform.TransformPoint(v))).ToList();
        for (int i = 0; i < corners.Count; i++) Assert.Equal(0f, Vector3.Distance(corners[i], drawn[i]), 4);
        Assert.All(merged, r => Assert.True(r.mesh!.Validate(out _)));
        // the second prop's triangle still points at its own vertices
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, merged[0].mesh!.triangles);
    }
}
