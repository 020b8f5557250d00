namespace Sideways.Engine.Synth;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// A phase-accumulating oscillator. Square and saw are band-limited at their jumps (a polynomial
/// correction), so high notes do not fold back as harsh aliases. Noise is white and repeatable from
/// its seed. A value type: keep it in a field and call <see cref="Next"/> once per sample.
/// </summary>
public struct Oscillator
{
    public Waveform waveform;
    double phase;
    uint noiseState;

    public Oscillator(Waveform waveform, uint seed = 0x9E3779B9u, double startPhase = 0)
    {
        this.waveform = waveform;
        phase = startPhase - Math.Floor(startPhase);
        noiseState = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>Where in its cycle the oscillator is, 0 … 1.</summary>
    public readonly double Phase => phase;

    /// <summary>The next sample, −1 … +1, at <paramref name="frequency"/> Hz.</summary>
    public float Next(float frequency, int sampleRate)
    {
        double dt = Math.Clamp(frequency / (double)sampleRate, 0, 0.5);
        double p = phase;
        phase += dt;
        if (phase >= 1) phase -= Math.Floor(phase);
        switch (waveform)
        {
            case Waveform.Sine:
                return (float)Math.Sin(2 * Math.PI * p);
            case Waveform.Square:
            {
                double v = p < 0.5 ? 1 : -1;
                v += PolyBlep(p, dt);
                double q = p + 0.5;
                if (q >= 1) q -= 1;
                v -= PolyBlep(q, dt);
                return (float)v;
            }
            case Waveform.Saw:
            {
                // rises from −1 to +1 and falls back at the wrap; starts at 0 so it crosses zero mid-rise
                double q = p + 0.5;
                if (q >= 1) q -= 1;
                return (float)(2 * q - 1 - PolyBlep(q, dt));
            }
            case Waveform.Triangle:
                return (float)(4 * Math.Abs(p - 0.5) - 1) * -1f;
            default:
                return NextNoise();
        }
    }

    /// <summary>White noise, −1 … +1, independent of the frequency.</summary>
    public float NextNoise()
    {
        uint x = noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noiseState = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Smooths a unit jump at phase 0 over one sample either side.</summary>
    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
