using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The particle systems under a skid-mark object: the smoke and the spray that a sliding wheel
/// leaves hanging in the air behind the car ("OnCar", world space), and a puff that hugs each tyre
/// ("OnWheel/&lt;position&gt;", carried with the tyre). Every system is fed by <see cref="Skidmarks"/>
/// one particle per sliding wheel and frame, so none of them emits by itself.
/// </summary>
public static class SkidSmokeEffects
{
    public static readonly Color SmokeColour = new(0.92f, 0.92f, 0.92f, 0.7f);
    public static readonly Color SprayColour = new(0.8f, 0.84f, 0.92f, 0.55f);

    // one particle per wheel and frame at up to 60 frames a second, four wheels, for a whole life
    const int FramesPerSecond = 60, Wheels = 4;
    const float SmokeLife = 2.6f, SprayLife = 0.9f, PuffLife = 0.35f;

    /// <summary>Builds "OnCar" with its smoke and spray and "OnWheel" with one puff per wheel position; fills the lists the skid marks switch between.</summary>
    public static void Build(Skidmarks marks, bool wet)
    {
        var onCar = new GameObject(Skidmarks.OnCarName, marks.transform);
        var smoke = Smoke(onCar.transform);
        var spray = Spray(onCar.transform);
        smoke.SetActive(!wet);
        spray.SetActive(wet);

        var onWheel = new GameObject(Skidmarks.OnWheelName, marks.transform);
        var puffs = new GameObject[Wheels];
        for (int i = 0; i < Wheels; i++) puffs[i] = Puff(((Skidmarks.WheelPos)i).ToString(), onWheel.transform, wet);

        // the tyre puffs are painted with the smoke on dry roads and stay with the spray on wet ones
        var dust = new List<GameObject> { smoke };
        var water = new List<GameObject> { spray };
        (wet ? water : dust).AddRange(puffs);
        marks.skidDust = dust.ToArray();
        marks.skidWater = water.ToArray();
    }

    static ParticleSystem Fed(GameObject go, string materialName)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.emissionRate = 0f;
        ps.material = new Material(ShaderKind.Transparent) { name = materialName, color = Color.white };
        return ps;
    }

    /// <summary>Billowing clouds that stay where the tyre made them, rise a little and spread.</summary>
    static GameObject Smoke(Transform parent)
    {
        var go = new GameObject("Smoke", parent);
        var ps = Fed(go, "Smoke");
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.startColor = SmokeColour;
        ps.startLifetime = SmokeLife;
        ps.startSize = 1.1f;
        ps.startSizeVariation = 0.3f;
        ps.sizeOverLifetime = new Vector2(1f, 4.5f);
        ps.startSpeed = 0.9f;
        ps.startDirection = Vector3.UnitY;
        ps.spreadAngle = 70f;
        ps.shapeRadius = 0.15f;
        // warm smoke rises: the wheel's own push replaces the start speed, so buoyancy lifts it off the road
        ps.gravityModifier = -0.25f;
        ps.drag = 1.5f;
        ps.fadeInFraction = 0.03f;
        ps.fadeOutFraction = 0.75f;
        ps.maxParticles = (int)(SmokeLife * FramesPerSecond * Wheels);
        return go;
    }

    /// <summary>Water thrown up and back off the tyre, falling again within a second.</summary>
    static GameObject Spray(Transform parent)
    {
        var go = new GameObject("Spray", parent);
        var ps = Fed(go, "Spray");
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.startColor = SprayColour;
        ps.startLifetime = SprayLife;
        ps.startSize = 0.35f;
        ps.startSizeVariation = 0.15f;
        ps.sizeOverLifetime = new Vector2(1f, 3f);
        ps.startSpeed = 2.6f;
        ps.startDirection = Vector3.UnitY;
        ps.spreadAngle = 35f;
        ps.shapeRadius = 0.1f;
        ps.gravityModifier = 0.7f;
        ps.drag = 0.8f;
        ps.fadeInFraction = 0.05f;
        ps.fadeOutFraction = 0.6f;
        ps.maxParticles = (int)(SprayLife * FramesPerSecond * Wheels);
        return go;
    }

    /// <summary>
    /// A short puff wrapped round one tyre. It lives in the spinning tyre's own space, so it starts
    /// at the hub and does not move: a point at the centre of a turning frame stays put.
    /// </summary>
    static GameObject Puff(string name, Transform parent, bool wet)
    {
        var go = new GameObject(name, parent);
        var ps = Fed(go, wet ? "Spray" : "Smoke");
        ps.simulationSpace = ParticleSystemSimulationSpace.Custom;
        ps.startColor = wet ? SprayColour : SmokeColour;
        ps.startLifetime = PuffLife;
        ps.startSize = 0.75f;
        ps.sizeOverLifetime = new Vector2(1f, 2f);
        ps.startSpeed = 0f;
        ps.gravityModifier = 0f;
        ps.fadeInFraction = 0.2f;
        ps.fadeOutFraction = 0.6f;
        ps.maxParticles = (int)(PuffLife * FramesPerSecond) + 4;
        return go;
    }
}
