/*
 * Adds what a race needs on top of the finished road: the ring of waypoint triggers, the spawn
 * point, the HUD, the skid-mark object, the rain and the camera. Positions come from the sampled
 * centre line, and SpawnPose is shared by the spawn point, the rain and the camera, so these move
 * together when it changes. A reverse scene keeps the same waypoints in the same order; only the
 * lap counter's flag and the spawn pose differ.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game.Scenes.Tracks;

public sealed partial class TrackBuilder
{
    const float SpawnHeight = ReferenceCar.RideHeight + 0.05f;
    const float TriggerHeight = 4f, TriggerDepth = 1f;

    /// <summary>The wheel positions of the per-tyre smoke, in the order of the car's tyres.</summary>
    public static readonly string[] WheelSmokeNames = { "FRONT_LEFT", "FRONT_RIGHT", "REAR_LEFT", "REAR_RIGHT" };

    /// <summary>Most a bend turns between two waypoints, radians: corners get waypoints closer together.</summary>
    const float WaypointTurn = 0.3f;

    /// <summary>Sample index of every waypoint, the start line first: every <see cref="WaypointSpacing"/> m on straights, closer in bends.</summary>
    public int[] WaypointSamples()
    {
        // The lap counter's ring and its object names follow this order, so index 0 must stay the
        // start line.
        var samples = new List<int> { 0 };
        float due = 0f;
        for (int i = 1; i < line.count; i++)
        {
            // Adds up the share of a waypoint that has fallen due. A straight adds 2 / 25 = 0.08 a
            // sample, so one comes after 13 samples; a 20 m radius adds 0.08 + 0.1 / 0.3 = 0.41,
            // so one comes after 3.
            due += CentreLine.SampleStep / WaypointSpacing + MathF.Abs(line.curvatures[i]) * CentreLine.SampleStep / WaypointTurn;
            // Nothing is placed in the last 10 m of the lap, which would crowd the waypoint on the
            // start line.
            if (due < 1f || line.length - line.distances[i] < WaypointSpacing * 0.4f) continue;
            samples.Add(i);
            due = 0f;
        }
        return samples.ToArray();
    }

    // an object's right axis along a direction on flat ground
    static Quaternion RightAlong(Vector3 direction) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-direction.Z, direction.X));

    // an object's forward (−z) along a direction on flat ground
    static Quaternion ForwardAlong(Vector3 direction) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-direction.X, -direction.Z));

    void BuildRing()
    {
        var ring = new GameObject("Waypoints", root.transform);
        ring.AddComponent<LapCounter>().isReverse = scene.reverse;
        var samples = WaypointSamples();
        for (int k = 0; k < samples.Length; k++)
        {
            int i = samples[k];
            var wp = new GameObject("WayPoint" + k, ring.transform);
            wp.transform.position = line.positions[i] with { Y = RoadHeight };
            // Turns the local x axis along the road, so the box below is 1 m deep in the driving
            // direction and its z size spans the road from wall face to wall face: 15 m for a 12 m
            // road. The centre is lifted by half the height to stand the box on the road.
            wp.transform.rotation = RightAlong(line.directions[i]);
            var box = wp.AddComponent<BoxCollider>();
            box.size = new Vector3(TriggerDepth, TriggerHeight, 2f * WallOffset(i));
            box.center = new Vector3(0f, TriggerHeight * 0.5f, 0f);
            box.isTrigger = true;
            wp.AddComponent<WayPoint>();
        }
    }

    /// <summary>Where the car starts and which way it faces: before the line in the scene's direction of travel.</summary>
    public (Vector3 position, Quaternion rotation) SpawnPose()
    {
        var d = line.directions[0];
        // The sign flips both the offset and the facing: forwards the car stands 8 m back along d
        // and faces d, in reverse 8 m further along d and faces -d. Either way it has the start
        // line ahead of it.
        float sign = scene.reverse ? -1f : 1f;
        var position = line.positions[0] - d * (sign * SpawnBehindLine) + new Vector3(0f, SpawnHeight, 0f);
        return (position, ForwardAlong(d * sign));
    }

    void BuildSpawnAndHud()
    {
        var spawn = new GameObject("SpawnPoint", root.transform) { tag = Tags.SpawnPoint };
        var (position, rotation) = SpawnPose();
        spawn.transform.position = position;
        spawn.transform.rotation = rotation;

        var hud = new GameObject("HUD", root.transform) { tag = Tags.HUD };
        var hudControl = hud.AddComponent<HudControl>();
        hudControl.endLevelStats = hud.AddComponent<EndLevelStats>();
        HudBuilder.Build(hud);
    }

    void BuildSkidMarks()
    {
        var marks = new GameObject("SkidMarks", root.transform) { tag = Tags.SkidMarks };
        var mesh = new Mesh { name = "SkidMarks" };
        mesh.MarkDynamic();
        marks.AddComponent<MeshFilter>().mesh = mesh;
        // the marks' vertex alpha carries their intensity
        marks.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Transparent) { name = "SkidMark", color = new Color(0.05f, 0.05f, 0.05f, 0.85f) };

        var skidmarks = marks.AddComponent<Skidmarks>();
        // Must be the instances that BuildRoad takes from RoadSurfaces for the road's collider;
        // equal copies would not be recognised.
        skidmarks.normalRoad = RoadSurfaces.Dry;
        skidmarks.wateryRoad = RoadSurfaces.Wet;
        SkidSmokeEffects.Build(skidmarks, scene.weather == Weather.Rain);
    }

    void BuildRain()
    {
        var rain = new GameObject("Rain", root.transform);
        var ps = rain.AddComponent<ParticleSystem>();
        // Drops already in the air keep their own path when RainFollow moves the emitter with the
        // camera.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.loop = true;
        ps.playOnAwake = true;
        ps.emissionRate = 900f;
        // Room to spare: 900 drops a second living 1.2 s make about 1080 at once. In that time a
        // drop covers 14 × 1.2 = 16.8 m at its start speed, more than the 14 m RainFollow puts
        // between emitter and camera.
        ps.maxParticles = 1500;
        ps.startLifetime = 1.2f;
        ps.startSpeed = 14f;
        ps.startDirection = -Vector3.UnitY;
        ps.spreadAngle = 4f;
        ps.shapeRadius = 22f;
        ps.startSize = 0.07f;
        ps.sizeOverLifetime = Vector2.One;
        ps.fadeInFraction = 0.05f;
        ps.fadeOutFraction = 0.1f;
        ps.startColor = new Color(0.78f, 0.82f, 0.9f, 0.55f);
        ps.material = new Material(ShaderKind.Transparent) { name = "Rain", color = Color.white };
        // Only a starting place: RainFollow takes over once there is a main camera, which Steps
        // builds after the rain.
        rain.transform.position = SpawnPose().position + new Vector3(0f, 14f, 0f);
        rain.AddComponent<RainFollow>();
    }

    void BuildCamera()
    {
        var (position, rotation) = SpawnPose();
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var go = new GameObject("Main Camera", root.transform) { tag = "MainCamera" };
        // 9 m behind the car and 3.5 m above it. The position has to be set before the next line,
        // which subtracts it to get a viewing direction; aiming 12 m past the car tilts the view
        // down by about 9.5°.
        go.transform.position = position - forward * 9f + new Vector3(0f, 3.5f, 0f);
        go.transform.rotation = MathX.LookRotation(position + forward * 12f - go.transform.position, Vector3.UnitY);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 1200f;
        camera.backgroundColor = look.skyHorizon;
        go.AddComponent<CameraFollow>();
        new GameObject("CameraButton", root.transform).AddComponent<CameraToggleButton>();
    }
}
