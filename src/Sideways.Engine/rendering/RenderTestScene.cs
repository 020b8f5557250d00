/*
 * Builds a fixed scene that exercises lit, blended, particle and per-frame mesh drawing together.
 * Build sets the global RenderSettings, then creates the camera, lights, ground, car, smoke and
 * quads in code, and finally runs the optional decorate hook. Two components then keep the load
 * steady: each fetches or creates what it needs in Awake and works in LateUpdate, one refilling
 * the smoke, the other rewriting the quad mesh. ParticleCount and QuadCount fix the amount of
 * work, and the quad arrays are sized from the latter.
 */
using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The renderer's test scene "render-test": a lit car-sized box with a blob shadow on a textured
/// ground, a street lamp and a spot light, 500 smoke particles and a dynamic mesh of 4096
/// vertex-coloured quads rewritten every frame. <see cref="decorate"/> lets the interface add its
/// widgets to the scene.
/// </summary>
public static class RenderTestScene
{
    public const string SceneName = "render-test";
    public const int ParticleCount = 500;
    /// <summary>
    /// Must equal RenderTestQuads.Side squared (64 × 64 = 4096), since the grid position is worked
    /// out from the quad's number.
    /// </summary>
    public const int QuadCount = 4096;

    /// <summary>Called at the end of <see cref="Build"/> (the interface adds its button, slider and text here).</summary>
    public static Action? decorate;

    /// <summary>The scene builder: register it with <c>SceneManager.Register(SceneName, index, Build)</c>.</summary>
    public static void Build()
    {
        // The settings are static and outlive a scene, so they are reset before this scene changes
        // fog and sun.
        RenderSettings.ResetToDefaults();
        RenderSettings.fog = true;
        // With the exp(−(density × distance)²) formula, about 70 % of a surface's own colour
        // remains at 100 units: exp(−0.36) ≈ 0.70.
        RenderSettings.fogDensity = 0.006f;

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 3.2f, 9f);
        cameraObject.transform.LookAt(new Vector3(0f, 0.6f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;

        var sunObject = new GameObject("Sun");
        sunObject.transform.rotation = MathX.LookRotation(new Vector3(0.35f, -0.75f, -0.55f));
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 1.1f;
        RenderSettings.sun = sun;

        var groundMaterial = new Material(ShaderKind.Lit)
        {
            name = "Ground",
            mainTexture = Primitives.Checker(256, 8, new Color(0.42f, 0.44f, 0.40f), new Color(0.34f, 0.36f, 0.33f)),
            mainTextureScale = new Vector2(40f, 40f),
        };
        Primitives.CreateObject("Ground", Primitives.Plane(200f, 200f, 8, 8), groundMaterial);

        var carMaterial = new Material(ShaderKind.Lit) { name = "Car paint", color = new Color(0.8f, 0.1f, 0.08f) };
        var car = Primitives.CreateObject("Car", Primitives.Box(new Vector3(1.8f, 1.3f, 4.2f)), carMaterial);
        // 0.65 is half the box height of 1.3, which rests a box centred on its origin on the
        // ground at y = 0.
        car.transform.position = new Vector3(0f, 0.65f, 0f);
        car.transform.rotation = MathX.Euler(0f, 25f, 0f);
        car.AddComponent<BlobShadow>().size = new Vector2(2.8f, 5.4f);

        var lamp = new GameObject("Lamp");
        lamp.transform.position = new Vector3(-3f, 2.5f, 1f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.color = new Color(1f, 0.7f, 0.35f);
        lampLight.intensity = 1.5f;
        lampLight.range = 8f;
        var spot = new GameObject("Spot");
        spot.transform.position = new Vector3(3f, 3f, 3f);
        spot.transform.LookAt(new Vector3(1.5f, 0f, 0f));
        var spotLight = spot.AddComponent<Light>();
        spotLight.type = LightType.Spot;
        spotLight.spotAngle = 40f;
        spotLight.range = 12f;
        spotLight.color = new Color(0.6f, 0.8f, 1f);

        var smoke = new GameObject("Smoke");
        smoke.transform.position = new Vector3(2.4f, 0.2f, -0.5f);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.maxParticles = ParticleCount;
        ps.startLifetime = 2f;
        // Births balance deaths at the cap: 500 / 2 s = 250 per second, each living 2 s, gives 500
        // alive. The lifetime must be set before this line reads it.
        ps.emissionRate = ParticleCount / ps.startLifetime;
        ps.startSpeed = 1.5f;
        ps.startSize = 0.22f;
        ps.sizeOverLifetime = new Vector2(0.7f, 2.4f);
        ps.startColor = new Color(0.85f, 0.85f, 0.85f, 0.6f);
        ps.spreadAngle = 35f;
        ps.shapeRadius = 0.3f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.material = new Material(ShaderKind.Transparent) { name = "Smoke" };
        // Runs one full lifetime in advance, so the smoke is already developed in the first frame;
        // the settings above must come first to take part.
        ps.Simulate(ps.startLifetime, withChildren: false, restart: true);
        smoke.AddComponent<RenderTestKeepFull>();

        var marks = new GameObject("Marks");
        // Wave heights start at 0, so the 0.02 lift keeps the lowest quads just above the ground
        // plane.
        marks.transform.position = new Vector3(-4.5f, 0.02f, -1f);
        // RenderTestQuads.Awake dereferences this filter without a null check, so the object must
        // have one.
        marks.AddComponent<MeshFilter>();
        marks.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.TransparentUnlit) { name = "Marks", doubleSided = true };
        marks.AddComponent<RenderTestQuads>();

        // Runs while the scene is still being built, so objects the hook creates join it; a null
        // hook is skipped.
        decorate?.Invoke();
    }
}

/// <summary>Tops its particle system up to its cap after each frame's simulation, so the render test always shows exactly that many.</summary>
public sealed class RenderTestKeepFull : Component
{
    ParticleSystem system = null!;

    protected internal override void Awake() => system = GetComponent<ParticleSystem>()!;

    /// <summary>
    /// Emits only the shortfall: with 497 of 500 alive it asks for 3, and for 0 when full.
    /// </summary>
    protected internal override void LateUpdate() => system.Emit(system.maxParticles - system.particleCount);
}

/// <summary>The render test's dynamic mesh: 64 × 64 small quads whose height and alpha wave every frame, written in place.</summary>
public sealed class RenderTestQuads : Component
{
    const int Side = 64;
    /// <summary>
    /// Quads are smaller than their cells, leaving gaps of 0.01; a side spans 63 × 0.06 + 0.05 =
    /// 3.83 units.
    /// </summary>
    const float Cell = 0.06f, QuadSize = 0.05f;

    /// <summary>
    /// Four corners and six indices per quad; the arrays are allocated once and refilled, so a
    /// frame's rewrite allocates no new ones.
    /// </summary>
    readonly Vector3[] vertices = new Vector3[RenderTestScene.QuadCount * 4];
    readonly Color[] colors = new Color[RenderTestScene.QuadCount * 4];
    readonly Vector3[] normals = new Vector3[RenderTestScene.QuadCount * 4];
    readonly int[] triangles = new int[RenderTestScene.QuadCount * 6];
    Mesh mesh = null!;

    public Mesh quads => mesh;

    protected internal override void Awake()
    {
        mesh = new Mesh { name = "Quads" };
        mesh.MarkDynamic();
        for (int k = 0; k < RenderTestScene.QuadCount; k++)
        {
            int v = k * 4, t = k * 6;
            // Both triangles wind so that their face normal points up, matching the UnitY normals.
            // Quad 1 has v = 4 and t = 6, giving 4, 6, 5 and 6, 7, 5.
            triangles[t] = v; triangles[t + 1] = v + 2; triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 2; triangles[t + 4] = v + 3; triangles[t + 5] = v + 1;
            for (int i = 0; i < 4; i++) normals[v + i] = Vector3.UnitY;
        }
        // Fills positions and colours first, so the indices assigned below refer to vertices the
        // mesh already has; normals and triangles are not assigned again later.
        Write(0f);
        mesh.normals = normals;
        mesh.triangles = triangles;
        GetComponent<MeshFilter>()!.mesh = mesh;
    }

    protected internal override void LateUpdate() => Write(Time.unscaledTime);

    void Write(float t)
    {
        for (int k = 0; k < RenderTestScene.QuadCount; k++)
        {
            // Column and row come from the quad's number: k = 130 gives gx = 2, gz = 2 and a
            // corner at x = z = 0.12.
            int gx = k % Side, gz = k / Side, v = k * 4;
            float x = gx * Cell, z = gz * Cell;
            // Maps the sine from −1…1 to 0…1, which keeps height within 0…0.3 and alpha within
            // 0.35…1. Quad 0 at t = 0 gets wave 0.5, height 0.15 and alpha 0.675.
            float wave = 0.5f + 0.5f * MathF.Sin(t * 2f + gx * 0.2f + gz * 0.15f);
            float y = wave * 0.3f;
            vertices[v] = new Vector3(x, y, z);
            vertices[v + 1] = new Vector3(x + QuadSize, y, z);
            vertices[v + 2] = new Vector3(x, y, z + QuadSize);
            vertices[v + 3] = new Vector3(x + QuadSize, y, z + QuadSize);
            var c = new Color(0.1f + 0.8f * wave, 0.2f, 0.9f - 0.6f * wave, 0.35f + 0.65f * wave);
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = c;
        }
        // Assigned again on each call, after the loop, so the mesh is handed the completed frame.
        mesh.vertices = vertices;
        mesh.colors = colors;
    }
}
