namespace Sideways.Engine.Synth;

/// <summary>Renders single notes of an <see cref="Instrument"/> into a mono buffer.</summary>
public static class Voice
{
    /// <summary>
    /// Adds one note to <paramref name="output"/> starting at index 0: held for
    /// <paramref name="gateSeconds"/>, then released. Writes at most the buffer's length, so the
    /// caller decides where tails go. Returns the samples the whole note needs (gate plus release).
    /// </summary>
    public static int Render(Instrument ins, float frequency, float gateSeconds, float velocity,
        Span<float> output, int sampleRate, uint seed = 1)
    {
        float baseFrequency = ins.fixedFrequency > 0f ? ins.fixedFrequency : frequency;
        var env = new Envelope(ins.attack, ins.decay, ins.sustain, ins.release);
        env.Trigger();
        var osc = new Oscillator(ins.waveform, seed);
        var second = new Oscillator(ins.waveform, seed * 747796405u + 1u, 0.25);
        var sub = new Oscillator(Waveform.Sine);
        var noiseSource = new Oscillator(Waveform.Noise, seed * 2891336453u + 7u);
        var low = new OnePoleFilter(OnePoleFilter.Mode.LowPass, ins.lowPassHz > 0f ? ins.lowPassHz : sampleRate, sampleRate);
        var high = new OnePoleFilter(OnePoleFilter.Mode.HighPass, Math.Max(ins.highPassHz, 1f), sampleRate);
        float detune = MathF.Pow(2f, ins.detuneCents / 1200f);
        float toneShare = 1f - Math.Clamp(ins.noise, 0f, 1f);
        float noiseShare = Math.Clamp(ins.noise, 0f, 1f);
        float level = ins.gain * Math.Clamp(velocity, 0f, 1f);
        float dt = 1f / sampleRate;

        int gate = (int)(Math.Max(0f, gateSeconds) * sampleRate);
        int total = gate + (int)MathF.Ceiling(ins.release * sampleRate) + 1;
        int n = Math.Min(total, output.Length);
        for (int i = 0; i < n; i++)
        {
            if (i == gate) env.Release();
            float e = env.Next(dt);
            if (!env.isActive && i > gate) break;
            float t = i * dt;
            float f = baseFrequency;
            if (ins.sweepFrom != 1f && t < ins.sweepTime)
                f *= 1f + (ins.sweepFrom - 1f) * (1f - t / ins.sweepTime) * (1f - t / ins.sweepTime);
            float tone = osc.Next(f, sampleRate);
            if (ins.detuneCents != 0f) tone = 0.5f * (tone + second.Next(f * detune, sampleRate));
            if (ins.subOctave > 0f) tone += ins.subOctave * sub.Next(f * 0.5f, sampleRate);
            float v = tone * toneShare + noiseSource.NextNoise() * noiseShare;
            if (ins.lowPassHz > 0f) v = low.Process(v);
            if (ins.highPassHz > 0f) v = high.Process(v);
            output[i] += v * e * level;
        }
        return total;
    }

    /// <summary>One note as its own clip (a click, a blip), peak-normalised to <paramref name="peak"/>.</summary>
    public static AudioClip RenderClip(string name, Instrument ins, float frequency, float gateSeconds,
        int sampleRate = AudioEngine.DefaultSampleRate, float peak = SongRenderer.DefaultPeak)
    {
        int total = (int)((Math.Max(0f, gateSeconds) + ins.release) * sampleRate) + 2;
        var mono = new float[total];
        Render(ins, frequency, gateSeconds, 1f, mono, sampleRate);
        SongRenderer.Normalise(mono, peak);
        return AudioClip.Create(name, mono, 1, sampleRate);
    }
}
