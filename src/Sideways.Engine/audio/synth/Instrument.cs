namespace Sideways.Engine.Synth;

/// <summary>
/// How one voice of the synthesiser sounds: an oscillator (optionally a detuned second one and a
/// sub-octave), mixed with noise, shaped by an envelope and two one-pole filters, with an optional
/// pitch drop at the start (drums). Drum kinds play at <see cref="fixedFrequency"/> whatever note
/// triggers them. Presets below cover a small band and a drum kit.
/// </summary>
public sealed record Instrument
{
    public Waveform waveform { get; init; } = Waveform.Square;
    public float attack { get; init; } = 0.005f;
    public float decay { get; init; } = 0.1f;
    public float sustain { get; init; } = 0.7f;
    public float release { get; init; } = 0.1f;

    /// <summary>Linear level of the voice before the track's volume.</summary>
    public float gain { get; init; } = 0.5f;

    /// <summary>Low-pass cutoff in Hz; 0 leaves it open.</summary>
    public float lowPassHz { get; init; }

    /// <summary>High-pass cutoff in Hz; 0 leaves it open.</summary>
    public float highPassHz { get; init; }

    /// <summary>A second oscillator this many cents sharp, for a thicker tone; 0 for none.</summary>
    public float detuneCents { get; init; }

    /// <summary>Level of a sine one octave down, 0 … 1.</summary>
    public float subOctave { get; init; }

    /// <summary>Share of white noise in the voice, 0 (pure tone) … 1 (noise only).</summary>
    public float noise { get; init; }

    /// <summary>The pitch starts this many times higher and falls to the note (1: no drop).</summary>
    public float sweepFrom { get; init; } = 1f;

    /// <summary>Seconds the pitch drop takes.</summary>
    public float sweepTime { get; init; } = 0.05f;

    /// <summary>When above 0 the voice always plays this pitch (drums).</summary>
    public float fixedFrequency { get; init; }

    public static Instrument Lead { get; } = new()
    {
        waveform = Waveform.Square, attack = 0.01f, decay = 0.15f, sustain = 0.6f, release = 0.12f,
        gain = 0.3f, lowPassHz = 3500f, detuneCents = 7f,
    };

    public static Instrument Bass { get; } = new()
    {
        waveform = Waveform.Saw, attack = 0.005f, decay = 0.2f, sustain = 0.5f, release = 0.08f,
        gain = 0.45f, lowPassHz = 900f, subOctave = 0.5f,
    };

    public static Instrument Pad { get; } = new()
    {
        waveform = Waveform.Triangle, attack = 0.25f, decay = 0.4f, sustain = 0.7f, release = 0.6f,
        gain = 0.25f, lowPassHz = 2500f, detuneCents = 10f,
    };

    public static Instrument Pluck { get; } = new()
    {
        waveform = Waveform.Saw, attack = 0.002f, decay = 0.25f, sustain = 0f, release = 0.05f,
        gain = 0.35f, lowPassHz = 2800f,
    };

    public static Instrument Kick { get; } = new()
    {
        waveform = Waveform.Sine, attack = 0.001f, decay = 0.3f, sustain = 0f, release = 0.02f,
        gain = 0.9f, fixedFrequency = 50f, sweepFrom = 3f, sweepTime = 0.06f,
    };

    public static Instrument Snare { get; } = new()
    {
        waveform = Waveform.Triangle, attack = 0.001f, decay = 0.16f, sustain = 0f, release = 0.02f,
        gain = 0.5f, fixedFrequency = 185f, noise = 0.7f, highPassHz = 400f, lowPassHz = 8000f,
    };

    public static Instrument HiHat { get; } = new()
    {
        waveform = Waveform.Noise, attack = 0.001f, decay = 0.045f, sustain = 0f, release = 0.01f,
        gain = 0.25f, fixedFrequency = 1f, noise = 1f, highPassHz = 7000f,
    };

    /// <summary>A short interface click: a falling blip with a touch of noise.</summary>
    public static Instrument Click { get; } = new()
    {
        waveform = Waveform.Sine, attack = 0.0005f, decay = 0.03f, sustain = 0f, release = 0.005f,
        gain = 0.6f, fixedFrequency = 1800f, sweepFrom = 1.6f, sweepTime = 0.015f, noise = 0.15f,
        highPassHz = 300f,
    };
}
