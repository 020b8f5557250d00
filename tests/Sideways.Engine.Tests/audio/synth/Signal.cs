/*
 * Reduces sample arrays to single figures that the audio tests compare with ranges. Frequency
 * counts sign changes through ZeroCrossings, and Channel turns an interleaved clip into the mono
 * array that a stride of 1 expects.
 */
namespace Sideways.Engine.Tests.audio.synth;

/// <summary>Measurements of rendered sound.</summary>
static class Signal
{
    /// <summary>
    /// Compares neighbours within the first channel only. Zero counts as positive, so -1, 0, 1 is
    /// one crossing, not two.
    /// </summary>
    public static int ZeroCrossings(ReadOnlySpan<float> x, int stride = 1)
    {
        int n = 0;
        for (int i = stride; i < x.Length; i += stride)
            if ((x[i - stride] < 0f) != (x[i] < 0f)) n++;
        return n;
    }

    /// <summary>Pitch estimated from zero crossings (two per cycle) of a mono or interleaved signal.</summary>
    public static float Frequency(ReadOnlySpan<float> x, int sampleRate, int stride = 1) =>
        ZeroCrossings(x, stride) / 2f / (x.Length / stride / (float)sampleRate);

    public static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * v;
        return x.Length == 0 ? 0f : (float)Math.Sqrt(sum / x.Length);
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        float m = 0f;
        foreach (var v in x) m = Math.Max(m, Math.Abs(v));
        return m;
    }

    public static float[] Channel(AudioClip clip, int channel)
    {
        var all = new float[clip.samples * clip.channels];
        clip.GetData(all, 0);
        var one = new float[clip.samples];
        // Frame i starts at i * channels: in stereo, channel 1 of frame 3 is all[7].
        for (int i = 0; i < one.Length; i++) one[i] = all[i * clip.channels + channel];
        return one;
    }
}
