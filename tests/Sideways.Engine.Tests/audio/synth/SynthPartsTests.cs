/*
 * Exercises the oscillator, envelope, one-pole filter and note functions directly, without the
 * engine or mixer. The oscillator, envelope and filter carry state from one sample to the next, so
 * each test builds new ones and steps them in order at 44100 Hz. Expected values come from the
 * formulas for ideal signals, with tolerances for sampling and settling.
 */
using Sideways.Engine.Synth;

namespace Sideways.Engine.Tests.audio.synth;

public class SynthPartsTests
{
    const int Rate = 44100;

    [Theory]
    [InlineData(Waveform.Sine, 110f)]
    [InlineData(Waveform.Sine, 1000f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Square, 3000f)]
    [InlineData(Waveform.Saw, 440f)]
    [InlineData(Waveform.Saw, 2500f)]
    [InlineData(Waveform.Triangle, 330f)]
    public void OscillatorsSoundAtTheirFrequencyWithinFullScale(Waveform wave, float hz)
    {
        var osc = new Oscillator(wave);
        var x = new float[Rate];
        for (int i = 0; i < x.Length; i++) x[i] = osc.Next(hz, Rate);
        // Over one second a crossing is worth 0.5 Hz, so the tolerance is three crossings.
        Assert.InRange(Signal.Frequency(x, Rate), hz - 1.5f, hz + 1.5f);
        Assert.InRange(Signal.Peak(x), 0.85f, 1.0001f); // band-limiting rounds the corners of high notes
    }

    [Fact]
    public void NoiseIsCentredFullBandAndRepeatableFromItsSeed()
    {
        var a = new Oscillator(Waveform.Noise, 42);
        var b = new Oscillator(Waveform.Noise, 42);
        var c = new Oscillator(Waveform.Noise, 43);
        var x = new float[Rate];
        // One unequal sample clears same for good, while one is enough to set differs.
        bool same = true, differs = false;
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = a.Next(440f, Rate);
            // Kept in y because a second call to Next would move b one sample ahead of a and c.
            float y = b.Next(440f, Rate);
            same &= x[i] == y;
            differs |= c.Next(440f, Rate) != y;
        }
        Assert.True(same);
        Assert.True(differs);
        Assert.InRange(x.Average(), -0.01f, 0.01f);
        Assert.InRange(Signal.Rms(x), 0.56f, 0.60f); // uniform noise: 1 / √3
        Assert.InRange(Signal.Peak(x), 0.99f, 1f);
        // white: far more sign changes than any tone
        Assert.InRange(Signal.ZeroCrossings(x), Rate / 3, Rate * 2 / 3);
    }

    /// <summary>
    /// Worked points: at 0.2 s the decay is half done, so 1 falls to 0.75; at 0.65 s half the
    /// release has passed, so 0.5 falls to 0.25; at 0.79 s a thirtieth of the release remains, 0.5
    /// / 30 = 0.0167.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.65f, 0.25f)]
    [InlineData(0.79f, 0.0167f)]
    [InlineData(0.85f, 0f)]
    public void EnvelopeRisesFallsHoldsAndReleases(float t, float expected)
    {
        // attack 0.1, decay 0.2 to 0.5, released at 0.5 over 0.3
        var env = new Envelope(0.1f, 0.2f, 0.5f, 0.3f);
        env.Trigger();
        const float dt = 1f / Rate;
        int steps = (int)Math.Round(t * Rate);
        float v = 0f;
        for (int i = 1; i <= steps; i++)
        {
            // Release comes at sample 22050, before that sample is taken; the cases up to 0.45 s
            // end earlier and never reach it.
            if (i == (int)(0.5f * Rate)) env.Release();
            v = env.Next(dt);
        }
        Assert.Equal(expected, v, 2);
        Assert.Equal(t < 0.8f, env.isActive);
    }

    /// <summary>
    /// With r as frequency over cutoff, the low-pass gain is 1 / √(1 + r²) and the high-pass gain
    /// is r / √(1 + r²). At r = 10 the low-pass gives 0.0995.
    /// </summary>
    [Theory]
    [InlineData(OnePoleFilter.Mode.LowPass, 0.1f, 0.995f)]
    [InlineData(OnePoleFilter.Mode.LowPass, 1f, 0.707f)]
    [InlineData(OnePoleFilter.Mode.LowPass, 10f, 0.0995f)]
    [InlineData(OnePoleFilter.Mode.HighPass, 10f, 0.995f)]
    [InlineData(OnePoleFilter.Mode.HighPass, 1f, 0.707f)]
    [InlineData(OnePoleFilter.Mode.HighPass, 0.1f, 0.0995f)]
    public void OnePoleFiltersFallOffSixDecibelsAnOctavePastTheCutoff(OnePoleFilter.Mode mode, float ratio, float gain)
    {
        const float cutoff = 400f;
        var filter = new OnePoleFilter(mode, cutoff, Rate);
        var osc = new Oscillator(Waveform.Sine);
        var y = new float[Rate];
        for (int i = 0; i < y.Length; i++) y[i] = filter.Process(osc.Next(cutoff * ratio, Rate));
        // The first half second is skipped while the filter settles. A sine's RMS is its peak /
        // √2, so multiplying by √2 gives the gain.
        float measured = Signal.Rms(y.AsSpan(Rate / 2)) * MathF.Sqrt(2f);
        Assert.InRange(measured, gain * 0.9f, gain * 1.1f);
    }

    /// <summary>
    /// The number is 12 × (octave + 1) plus the semitone above C and the accidentals: B#3 is 48 +
    /// 11 + 1 = 60. A#9 would be 130, past the limit of 127, so it fails. Here -1 means that
    /// parsing must fail.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("c#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("B#3", 60)]
    [InlineData("Cbb4", 58)]
    [InlineData("C-1", 0)]
    [InlineData("G9", 127)]
    [InlineData("H4", -1)]
    [InlineData("C", -1)]
    [InlineData("C10", -1)]
    [InlineData("A#9", -1)]
    [InlineData("4C", -1)]
    public void NoteNamesParseToMidiNumbers(string name, int midi)
    {
        Assert.Equal(midi >= 0, Note.TryParse(name, out int parsed));
        if (midi >= 0) Assert.Equal(midi, parsed);
    }

    [Theory]
    [InlineData(69, 440f)]
    [InlineData(81, 880f)]
    [InlineData(57, 220f)]
    [InlineData(60, 261.626f)]
    public void NotesHaveEqualTemperedPitch(int midi, float hz)
    {
        // 440 × 2^((midi - 69) / 12), so 60 gives 440 × 2^(-9 / 12) = 261.626.
        Assert.Equal(hz, Note.Frequency(midi), 2);
    }
}
