namespace Sideways.Engine.Synth;

/// <summary>
/// A continuous voice whose settings can change every frame: set <see cref="frequency"/>,
/// <see cref="amplitude"/>, <see cref="cutoffHz"/> and the noise and sub-octave shares from game
/// values (an engine note from rpm and load, squeal from sliding) and it glides to them over
/// <see cref="glideSeconds"/>, so changes never click or step. Use it as an
/// <see cref="AudioSource.generator"/>; one instance per source. Settings are written on the main
/// thread, where the mixer also runs. Generating allocates nothing.
/// </summary>
public sealed class ToneGenerator : IAudioGenerator
{
    Oscillator osc;
    Oscillator sub = new(Waveform.Sine);
    Oscillator noiseSource = new(Waveform.Noise, 0xC0FFEEu);
    Oscillator wobble = new(Waveform.Sine);
    OnePoleFilter low = new(OnePoleFilter.Mode.LowPass, 20000f, AudioEngine.DefaultSampleRate);
    float currentFrequency = -1f, currentAmplitude, currentCutoff = -1f, currentNoise, currentSub;

    public ToneGenerator(Waveform waveform = Waveform.Saw) => osc = new Oscillator(waveform);

    public Waveform waveform
    {
        get => osc.waveform;
        set => osc.waveform = value;
    }

    /// <summary>Pitch in Hz.</summary>
    public float frequency { get; set; } = 110f;

    /// <summary>Output level, 0 … 1.</summary>
    public float amplitude { get; set; } = 0.5f;

    /// <summary>Low-pass cutoff in Hz: low for a muffled note, high for a bright one.</summary>
    public float cutoffHz { get; set; } = 20000f;

    /// <summary>Share of white noise, 0 … 1.</summary>
    public float noise { get; set; }

    /// <summary>Level of a sine an octave below, 0 … 1.</summary>
    public float subOctave { get; set; }

    /// <summary>Depth in semitones and rate in Hz of a pitch wobble (a squealing tyre); 0 depth for none.</summary>
    public float vibratoSemitones { get; set; }
    public float vibratoHz { get; set; } = 6f;

    /// <summary>Seconds to move most of the way (about 63 %) to new settings.</summary>
    public float glideSeconds { get; set; } = 0.03f;

    public void Generate(Span<float> mono, int sampleRate)
    {
        float targetFrequency = Clean(frequency, 0f, sampleRate * 0.45f);
        float targetAmplitude = Clean(amplitude, 0f, 1f);
        float targetCutoff = Clean(cutoffHz, 20f, sampleRate * 0.45f);
        float targetNoise = Clean(noise, 0f, 1f);
        float targetSub = Clean(subOctave, 0f, 1f);
        if (currentFrequency < 0f)
        {
            // the first block starts at the settings instead of gliding up from nothing
            currentFrequency = targetFrequency;
            currentCutoff = targetCutoff;
            currentNoise = targetNoise;
            currentSub = targetSub;
        }
        float glide = glideSeconds > 0f ? 1f - MathF.Exp(-1f / (glideSeconds * sampleRate)) : 1f;
        float depth = Clean(vibratoSemitones, 0f, 24f);
        float rate = Clean(vibratoHz, 0f, 50f);

        for (int i = 0; i < mono.Length; i++)
        {
            currentFrequency += (targetFrequency - currentFrequency) * glide;
            currentAmplitude += (targetAmplitude - currentAmplitude) * glide;
            currentNoise += (targetNoise - currentNoise) * glide;
            currentSub += (targetSub - currentSub) * glide;
            currentCutoff += (targetCutoff - currentCutoff) * glide;

            float f = currentFrequency;
            if (depth > 0f) f *= MathF.Pow(2f, depth * wobble.Next(rate, sampleRate) / 12f);
            float tone = osc.Next(f, sampleRate) * (1f - currentNoise) + noiseSource.NextNoise() * currentNoise;
            if (currentSub > 0f) tone += currentSub * sub.Next(f * 0.5f, sampleRate);
            if ((i & 15) == 0) low.SetCutoff(currentCutoff, sampleRate);
            mono[i] = low.Process(tone) * currentAmplitude;
        }
    }

    static float Clean(float v, float min, float max) => float.IsNaN(v) ? min : Math.Clamp(v, min, max);
}
