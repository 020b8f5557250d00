/*
 * Feeds a ToneGenerator block by block and checks that its sound follows changes to its settings.
 * Run returns mono samples and leaves the generator where it stopped, so successive calls on one
 * generator form a continuous signal. After a change the tests render and discard a stretch,
 * because settings take effect gradually, and measure only what comes next.
 */
using Sideways.Engine.Synth;

namespace Sideways.Engine.Tests.audio.synth;

public class ToneGeneratorTests
{
    const int Rate = 44100;

    /// <summary>
    /// Generates in pieces of at most BlockFrames; the last is shortened to what is left of the
    /// array.
    /// </summary>
    static float[] Run(ToneGenerator g, float seconds)
    {
        var x = new float[(int)(seconds * Rate)];
        for (int i = 0; i < x.Length; i += AudioEngine.BlockFrames)
            g.Generate(x.AsSpan(i, Math.Min(AudioEngine.BlockFrames, x.Length - i)), Rate);
        return x;
    }

    [Theory]
    [InlineData(Waveform.Saw, 80f, 240f)]
    [InlineData(Waveform.Sine, 300f, 150f)]
    [InlineData(Waveform.Triangle, 1000f, 1200f)]
    public void PitchFollowsTheFrequencyAfterAShortGlide(Waveform wave, float from, float to)
    {
        var g = new ToneGenerator(wave) { frequency = from, amplitude = 0.5f };
        var first = Run(g, 0.5f);
        Assert.InRange(Signal.Frequency(first, Rate), from * 0.98f, from * 1.02f);

        g.frequency = to;
        // Left out of the pitch check, but its first samples show whether the change clicked.
        var glide = Run(g, 0.2f);
        var settled = Run(g, 0.5f);
        Assert.InRange(Signal.Frequency(settled, Rate), to * 0.98f, to * 1.02f);
        // no jump at the change: neighbouring samples stay close
        float step = 0f;
        for (int i = 1; i < 200; i++) step = Math.Max(step, Math.Abs(glide[i] - glide[i - 1]));
        // The steepest ordinary slope here is the triangle's: 4 × 0.5 × 1200 / 44100 = 0.054 a
        // sample, so 0.1 leaves room for it while catching a jump.
        Assert.True(step < 0.1f, $"largest step {step}");
    }

    [Fact]
    public void LevelAndBrightnessFollowTheirSettings()
    {
        var g = new ToneGenerator(Waveform.Saw) { frequency = 110f, amplitude = 0.8f, cutoffHz = 8000f };
        // Drops the first 0.1 s so that the level is measured once settled.
        var bright = Run(g, 0.3f).AsSpan(Rate / 10).ToArray();
        float loud = Signal.Rms(bright);
        g.cutoffHz = 200f;
        Run(g, 0.2f);
        var dull = Run(g, 0.3f);
        g.amplitude = 0f;
        Run(g, 0.2f);
        float quiet = Signal.Rms(Run(g, 0.2f));

        Assert.InRange(loud, 0.8f * 0.5f, 0.8f * 0.65f); // a saw's RMS is 1 / √3 of its peak
        // the change from sample to sample measures the high partials
        float edge = Signal.Rms(Differences(bright)), dullEdge = Signal.Rms(Differences(dull));
        Assert.True(dullEdge < edge * 0.3f, $"low-passed {dullEdge} vs {edge}");
        Assert.True(quiet < 1e-3f);
    }

    /// <summary>
    /// Slow waves change little between samples and fast ones a lot, so this weights high
    /// frequencies. The result is one shorter than x, which must not be empty.
    /// </summary>
    static float[] Differences(float[] x)
    {
        var d = new float[x.Length - 1];
        for (int i = 1; i < x.Length; i++) d[i - 1] = x[i] - x[i - 1];
        return d;
    }

    [Fact]
    public void VibratoWobblesThePitchAroundItsCentre()
    {
        var steady = new ToneGenerator(Waveform.Sine) { frequency = 1000f };
        var wobbling = new ToneGenerator(Waveform.Sine) { frequency = 1000f, vibratoSemitones = 2f, vibratoHz = 5f };
        var a = Run(steady, 1f);
        var b = Run(wobbling, 1f);
        // Lopsided because a swing in semitones covers more hertz upwards than downwards, which
        // lifts the average slightly above 1000.
        Assert.InRange(Signal.Frequency(b, Rate), 980f, 1030f);
        // over a quarter of the wobble the pitch moves well away from steady
        float spread = 0f;
        for (int w = 0; w < 10; w++)
        {
            // At 5 Hz a wobble lasts 8820 samples, so 2205 is a quarter of it. One crossing is
            // worth 10 Hz in so short a slice, well below the 50 Hz demanded.
            var slice = b.AsSpan(w * 4410, 2205);
            spread = Math.Max(spread, Math.Abs(Signal.Frequency(slice, Rate) - 1000f));
        }
        Assert.True(spread > 50f, $"spread {spread}");
        Assert.InRange(Signal.Frequency(a, Rate), 999f, 1001f);
    }

    [Fact]
    public void BadSettingsNeverMakeBadSamplesAndGeneratingAllocatesNothing()
    {
        var g = new ToneGenerator { frequency = float.NaN, amplitude = float.PositiveInfinity, cutoffHz = -5f, noise = 2f };
        var buffer = new float[AudioEngine.BlockFrames];
        // Run once before counting, so that first-call work is not charged to the loop.
        g.Generate(buffer, Rate);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) g.Generate(buffer, Rate);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        foreach (var v in buffer) Assert.True(float.IsFinite(v) && Math.Abs(v) <= 1f);
    }
}
