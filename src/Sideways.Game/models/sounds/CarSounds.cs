using Sideways.Engine;
using Sideways.Engine.Synth;
using Sideways.Vehicle;

namespace Sideways.Game;

/// <summary>
/// The car's own sounds: the engine note following the drivetrain's rpm and the throttle, and tyre
/// squeal following the fastest-sliding tyre on a surface that smokes (asphalt, not grass). Each
/// plays from a source on a child object, routed into the sound-effect group of the game's mixer, so
/// the player's sound setting and the muting panels reach it. Quiet while game time stands still
/// (pause panels, the start counter), while the body is kinematic (a car on display in the garage
/// is not running) and held silent by the listener pause. Put it on the car's root; it starts with
/// the car and allocates nothing per frame.
/// </summary>
public sealed class CarSounds : Component
{
    public const string EngineObjectName = "EngineSound";
    public const string TyreObjectName = "TyreSound";

    /// <summary>Cylinders of the engine note (four fire twice a turn).</summary>
    public int cylinders = 4;

    public float engineVolume = 0.45f;
    public float squealVolume = DefaultSquealVolume;

    /// <summary>Sliding speed, m/s, where squeal starts, and where it is at full level.</summary>
    public float squealStartSpeed = DefaultSquealStart;
    public float squealFullSpeed = DefaultSquealFull;

    /// <summary>Squeal pitch, Hz, at the start and at full sliding.</summary>
    public float squealLowHz = DefaultSquealLowHz;
    public float squealHighHz = DefaultSquealHighHz;

    internal const float DefaultSquealVolume = 0.25f, DefaultSquealStart = 2.5f, DefaultSquealFull = 9f,
        DefaultSquealLowHz = 620f, DefaultSquealHighHz = 860f;

    const float SquealNoise = 0.3f;
    const float SquealVibratoSemitones = 0.3f;
    const float SquealVibratoHz = 7f;
    const float SquealCutoffHz = 4000f;
    /// <summary>A tyre takes a few hundredths of a second to start and stop singing.</summary>
    const float SquealGlideSeconds = 0.06f;

    Drivetrain? drivetrain;
    CarController? controller;
    Rigidbody? body;
    Wheel[] wheels = Array.Empty<Wheel>();
    AudioMixer? routedMixer;

    public EngineNote? engine { get; private set; }
    public ToneGenerator? squeal { get; private set; }
    public AudioSource? engineSource { get; private set; }
    public AudioSource? tyreSource { get; private set; }

    protected override void Start()
    {
        drivetrain = GetComponent<Drivetrain>();
        controller = GetComponent<CarController>();
        body = GetComponent<Rigidbody>();
        var axles = GetComponent<Axles>();
        if (axles != null)
        {
            var found = new List<Wheel>();
            axles.CollectWheels(found);
            wheels = found.ToArray();
        }
        if (drivetrain == null) Debug.LogWarning($"CarSounds on '{name}': no drivetrain; the engine note stays at idle.");

        engine = new EngineNote { cylinders = cylinders, volume = engineVolume };
        if (drivetrain != null)
        {
            engine.idleRPM = drivetrain.minRPM;
            engine.limitRPM = drivetrain.maxRPM;
            engine.rpm = drivetrain.rpm;
        }
        squeal = CreateSqueal();
        engineSource = AddSource(EngineObjectName, engine);
        tyreSource = AddSource(TyreObjectName, squeal);
        Route();
    }

    /// <summary>
    /// Follows the music player's mixer: a car that starts in the same frame as the player (a race
    /// started straight from the command line) is routed again once the player is there.
    /// </summary>
    void Route()
    {
        var mixer = GameSounds.currentMixer;
        if (ReferenceEquals(mixer, routedMixer)) return;
        routedMixer = mixer;
        var group = mixer.FindGroup(GameSounds.EffectsGroupName);
        if (engineSource) engineSource!.outputAudioMixerGroup = group;
        if (tyreSource) tyreSource!.outputAudioMixerGroup = group;
    }

    AudioSource AddSource(string objectName, IAudioGenerator generator)
    {
        // a copy of a car that already sounded brings its sources along; they get voices of their own
        var holder = transform.Find(objectName)?.gameObject;
        if (holder == null)
        {
            holder = new GameObject(objectName);
            holder.transform.SetParent(transform, false);
        }
        var source = holder.GetComponent<AudioSource>() ?? holder.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.generator = generator;
        source.Play();
        return source;
    }

    protected override void Update()
    {
        if (engine == null || squeal == null) return;
        Route();
        engine.volume = engineVolume;
        engine.cylinders = cylinders;
        bool frozen = Time.timeScale <= 0f || body is { isKinematic: true };
        var d = drivetrain;
        if (d != null)
        {
            engine.rpm = d.rpm;
            engine.idleRPM = d.minRPM;
            engine.limitRPM = d.maxRPM;
            engine.running = d.engineRunning && !frozen;
            // with the clutch open for a shift the engine runs free: the note drops and thins at every change
            float throttle = controller != null ? controller.throttle : 0f;
            engine.load = d.changingGear ? 0f : throttle;
        }
        else engine.running = !frozen;

        float slide = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (!w.onGround || w.surface is { smoke: false }) continue;
            if (w.slidingSpeed > slide) slide = w.slidingSpeed;
        }
        float amount = frozen ? 0f : SquealAmount(slide, squealStartSpeed, squealFullSpeed);
        squeal.amplitude = squealVolume * amount;
        squeal.frequency = squealLowHz + (squealHighHz - squealLowHz) * amount;
    }

    /// <summary>A squeal voice, silent until it is given an amplitude.</summary>
    internal static ToneGenerator CreateSqueal() => new(Waveform.Triangle)
    {
        amplitude = 0f, frequency = DefaultSquealLowHz, noise = SquealNoise, cutoffHz = SquealCutoffHz,
        vibratoSemitones = SquealVibratoSemitones, vibratoHz = SquealVibratoHz, glideSeconds = SquealGlideSeconds,
    };

    /// <summary>How much a tyre squeals, 0 … 1, at a sliding speed.</summary>
    internal static float SquealAmount(float slidingSpeed, float start, float full) =>
        Math.Clamp((slidingSpeed - start) / Math.Max(0.01f, full - start), 0f, 1f);
}
