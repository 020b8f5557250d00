using System.Collections;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Tyre smoke and wet-road spray: one set of systems that rides on the car, one per tyre.</summary>
public sealed partial class Skidmarks
{
    public const string OnCarName = "OnCar";
    public const string OnWheelName = "OnWheel";
    const string TyrePathEnd = "/Wheel1_grp/wheel1_tire";

    /// <summary>The dry and the wet road: which of them a smoking wheel stands on picks smoke or spray.</summary>
    public PhysicMaterial? normalRoad, wateryRoad;

    /// <summary>Spray effects for the wet road and smoke effects for the dry road.</summary>
    public GameObject[] skidWater = Array.Empty<GameObject>();
    public GameObject[] skidDust = Array.Empty<GameObject>();

    public readonly List<ParticleSystem> smokeParticlesOnCar = new();
    /// <summary>The smoke system of each wheel position (<see cref="WheelPos"/>), null where the scene has none.</summary>
    public readonly ParticleSystem?[] smokeParticlesOnWheel = new ParticleSystem?[4];
    public GameObject? carPivot;

    /// <summary>Whether the smoke tables have been filled (after the end of the first frame).</summary>
    public bool smokeReady { get; private set; }

    readonly List<ParticleSystem> scratch = new();

    IEnumerator InitSkidSmoke()
    {
        yield return WaitForEndOfFrame.Instance;
        FindSmoke();
    }

    /// <summary>Finds the car and the smoke systems again (the car exists by the end of the first frame).</summary>
    public void FindSmoke()
    {
        smokeParticlesOnCar.Clear();
        var onCar = transform.Find(OnCarName);
        if (onCar != null) onCar.gameObject.GetComponentsInChildren(smokeParticlesOnCar, true);

        carPivot = GameObject.FindWithTag(Tags.Car);
        var space = carPivot != null ? carPivot.transform : transform;
        for (int i = 0; i < smokeParticlesOnCar.Count; i++)
        {
            var ps = smokeParticlesOnCar[i];
            if (ps.simulationSpace == ParticleSystemSimulationSpace.Custom) ps.customSimulationSpace = space;
        }

        for (int i = 0; i < smokeParticlesOnWheel.Length; i++)
        {
            var position = (WheelPos)i;
            var holder = transform.Find(OnWheelName + "/" + position);
            var ps = holder != null ? holder.GetComponent<ParticleSystem>() : null;
            if (ps != null && carPivot != null)
            {
                var tyre = carPivot.transform.Find("Wheels/" + TyreNames[i] + TyrePathEnd);
                if (tyre != null) ps.customSimulationSpace = tyre;
                else Debug.LogWarning($"Skidmarks: car '{carPivot.name}' has no tyre at 'Wheels/{TyreNames[i]}{TyrePathEnd}'; its smoke stays where it starts.");
            }
            smokeParticlesOnWheel[i] = ps;
        }
        GraphicsQuality.AdjustSkidSmoke(smokeParticlesOnCar, smokeParticlesOnWheel);
        smokeReady = true;
    }

    void Vehicle.ISkidmarks.PlaySmoke(Vector3 position, Vector3 velocity, int count, int wheelPos, PhysicMaterial? surface)
    {
        var setup = new EmitParams { position = position, velocity = velocity };
        PlaySmoke(setup, count, (WheelPos)wheelPos, surface);
    }

    /// <summary>A sliding wheel's smoke for this frame: spray on the wet road, smoke on the dry one.</summary>
    public void PlaySmoke(EmitParams setup, int v, WheelPos wheelPos, PhysicMaterial? sharedMaterial)
    {
        if (sharedMaterial == null) return;
        // a scene built over several frames may first look before the car is there
        if (carPivot == null) FindSmoke();
        if (sharedMaterial == wateryRoad) SwitchEffects(wet: true);
        else if (sharedMaterial == normalRoad) SwitchEffects(wet: false);
        PlaySmoke(setup, v, wheelPos);
    }

    void SwitchEffects(bool wet)
    {
        for (int i = 0; i < skidWater.Length; i++)
            if (skidWater[i] != null && skidWater[i].activeSelf != wet) skidWater[i].SetActive(wet);
        for (int i = 0; i < skidDust.Length; i++)
            if (skidDust[i] != null && skidDust[i].activeSelf == wet) skidDust[i].SetActive(!wet);
    }

    /// <summary>Emits at one tyre (from its origin, carried with it) and on the car.</summary>
    public void PlaySmoke(EmitParams setup, int count, WheelPos wheelpos)
    {
        int index = (int)wheelpos;
        if ((uint)index < (uint)smokeParticlesOnWheel.Length)
        {
            var wheel = smokeParticlesOnWheel[index];
            if (wheel != null && wheel.gameObject.activeInHierarchy)
            {
                var atTyre = setup;
                atTyre.position = Vector3.Zero;
                atTyre.velocity = Vector3.Zero;
                wheel.Emit(atTyre, count);
            }
        }
        PlaySmoke(setup, count);
    }

    /// <summary>Emits on the car's smoke systems only (the garage previews the smoke colour with it).</summary>
    public void PlaySmoke(EmitParams setup, int count)
    {
        var car = carPivot != null ? carPivot.transform : null;
        for (int i = 0; i < smokeParticlesOnCar.Count; i++)
        {
            var ps = smokeParticlesOnCar[i];
            if (!ps.gameObject.activeInHierarchy) continue;
            if (ps.simulationSpace == ParticleSystemSimulationSpace.Custom)
            {
                var space = car ?? transform;
                ps.customSimulationSpace = space;
                var onCar = setup;
                // into the car's own axes, so the puff starts at the wheel whichever way the car faces
                onCar.position = space.InverseTransformPoint(setup.position);
                onCar.velocity = Vector3.Zero;
                ps.Emit(onCar, count);
            }
            else
            {
                ps.Emit(setup, count);
            }
        }
    }

    /// <summary>Paints the dry-road smoke (the systems under every active <see cref="skidDust"/> object).</summary>
    public void SetSkidSmokeColor(Color color)
    {
        for (int i = 0; i < skidDust.Length; i++)
        {
            var dust = skidDust[i];
            if (dust == null || !dust.activeInHierarchy) continue;
            scratch.Clear();
            dust.GetComponentsInChildren(scratch, false);
            for (int j = 0; j < scratch.Count; j++) scratch[j].startColor = color;
        }
        scratch.Clear();
    }
}
