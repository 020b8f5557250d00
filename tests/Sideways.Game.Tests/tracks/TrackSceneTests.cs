/*
 * Loads each track scene headless through TrackRace and checks what the race code relies on: spawn
 * point, HUD, skid mark object, waypoint ring, walls, lights and weather. LoadStarted prepares the
 * managers, loads the scene and runs one more frame, after which the lap counter's ring is in
 * driving order. Describe gives the scene's configuration, which serves as the expected side of
 * the comparisons. Two further tests stand apart: one times a scene build, the other registers its
 * own small scene to test the night-only component.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Scenes.Tracks;
using Xunit.Abstractions;

namespace Sideways.Game.Tests;

/// <summary>Every track scene, loaded headless as a quick race, holds what the level loop, the lap counter and the effects expect.</summary>
public sealed class TrackSceneTests : GameTest
{
    readonly ITestOutputHelper output;

    public TrackSceneTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Goes from scene name to config name to scene description, the source of the expected
    /// direction, weather and layout.
    /// </summary>
    static TrackScene Describe(string sceneName) => TrackScene.FromConfig(sceneName, TranslateMapName.ToConfigName(sceneName))!;

    /// <summary>
    /// The order matters: Prepare registers the scenes that Load then asks for by name, and the
    /// ring may only be read after the extra frame.
    /// </summary>
    static LapCounter LoadStarted(string sceneName, out TrackRace race)
    {
        race = TrackRace.Prepare();
        race.Load(sceneName);
        // the lap counter reads its ring (and turns it for a reversed track) before its first frame
        EngineLoop.Frame(0.02f);
        return Sideways.Engine.Object.FindObjectOfType<LapCounter>()!;
    }

    [Theory]
    [MemberData(nameof(TrackScenes.All), MemberType = typeof(TrackScenes))]
    public void SceneHoldsOneSpawnHudAndSkidMarkObject(string sceneName)
    {
        var scene = Describe(sceneName);
        Assert.NotNull(scene);
        var counter = LoadStarted(sceneName, out var race);

        var spawns = GameObject.FindGameObjectsWithTag(Tags.SpawnPoint);
        Assert.Single(spawns);
        var huds = GameObject.FindGameObjectsWithTag(Tags.HUD);
        Assert.Single(huds);
        Assert.NotNull(huds[0].GetComponent<HudControl>()!.endLevelStats);
        Assert.Single(Sideways.Engine.Object.FindObjectsOfType<LapCounter>());
        Assert.Equal(scene.reverse, counter.isReverse);

        // There must be exactly one object with this tag, and the child paths below are looked up
        // by name, so renaming a child in the builder fails here.
        var marks = GameObject.FindGameObjectsWithTag(Tags.SkidMarks);
        Assert.Single(marks);
        var skid = marks[0].transform;
        Assert.NotNull(skid.GetComponent<MeshFilter>()!.mesh);
        Assert.NotNull(skid.GetComponent<MeshRenderer>());
        Assert.NotEmpty(skid.Find("OnCar")!.gameObject.GetComponentsInChildren<ParticleSystem>(true));
        foreach (var wheel in TrackBuilder.WheelSmokeNames) Assert.NotNull(skid.Find("OnWheel/" + wheel)!.GetComponent<ParticleSystem>());
        // dry roads smoke, the wet one sprays
        bool wet = scene.weather == Weather.Rain;
        Assert.Equal(wet, skid.Find("OnCar/Spray")!.gameObject.activeSelf);
        Assert.Equal(!wet, skid.Find("OnCar/Smoke")!.gameObject.activeSelf);

        // the car stands before the line, facing the way the ring is driven, on the road's own surface
        var spawn = spawns[0].transform;
        var line = counter.wayPoints[0].transform;
        // A waypoint's right axis, not its forward axis, points along the driving direction, so it
        // is the one compared with the car's forward.
        Assert.InRange(MathX.Angle(spawn.forward, line.right), 0f, 5f);
        // The dot product is the distance to the line measured along the car's nose. It is
        // positive only when the line lies ahead, so a car placed past the line fails as well.
        Assert.InRange(Vector3.Dot(line.position - spawn.position, spawn.forward), 4f, 12f);
        // The ray starts 2 m above the spawn point and is 5 m long, so it reaches 3 m below it.
        // The car stands in the way, hence its body is ignored.
        Assert.True(Physics.Raycast(spawn.position + new Vector3(0.37f, 2f, 0.29f), -Vector3.UnitY, out var ground, 5f, ignore: race.car.body));
        // Compares the instance, not the values: the road has to use the shared material for this
        // weather.
        Assert.Same(RoadSurfaces.For(scene.weather), ground.collider!.sharedMaterial);
        Assert.InRange(Vector3.Distance(race.car.transform.position, spawn.position), 0f, 1.5f);
    }

    [Theory]
    [MemberData(nameof(TrackScenes.All), MemberType = typeof(TrackScenes))]
    public void WaypointRingRunsAlongTheRoadBetweenWalls(string sceneName)
    {
        var counter = LoadStarted(sceneName, out _);
        var ring = counter.wayPoints;
        int n = ring.Count;
        Assert.InRange(n, 20, 200);
        for (int i = 0; i < n; i++)
        {
            var wp = ring[i].transform;
            // driving direction here, in the counter's order (already turned for a reversed track)
            var along = ring[(i + 1) % n].transform.position - ring[(i + n - 1) % n].transform.position;
            // The direction is a chord between the two neighbours, so in a bend it differs a
            // little from the true tangent; 30° leaves room for that.
            Assert.True(MathX.Angle(wp.right, along) < 30f, $"{sceneName}: waypoint {i} right axis is {MathX.Angle(wp.right, along):F0}° off the driving direction");

            // Quarter turn in the ground plane: a right axis of (1, 0, 0) gives (0, 0, 1). Height
            // is dropped, so the rays run level even where the waypoint is tilted.
            var across = Vector3.Normalize(new Vector3(-wp.right.Z, 0f, wp.right.X));
            var eye = wp.position + new Vector3(0f, 0.6f, 0f);
            foreach (var side in new[] { across, -across })
            {
                // The nearest hit within 15 m has to be a wall, so any other collider standing
                // between road and wall also fails the test.
                Assert.True(Physics.Raycast(eye, side, out var hit, 15f), $"{sceneName}: no wall beside waypoint {i}");
                Assert.NotNull(hit.collider!.GetComponent<MapWall>());
            }
        }
    }

    [Theory]
    [MemberData(nameof(TrackScenes.All), MemberType = typeof(TrackScenes))]
    public void LightAndWeatherMatchTheScene(string sceneName)
    {
        var scene = Describe(sceneName);
        LoadStarted(sceneName, out _);
        // Taken from the scene name, not from the description, and case-sensitive. This keeps the
        // expectation independent of how TrackScene reads the time of day.
        bool night = sceneName.Contains("night", StringComparison.Ordinal);
        bool indoors = scene.layoutName.StartsWith("GARAGE", StringComparison.Ordinal);

        int lamps = 0;
        foreach (var light in Light.allLights)
            if (light.type == LightType.Point) lamps++;
        // Garages need lamps at any hour. Outdoor day scenes must have no point light at all, not
        // just few.
        if (night || indoors) Assert.True(lamps >= 5, $"{sceneName}: {lamps} lamps light the road");
        else Assert.Equal(0, lamps);
        var nightOnly = GameObject.Find("NightLights");
        // Left unchecked for garages, whose lamps do not depend on the hour.
        if (!indoors) Assert.Equal(night, nightOnly != null && nightOnly.activeInHierarchy);

        var sun = RenderSettings.activeSun!;
        Assert.NotNull(sun);
        if (night) Assert.True(sun.intensity < 0.3f);
        bool rain = scene.weather == Weather.Rain;
        var drops = GameObject.Find("Rain");
        Assert.Equal(rain, drops != null);
        if (rain) Assert.True(drops!.GetComponent<ParticleSystem>()!.isPlaying);
        // rain darkens the sky against the same place at noon
        if (rain) Assert.True(RenderSettings.skyTopColor.grayscale < TrackLighting.For(TimeOfDay.Noon, Weather.Clear, TrackLocation.Docks).skyTop.grayscale);
        if (rain) Assert.True(RoadSurfaces.Wet.grip < RoadSurfaces.Dry.grip);
    }

    [Fact]
    public void LargestSceneBuildsInUnderASecond()
    {
        // Registers the track scenes; without it the loads by name below would have nothing to
        // build.
        TrackRace.Prepare();
        // every layout once, so the measured build is not the first use of the code
        var cold = System.Diagnostics.Stopwatch.StartNew();
        SceneManager.LoadScene("Gameplay 1");
        EngineLoop.Frame(0.02f);
        output.WriteLine($"first track scene of the run (code not warmed up): {cold.Elapsed.TotalMilliseconds:F0} ms");
        foreach (var name in new[] { "Gameplay_night", "Gameplay 6 night", "Gameplay 2_night", "Gameplay 3", "Gameplay 7", "Gameplay 1_rain" })
        {
            SceneManager.LoadScene(name);
            EngineLoop.Frame(0.02f);
        }
        // Covers the load and the first frame, so start-up work of the new objects counts too.
        // Counting the objects comes after the time is read.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        SceneManager.LoadScene("Gameplay 1_night");
        EngineLoop.Frame(0.02f);
        double seconds = clock.Elapsed.TotalSeconds;
        int objects = 0;
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects()) objects += root.GetComponentsInChildren<Transform>(true).Length;
        output.WriteLine($"Gameplay 1_night: {objects} objects, built and started in {seconds * 1000:F0} ms");
        Assert.True(seconds < 1.0, $"{seconds:F2} s");
    }

    /// <summary>
    /// The last row has a capital N and expects the lamp to be gone, so the night check on the
    /// scene name is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Gameplay_night", true)]
    [InlineData("Gameplay 6 night_rvsd", true)]
    [InlineData("Gameplay 6 morning", false)]
    [InlineData("Gameplay_Night", false)]
    public void NightOnlyObjectsStayOnlyInNightScenes(string sceneName, bool kept)
    {
        // The test supplies the scene's content itself, so only the name differs between rows and
        // only the name can decide the result.
        SceneManager.Register(sceneName, 7, () => new GameObject("Lamp").AddComponent<DisableDuringDay>());
        SceneManager.LoadScene(sceneName);
        Frames(1);
        Assert.Equal(kept, GameObject.Find("Lamp") != null);
    }
}
