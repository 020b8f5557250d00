using System.Numerics;

namespace Sideways.Engine;

/// <summary>Where a particle system keeps its particles: the world, its own object (they move with it), or another transform.</summary>
public enum ParticleSystemSimulationSpace { Local, World, Custom }

public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>
/// Billboard particles simulated on the CPU, headless too. While playing it emits
/// <see cref="emissionRate"/> particles a second from its object (in a cone of
/// <see cref="spreadAngle"/> around <see cref="startDirection"/>, from within
/// <see cref="shapeRadius"/>); <see cref="Emit(EmitParams, int)"/> adds particles at once. Each
/// particle moves with its velocity, gravity and drag, grows from <see cref="sizeOverLifetime"/>.X to
/// .Y times its start size, fades in and out, and dies at the end of its lifetime. It advances by
/// the game's frame time, or the real frame time with <see cref="useUnscaledTime"/> (so it moves
/// while the game is paused). Never allocates once created.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    internal static readonly List<ParticleSystem> active = new();
    static readonly List<ParticleSystem> familyScratch = new();

    Particle[] particles = new Particle[DefaultMaxParticles];
    int count;
    int maxParticlesValue = DefaultMaxParticles;
    uint rng = 1;
    int seed = 1;
    float emitDebt;

    const int DefaultMaxParticles = 1000;

    public bool playOnAwake { get; set; } = true;
    public bool loop { get; set; } = true;

    /// <summary>Seconds one cycle lasts; a system that does not loop stops emitting after it.</summary>
    public float duration { get; set; } = 5f;

    public float startLifetime { get; set; } = 2f;
    public float startSpeed { get; set; } = 2f;
    public float startSize { get; set; } = 0.5f;

    /// <summary>Each particle's start size is drawn from start size × (1 ± this), 0…1.</summary>
    public float startSizeVariation { get; set; }

    public Color startColor { get; set; } = Color.white;

    /// <summary>Random start rotation range in degrees (0 … this) and spin in degrees per second (± this).</summary>
    public float startRotationRange { get; set; }
    public float angularVelocityRange { get; set; }

    /// <summary>Multiple of 9.81 m/s² pulling particles down the world's −Y (negative values lift them).</summary>
    public float gravityModifier { get; set; }

    /// <summary>Share of velocity lost per second (0 none, 1 very strong).</summary>
    public float drag { get; set; }

    /// <summary>Particles emitted per second while playing.</summary>
    public float emissionRate { get; set; } = 10f;

    /// <summary>Direction of emission in the emitter's local axes.</summary>
    public Vector3 startDirection { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle in degrees of the cone particles leave in.</summary>
    public float spreadAngle { get; set; } = 25f;

    /// <summary>Particles start within this many metres of the emitter.</summary>
    public float shapeRadius { get; set; }

    /// <summary>Size multiplier at birth (X) and at death (Y), blended linearly.</summary>
    public Vector2 sizeOverLifetime { get; set; } = Vector2.One;

    /// <summary>Shares of the lifetime spent fading in (from birth) and fading out (to death).</summary>
    public float fadeInFraction { get; set; } = 0.1f;
    public float fadeOutFraction { get; set; } = 0.5f;

    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

    /// <summary>The transform whose local space holds the particles when the space is Custom (world when it is missing).</summary>
    public Transform? customSimulationSpace { get; set; }

    public bool useUnscaledTime { get; set; }

    /// <summary>The material the particles are drawn with (additive glow when none).</summary>
    public Material? material { get; set; }

    /// <summary>The most particles alive at once; emission past it is dropped.</summary>
    public int maxParticles
    {
        get => maxParticlesValue;
        set
        {
            int v = Math.Max(0, value);
            if (v == maxParticlesValue) return;
            maxParticlesValue = v;
            if (particles.Length != v)
            {
                Array.Resize(ref particles, v);
                if (count > v) count = v;
            }
        }
    }

    /// <summary>Seed of the random numbers: the same seed and the same calls give the same particles.</summary>
    public int randomSeed
    {
        get => seed;
        set { seed = value; rng = (uint)value | 1u; }
    }

    public int particleCount => count;

    /// <summary>Emitting (played and not stopped, and a non-looping cycle not over).</summary>
    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    public bool isEmitting => isPlaying && !isPaused;
    public bool isStopped => !isPlaying && count == 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float time { get; private set; }

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive() => isPlaying || count > 0;

    /// <summary>The live particles (read only; the array is the system's own).</summary>
    public ReadOnlySpan<Particle> GetParticles() => new(particles, 0, count);

    /// <summary>The active systems.</summary>
    public static IReadOnlyList<ParticleSystem> all => active;

    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForFamily(static p => p.Play(false)); return; }
        if (isPaused) { isPaused = false; return; }
        if (isPlaying) return;
        isPlaying = true;
        time = 0f;
        emitDebt = 0f;
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren)
        {
            if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) ForFamily(static p => p.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear));
            else ForFamily(static p => p.Stop(false));
            return;
        }
        isPlaying = false;
        isPaused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
    }

    /// <summary>Freezes emission and motion until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        if (withChildren) { ForFamily(static p => p.Pause(false)); return; }
        isPaused = true;
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren) { ForFamily(static p => p.Clear(false)); return; }
        count = 0;
    }

    /// <summary>
    /// Advances by <paramref name="seconds"/> at once, whatever the time scale (in steps of at most
    /// a 30th of a second, so a long warm-up spreads its particles over their lives); with
    /// <paramref name="restart"/> the system first starts over from no particles.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        if (withChildren)
        {
            familyScratch.Clear();
            gameObject.GetComponentsInChildren(familyScratch, true);
            for (int i = 0; i < familyScratch.Count; i++)
            {
                var p = familyScratch[i];
                if (restart) p.Restart();
                p.AdvanceInSteps(seconds);
            }
            familyScratch.Clear();
            return;
        }
        if (restart) Restart();
        AdvanceInSteps(seconds);
    }

    const float MaxSimulationStep = 1f / 30f;

    void AdvanceInSteps(float seconds)
    {
        if (!(seconds > 0f)) return;
        int steps = (int)MathF.Ceiling(seconds / MaxSimulationStep);
        float step = seconds / steps;
        for (int i = 0; i < steps; i++) Advance(step);
    }

    void Restart()
    {
        count = 0;
        time = 0f;
        emitDebt = 0f;
        isPlaying = true;
        isPaused = false;
    }

    void ForFamily(Action<ParticleSystem> action)
    {
        familyScratch.Clear();
        gameObject.GetComponentsInChildren(familyScratch, true);
        for (int i = 0; i < familyScratch.Count; i++) action(familyScratch[i]);
        familyScratch.Clear();
    }

    protected internal override void Awake()
    {
        if (playOnAwake) Play(false);
    }

    protected internal override void OnEnable() => RenderRegistry.Add(active, this);

    protected internal override void OnDisable() => RenderRegistry.Remove(active, this);

    protected internal override void Update()
    {
        if (isPaused) return;
        Advance(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }
}
