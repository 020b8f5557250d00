namespace Sideways.Game.Tests.sounds;

/// <summary>Small measurements of mono sample buffers for the sound tests.</summary>
internal static class SoundSignal
{
    /// <summary>Power of one frequency (Goertzel), normalised by the length so windows compare.</summary>
    public static double PowerAt(ReadOnlySpan<float> x, float hz, int rate)
    {
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double s0 = x[i] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double p = s1 * s1 + s2 * s2 - c * s1 * s2;
        return p / ((double)x.Length * x.Length);
    }

    /// <summary>The frequency with the most power among a fine grid between two bounds.</summary>
    public static float StrongestBetween(ReadOnlySpan<float> x, float fromHz, float toHz, int rate, float stepHz = 1f)
    {
        float best = fromHz;
        double bestPower = -1;
        for (float f = fromHz; f <= toHz; f += stepHz)
        {
            double p = PowerAt(x, f, rate);
            if (p > bestPower)
            {
                bestPower = p;
                best = f;
            }
        }
        return best;
    }

    public static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * v;
        return x.Length == 0 ? 0f : (float)Math.Sqrt(sum / x.Length);
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        float peak = 0f;
        foreach (var v in x) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    /// <summary>RMS of the sample-to-sample difference over the RMS: higher for a brighter, grittier sound.</summary>
    public static float Brightness(ReadOnlySpan<float> x)
    {
        double d = 0;
        for (int i = 1; i < x.Length; i++) d += (x[i] - x[i - 1]) * (x[i] - x[i - 1]);
        float rms = Rms(x);
        return rms <= 0f ? 0f : (float)Math.Sqrt(d / Math.Max(1, x.Length - 1)) / rms;
    }

    /// <summary>How much the loudness moves between short windows: the spread of window RMS over its mean.</summary>
    public static float LoudnessWobble(ReadOnlySpan<float> x, int window)
    {
        int n = x.Length / window;
        var levels = new float[n];
        for (int i = 0; i < n; i++) levels[i] = Rms(x.Slice(i * window, window));
        float mean = 0f;
        foreach (var l in levels) mean += l / n;
        double spread = 0;
        foreach (var l in levels) spread += (l - mean) * (l - mean) / n;
        return mean <= 0f ? 0f : (float)Math.Sqrt(spread) / mean;
    }

    /// <summary>One channel of an interleaved buffer.</summary>
    public static float[] Channel(float[] interleaved, int channels, int channel)
    {
        var mono = new float[interleaved.Length / channels];
        for (int i = 0; i < mono.Length; i++) mono[i] = interleaved[i * channels + channel];
        return mono;
    }
}
