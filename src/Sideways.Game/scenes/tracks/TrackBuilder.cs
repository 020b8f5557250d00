using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Scenes.Tracks;

/// <summary>
/// Builds a track scene from its layout: the road with its markings and kerbs, the border walls,
/// the waypoint ring under a <see cref="LapCounter"/>, the spawn point before the line, the skid-mark
/// object, the HUD, the light of its time of day and weather, and the dressing of its location.
/// </summary>
public sealed partial class TrackBuilder
{
    /// <summary>Run-off between the road's edge and the face of a border wall, m.</summary>
    public const float Shoulder = 1.5f;
    public const float WallHeight = 1.1f, WallThickness = 0.8f;
    /// <summary>Spacing of the waypoints along the centre line, m (about).</summary>
    public const float WaypointSpacing = 25f;
    /// <summary>How far before the line the car stands, m.</summary>
    public const float SpawnBehindLine = 8f;
    const float RoadHeight = 0f, GroundHeight = -0.02f;

    public readonly TrackScene scene;
    public readonly TrackLayout layout;
    public readonly CentreLine line;
    public readonly TrackLighting.Look look;
    readonly GameObject root;
    readonly Random random;

    TrackBuilder(TrackScene scene, TrackLayout layout, CentreLine line)
    {
        this.scene = scene;
        this.layout = layout;
        this.line = line;
        look = TrackLighting.For(scene.timeOfDay, scene.weather, layout.location);
        root = new GameObject(layout.name);
        // the same dressing in every scene of a layout
        random = new Random(StableHash(layout.name));
    }

    /// <summary>Registers the thirty-five track scenes with build numbers from <see cref="TrackScene.FirstBuildIndex"/> in table order.</summary>
    public static void RegisterAll()
    {
        int index = TrackScene.FirstBuildIndex;
        foreach (var scene in TrackScene.All())
        {
            var s = scene;
            SceneManager.Register(s.sceneName, index++, () => Build(s));
        }
    }

    /// <summary>Loads the layout and builds the scene step by step (the loading screen shows the share done).</summary>
    public static IEnumerable<float> Build(TrackScene scene)
    {
        var layout = TrackLayout.Load(scene.layoutName);
        CentreLine? line = null;
        string problem = "";
        if (layout != null) line = CentreLine.Build(layout, out problem);
        if (layout == null || line == null)
        {
            if (layout != null) Debug.LogError($"Track layout '{scene.layoutName}': {problem}");
            // a broken layout still gives a drivable scene: the test ring stands in for it
            Debug.LogError($"Track scene '{scene.sceneName}' is built as the test ring instead.");
            TestTrack.Build();
            yield return 1f;
            yield break;
        }
        var builder = new TrackBuilder(scene, layout, line);
        foreach (var progress in builder.Steps()) yield return progress;
    }

    /// <summary>Builds a whole scene at once into the current scene; returns the builder for tests and tools.</summary>
    public static TrackBuilder? BuildNow(TrackScene scene)
    {
        var layout = TrackLayout.Load(scene.layoutName);
        if (layout == null) return null;
        var line = CentreLine.Build(layout, out var problem);
        if (line == null)
        {
            Debug.LogError($"Track layout '{scene.layoutName}': {problem}");
            return null;
        }
        var builder = new TrackBuilder(scene, layout, line);
        foreach (var _ in builder.Steps()) { }
        return builder;
    }

    IEnumerable<float> Steps()
    {
        TrackLighting.Apply(look, root.transform);
        BuildGround();
        yield return 0.1f;
        BuildRoad();
        BuildMarkings();
        yield return 0.3f;
        BuildWalls();
        yield return 0.5f;
        BuildRing();
        BuildSpawnAndHud();
        BuildSkidMarks();
        yield return 0.6f;
        new TrackDressing(this, root.transform, random).Build();
        yield return 0.9f;
        if (scene.weather == Weather.Rain) BuildRain();
        BuildCamera();
        yield return 1f;
    }

    /// <summary>Half the width between the wall faces at a sample.</summary>
    public float WallOffset(int sample) => line.widths[sample] * 0.5f + Shoulder;

    internal Vector3 Side(int sample, float offset) => line.positions[sample] + CentreLine.RightOf(line.directions[sample]) * offset;

    static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }

    static Material Lit(string name, Color colour) => new(ShaderKind.Lit) { name = name, color = colour };

    internal static readonly Material PropMaterial = Lit("Props", Color.white);
    internal static readonly Material GlowMaterial = new(ShaderKind.Unlit) { name = "Glow", color = Color.white };
}
