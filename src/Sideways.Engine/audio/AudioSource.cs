namespace Sideways.Engine;

/// <summary>
/// Plays a clip (or a <see cref="generator"/>) into a mixer group. Gain is
/// <see cref="volume"/> × the group's decibels (and its parents') × <see cref="AudioListener.volume"/>
/// unless <see cref="ignoreListenerVolume"/>. Playback runs in real time, whatever the time scale.
/// A source plays only while it is enabled on an active object; disabling it stops it. Everything
/// runs on the main thread; nothing here throws or allocates once the source is playing.
/// </summary>
public sealed partial class AudioSource : Component
{
    /// <summary>One-shots that can sound at once on one source; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    public const float MaxPitch = 3f;

    float volumeField = 1f;
    float pitchField = 1f;
    float spatialBlendField;
    float panField;
    float minDistanceField = 1f;
    float maxDistanceField = 500f;

    Voice main;
    Voice[] shots = new Voice[MaxOneShots];
    bool paused;
    internal int engineSlot = -1;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops what was playing from the old one.</summary>
    public AudioClip? clip
    {
        get => main.clip;
        set
        {
            if (ReferenceEquals(main.clip, value)) return;
            main.clip = value;
            main.active = false;
            main.position = 0;
            paused = false;
        }
    }

    /// <summary>The mixer group this source feeds; none means straight to the output at 0 dB.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>0 … 1.</summary>
    public float volume
    {
        get => volumeField;
        set => volumeField = float.IsNaN(value) ? volumeField : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate of clips, 0 … 3 (1 is as recorded); does not affect generators.</summary>
    public float pitch
    {
        get => pitchField;
        set => pitchField = float.IsNaN(value) ? pitchField : Math.Clamp(value, 0f, MaxPitch);
    }

    public bool loop { get; set; }

    /// <summary>Start playing when the source is enabled on an active object.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Silent while true; playback still advances.</summary>
    public bool mute { get; set; }

    public bool ignoreListenerVolume { get; set; }

    /// <summary>Keeps playing during <see cref="AudioListener.pause"/> (interface sounds of a pause menu).</summary>
    public bool ignoreListenerPause { get; set; }

    /// <summary>0 plays flat (2D); 1 is placed fully at this object's position relative to the listener.</summary>
    public float spatialBlend
    {
        get => spatialBlendField;
        set => spatialBlendField = float.IsNaN(value) ? spatialBlendField : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Left −1 … right +1 for the flat part of the sound.</summary>
    public float panStereo
    {
        get => panField;
        set => panField = float.IsNaN(value) ? panField : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Metres within which a spatial source is heard at full gain.</summary>
    public float minDistance
    {
        get => minDistanceField;
        set => minDistanceField = float.IsNaN(value) ? minDistanceField : Math.Max(0.01f, value);
    }

    /// <summary>Metres beyond which a spatial source gets no quieter.</summary>
    public float maxDistance
    {
        get => maxDistanceField;
        set => maxDistanceField = float.IsNaN(value) ? maxDistanceField : Math.Max(minDistanceField, value);
    }

    /// <summary>
    /// When set, <see cref="Play"/> runs this instead of the clip, until <see cref="Stop"/>. Copies of
    /// an object share the generator object; give each copy its own when it keeps state.
    /// </summary>
    public IAudioGenerator? generator { get; set; }

    /// <summary>The clip or generator is playing and not paused, or a one-shot is still sounding.</summary>
    public bool isPlaying
    {
        get
        {
            if (main.active && !paused) return true;
            for (int i = 0; i < shots.Length; i++)
                if (shots[i].active) return true;
            return false;
        }
    }

    /// <summary>Play position of the clip in seconds; setting it seeks (clamped to the clip).</summary>
    public float time
    {
        get => main.clip == null ? 0f : (float)(main.position / main.clip.frequency);
        set
        {
            if (main.clip == null || float.IsNaN(value)) return;
            main.position = Math.Clamp((double)value * main.clip.frequency, 0, main.clip.samples);
        }
    }

    /// <summary>Play position of the clip in frames.</summary>
    public int timeSamples
    {
        get => (int)main.position;
        set
        {
            if (main.clip == null) return;
            main.position = Math.Clamp(value, 0, main.clip.samples);
        }
    }

    /// <summary>Plays the clip (or generator) from the beginning; a paused source starts again too.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (main.clip == null && generator == null)
        {
            Debug.LogWarning($"AudioSource on '{name}' has no clip to play.");
            return;
        }
        main.position = 0;
        // an empty clip has nothing to play; it must not read as playing until the next mix
        main.active = generator != null || main.clip!.samples > 0;
        main.volumeScale = 1f;
        paused = false;
    }

    /// <summary>Stops the clip, the generator and every one-shot; the next Play starts at the beginning.</summary>
    public void Stop()
    {
        main.active = false;
        main.position = 0;
        paused = false;
        for (int i = 0; i < shots.Length; i++) shots[i] = default;
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> carries on. One-shots play out.</summary>
    public void Pause()
    {
        if (main.active) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>
    /// Plays <paramref name="shot"/> once on top of whatever this source plays, at
    /// <paramref name="volumeScale"/> × the source's gain; it ends by itself.
    /// </summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot == null)
        {
            Debug.LogWarning($"AudioSource on '{name}': PlayOneShot without a clip.");
            return;
        }
        if (!CanPlay("PlayOneShot") || shot.samples == 0) return;
        int slot = 0;
        double oldestSeconds = -1;
        for (int i = 0; i < shots.Length; i++)
        {
            if (!shots[i].active) { slot = i; break; }
            double elapsed = shots[i].position / shots[i].clip!.frequency;
            if (elapsed > oldestSeconds) { oldestSeconds = elapsed; slot = i; }
        }
        shots[slot] = new Voice
        {
            clip = shot,
            position = 0,
            active = true,
            volumeScale = float.IsNaN(volumeScale) ? 1f : Math.Max(0f, volumeScale),
        };
    }

    bool CanPlay(string what)
    {
        if (gameObject is { activeInHierarchy: true } && enabled) return true;
        Debug.LogWarning($"AudioSource on '{name}' is disabled or inactive; {what} ignored.");
        return false;
    }

    protected internal override void Awake()
    {
        // a copy of a playing source starts silent, like a new one
        main.active = false;
        main.position = 0;
        paused = false;
        shots = new Voice[MaxOneShots];
        engineSlot = -1;
        gainPrimed = false;
    }

    protected internal override void OnEnable()
    {
        AudioEngine.Register(this);
        if (playOnAwake && (main.clip != null || generator != null) && !main.active) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        AudioEngine.Unregister(this);
    }

    protected internal override void Update() => AudioEngine.Tick();
}
