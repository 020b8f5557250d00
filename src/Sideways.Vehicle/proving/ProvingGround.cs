using System.Numerics;
using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>
/// The proving ground: a large flat asphalt area with a wet strip, a row of walls, a ramp of
/// 10 % grade and boundary walls. Its named places let tests and demos put cars where they need them.
/// </summary>
public static class ProvingGround
{
    public const string SceneName = "proving-ground";

    /// <summary>Half the size of the square area, m.</summary>
    public const float HalfSize = 200f;

    /// <summary>The wet strip covers x from here to the east edge, the whole depth.</summary>
    public const float WetStartX = 100f;

    /// <summary>Grip of the wet strip (dry asphalt has 1).</summary>
    public const float WetGrip = 0.6f;

    /// <summary>The row of walls faces the start: its near face lies at this z, spanning <see cref="WallRowMinX"/>…<see cref="WallRowMaxX"/>.</summary>
    public const float WallRowFaceZ = -120f, WallRowMinX = -80f, WallRowMaxX = -40f;

    /// <summary>The ramp: its foot (at ground level) lies at this z, rising towards −z at 10 %.</summary>
    public const float RampFootZ = 60f, RampCenterX = -150f, RampLength = 30f, RampWidth = 10f;
    public static readonly float RampAngle = MathF.Atan(0.1f);

    /// <summary>A start on open dry asphalt, facing −z with room ahead.</summary>
    public static readonly Vector3 DryStart = new(0f, 0f, 150f);

    /// <summary>A start on the wet strip, facing −z with room ahead.</summary>
    public static readonly Vector3 WetStart = new(150f, 0f, 150f);

    /// <summary>A start facing the wall row, 60 m in front of it.</summary>
    public static readonly Vector3 WallStart = new(-60f, 0f, WallRowFaceZ + 60f);

    /// <summary>The middle of the ramp's slope (ground height there is <see cref="RampHeightAt"/>).</summary>
    public static Vector3 RampMiddle => new(RampCenterX, 0f, RampFootZ - RampLength * 0.5f);

    /// <summary>Height of the ramp's surface at a distance <paramref name="z"/> along the world z axis.</summary>
    public static float RampHeightAt(float z) => MathF.Max(0f, (RampFootZ - z) * 0.1f);

    /// <summary>The surfaces of the proving ground last built; each build makes fresh ones, so tuning them lasts one scene.</summary>
    public static PhysicMaterial Asphalt { get; private set; } = NewAsphalt();
    public static PhysicMaterial WetAsphalt { get; private set; } = NewWetAsphalt();
    public static PhysicMaterial Concrete { get; private set; } = NewConcrete();

    static PhysicMaterial NewAsphalt() => new("Asphalt") { grip = 1f, rollingFriction = 0.012f, staticFriction = 0.9f };
    static PhysicMaterial NewWetAsphalt() => new("WetAsphalt") { grip = WetGrip, rollingFriction = 0.015f, staticFriction = 0.55f };
    static PhysicMaterial NewConcrete() => new("Concrete") { grip = 1f, dynamicFriction = 0.5f, staticFriction = 0.6f };

    /// <summary>Registers the scene under its name.</summary>
    public static void Register(int buildIndex) => SceneManager.Register(SceneName, buildIndex, () => Build());

    /// <summary>Creates the proving ground's objects in the current scene and returns its root.</summary>
    public static GameObject Build()
    {
        Asphalt = NewAsphalt();
        WetAsphalt = NewWetAsphalt();
        Concrete = NewConcrete();
        var root = new GameObject("ProvingGround");
        float dryWidth = WetStartX + HalfSize;
        Slab(root, "Asphalt", new Vector3(-HalfSize + dryWidth * 0.5f, -0.5f, 0f), new Vector3(dryWidth, 1f, 2f * HalfSize), Asphalt);
        float wetWidth = HalfSize - WetStartX;
        Slab(root, "WetAsphalt", new Vector3(WetStartX + wetWidth * 0.5f, -0.5f, 0f), new Vector3(wetWidth, 1f, 2f * HalfSize), WetAsphalt);

        for (float x = WallRowMinX; x < WallRowMaxX - 0.01f; x += 10f)
            Slab(root, "Wall", new Vector3(x + 5f, 1f, WallRowFaceZ - 0.5f), new Vector3(10f, 2f, 1f), Concrete);

        const float edgeHeight = 3f;
        Slab(root, "BoundaryNorth", new Vector3(0f, edgeHeight * 0.5f, -HalfSize - 0.5f), new Vector3(2f * HalfSize + 2f, edgeHeight, 1f), Concrete);
        Slab(root, "BoundarySouth", new Vector3(0f, edgeHeight * 0.5f, HalfSize + 0.5f), new Vector3(2f * HalfSize + 2f, edgeHeight, 1f), Concrete);
        Slab(root, "BoundaryWest", new Vector3(-HalfSize - 0.5f, edgeHeight * 0.5f, 0f), new Vector3(1f, edgeHeight, 2f * HalfSize), Concrete);
        Slab(root, "BoundaryEast", new Vector3(HalfSize + 0.5f, edgeHeight * 0.5f, 0f), new Vector3(1f, edgeHeight, 2f * HalfSize), Concrete);

        // The ramp is a thick tilted slab whose top face rises from the ground at its foot.
        const float thickness = 2f;
        float length = RampLength / MathF.Cos(RampAngle);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, RampAngle);
        var along = Vector3.Transform(-Vector3.UnitZ, tilt);
        var upAxis = Vector3.Transform(Vector3.UnitY, tilt);
        var foot = new Vector3(RampCenterX, 0f, RampFootZ);
        var center = foot + along * (length * 0.5f) - upAxis * (thickness * 0.5f);
        var ramp = Slab(root, "Ramp", center, new Vector3(RampWidth, thickness, length), Asphalt);
        ramp.transform.rotation = tilt;
        return root;
    }

    /// <summary>A static box with a surface material.</summary>
    public static GameObject Slab(GameObject parent, string name, Vector3 center, Vector3 size, PhysicMaterial surface)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.sharedMaterial = surface;
        return go;
    }
}
