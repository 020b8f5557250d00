using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game;

/// <summary>
/// A small closed ring on the proving ground: a round road between two border walls, a ring of
/// waypoints with the start line first, a spawn point before the line and a HUD. It has its own
/// quick-race rules ("TEST_RING_NORMAL_NOON" in the quick-race table), so the level loop runs end to
/// end headless without any real track. The road is driven counter-clockwise seen from above.
/// </summary>
public static class TestTrack
{
    public const string SceneName = "Gameplay_TestRing";
    public const string ConfigName = "TEST_RING_NORMAL_NOON";
    public const string CarName = "TestRingCar";

    public static readonly Vector3 Center = new(0f, 0f, 40f);
    public const float Radius = 35f;
    public const float RoadWidth = 14f;
    public const int WaypointCount = 8;
    const int WallSegments = 48;
    const float WallHeight = 1.2f, WallThickness = 0.5f;
    const float SpawnBehindLineDegrees = 12f;
    const float SpawnHeight = ReferenceCar.RideHeight + 0.05f;

    /// <summary>Registers the ring scene; it plays with the quick-race rules of <see cref="ConfigName"/>.</summary>
    public static void Register(int buildIndex) => SceneManager.Register(SceneName, buildIndex, () => Build());

    /// <summary>The point of the road's centre line at an angle (degrees, 0 at the start line, growing along the ring).</summary>
    public static Vector3 PointAt(float degrees, float radius = Radius)
    {
        float a = degrees * MathX.Deg2Rad;
        return Center + new Vector3(radius * MathF.Cos(a), 0f, -radius * MathF.Sin(a));
    }

    /// <summary>The driving direction at an angle of the ring.</summary>
    public static Vector3 DirectionAt(float degrees)
    {
        float a = degrees * MathX.Deg2Rad;
        return new Vector3(-MathF.Sin(a), 0f, -MathF.Cos(a));
    }

    /// <summary>Where a position lies along the ring, in degrees 0…360 from the start line.</summary>
    public static float AngleOf(Vector3 position)
    {
        var d = position - Center;
        float degrees = MathF.Atan2(-d.Z, d.X) * MathX.Rad2Deg;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    // An object's right axis along the driving direction at an angle of the ring.
    static Quaternion AlongRing(float degrees) => MathX.AngleAxis(degrees + 90f, Vector3.UnitY);

    /// <summary>Creates the proving ground and the ring in the current scene; returns the ring's root.</summary>
    public static GameObject Build()
    {
        ProvingGround.Build();
        var root = new GameObject("TestRing");

        var hud = new GameObject("HUD", root.transform) { tag = Tags.HUD };
        var hudControl = hud.AddComponent<HudControl>();
        hudControl.endLevelStats = hud.AddComponent<EndLevelStats>();

        var spawn = new GameObject("SpawnPoint", root.transform) { tag = Tags.SpawnPoint };
        spawn.transform.position = PointAt(-SpawnBehindLineDegrees) + new Vector3(0f, SpawnHeight, 0f);
        // the spawn point's forward (-z) along the driving direction
        spawn.transform.rotation = MathX.AngleAxis(-SpawnBehindLineDegrees, Vector3.UnitY);

        var waypoints = new GameObject("Waypoints", root.transform);
        waypoints.AddComponent<LapCounter>();
        for (int i = 0; i < WaypointCount; i++)
        {
            float degrees = i * 360f / WaypointCount;
            var wp = new GameObject("WayPoint" + i, waypoints.transform);
            wp.transform.position = PointAt(degrees);
            wp.transform.rotation = AlongRing(degrees);
            var box = wp.AddComponent<BoxCollider>();
            box.size = new Vector3(1f, 4f, RoadWidth + 2f);
            box.center = new Vector3(0f, 2f, 0f);
            box.isTrigger = true;
            wp.AddComponent<WayPoint>();
        }

        var walls = new GameObject("Walls", root.transform);
        Wall(walls, Radius - RoadWidth * 0.5f, "Inner");
        Wall(walls, Radius + RoadWidth * 0.5f, "Outer");
        return root;
    }

    static void Wall(GameObject parent, float radius, string name)
    {
        float step = 360f / WallSegments;
        float length = 2f * MathF.PI * radius / WallSegments + WallThickness;
        for (int i = 0; i < WallSegments; i++)
        {
            float degrees = (i + 0.5f) * step;
            var go = new GameObject(name + "Wall" + i, parent.transform);
            go.transform.position = PointAt(degrees, radius) + new Vector3(0f, WallHeight * 0.5f, 0f);
            go.transform.rotation = AlongRing(degrees);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(length, WallHeight, WallThickness);
            box.sharedMaterial = ProvingGround.Concrete;
            go.AddComponent<MapWall>();
        }
    }

    /// <summary>A car template for the ring: the reference car with the game's controller, drift scoring and crash check.</summary>
    public static GameObject CarTemplate(string name = CarName) => Resources.BuildTemplate(() =>
    {
        var car = ReferenceCar.Build<MobileCarController>(name);
        car.AddComponent<DriftSystem>();
        car.AddComponent<CheckCrash>();
        return car;
    });
}
