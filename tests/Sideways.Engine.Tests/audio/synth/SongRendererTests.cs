/*
 * Renders short step patterns to clips and checks pitch, timing, level and looping from the
 * samples. At 120 bpm a step lasts an eighth of a second, so a step number converts directly to a
 * sample offset, and the tests measure windows placed inside or between notes. Signal does the
 * measuring on one channel taken out of the stereo clip.
 */
using Sideways.Engine.Synth;

namespace Sideways.Engine.Tests.audio.synth;

public class SongRendererTests : EngineTest
{
    const int Rate = 44100;

    /// <summary>
    /// Sustain 1 keeps the level flat after the attack, so a window inside a note sees a steady
    /// tone. The release of 0.05 s is 2205 samples, under half a step at 120 bpm, so a rest is
    /// silent by its middle.
    /// </summary>
    static readonly Instrument Tone = new()
    {
        waveform = Waveform.Sine, attack = 0.01f, decay = 0.01f, sustain = 1f, release = 0.05f, gain = 0.5f,
    };

    [Theory]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.63f)]
    [InlineData("E5", 659.26f)]
    [InlineData("A6", 1760f)]
    public void ASequencedNoteHasItsPitch(string note, float hz)
    {
        // 120 bpm, four steps a beat: eight steps are one second
        var clip = SongRenderer.Render(new Song(120).Add(Tone, note + " - - - - - - -"), "n");
        Assert.Equal(Rate, clip.samples);
        var left = Signal.Channel(clip, 0);
        // The middle half second leaves out the attack and the release, which would disturb the
        // count.
        Assert.InRange(Signal.Frequency(left.AsSpan(Rate / 4, Rate / 2), Rate), hz * 0.99f, hz * 1.01f);
    }

    [Fact]
    public void HoldsLengthenNotesAndRestsAreSilent()
    {
        var clip = SongRenderer.Render(new Song(120).Add(Tone, "A4 - . . | A4 . . ."), "n", loopable: false);
        var left = Signal.Channel(clip, 0);
        // 5512 after integer division; the lost half sample per step is harmless because the
        // windows span hundreds of samples.
        int step = Rate / 8;
        Assert.True(Signal.Rms(left.AsSpan(step + step / 2, step / 4)) > 0.1f);       // held into step 2
        Assert.True(Signal.Rms(left.AsSpan(3 * step, step / 2)) < 1e-4f);            // rest
        Assert.True(Signal.Rms(left.AsSpan(4 * step + step / 4, step / 2)) > 0.1f);  // second note
        // Starts half a step after the note's end, once the release has run out.
        Assert.True(Signal.Rms(left.AsSpan(5 * step + step / 2, step / 2)) < 1e-4f); // it was one step long
    }

    [Fact]
    public void DrumHitsLandOnTheirSteps()
    {
        var song = new Song(120).Add(Instrument.Kick, "X . . . . . . . x . . . . . . .");
        var left = Signal.Channel(SongRenderer.Render(song, "kick"), 0);
        // The second search starts half a second in, so that the first kick has died away and
        // cannot be found again.
        int onsetA = FirstLoud(left, 0), onsetB = FirstLoud(left, Rate / 2);
        Assert.InRange(onsetA, 0, 100);
        // Step 8 at eight steps a second falls on sample 44100.
        Assert.InRange(onsetB, Rate, Rate + 100);
        Assert.True(Signal.Peak(left.AsSpan(0, 2000)) > Signal.Peak(left.AsSpan(Rate, 2000)), "the accent is louder");
    }

    /// <summary>
    /// Index of the first sample above 0.05, or -1 if there is none, which fails the range checks
    /// because their lower bounds are not negative.
    /// </summary>
    static int FirstLoud(float[] x, int from)
    {
        for (int i = from; i < x.Length; i++)
            if (Math.Abs(x[i]) > 0.05f) return i;
        return -1;
    }

    [Fact]
    public void ABandMixIsNormalisedBelowFullScale()
    {
        var song = new Song(128)
            .Add(Instrument.Kick, "X . . . x . . . X . . . x . . .")
            .Add(Instrument.Snare, ". . . . X . . . . . . . X . . x", 0.8f)
            .Add(Instrument.HiHat, "x x X x x x X x x x X x x x X x", 0.6f, 0.3f)
            .Add(Instrument.Bass, "A2 - . A2 . . C3 - . . D3 - E3 - . .")
            .Add(Instrument.Lead, "A4 - C5 - E5 - D5 C5 | A4 - - - . . G4 -", 0.7f, -0.2f)
            .Add(Instrument.Pad, "A3 - - - - - - - F3 - - - - - - -", 0.5f);
        var clip = SongRenderer.Render(song, "race", passes: 2);

        Assert.Equal(2, clip.channels);
        Assert.Equal(SongRenderer.DefaultPeak, clip.GetPeak(), 3);
        var left = Signal.Channel(clip, 0);
        var right = Signal.Channel(clip, 1);
        Assert.InRange(Signal.Rms(left), 0.05f, 0.5f);
        Assert.NotEqual(Signal.Rms(left), Signal.Rms(right)); // panned tracks

        // and it plays through the mixer without clipping
        var s = new GameObject("music").AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = true;
        s.Play();
        // Forty buffers of 8192 floats are rendered, and the peak is read after each one so that a
        // single clipped buffer fails the test.
        var buffer = new float[8192];
        for (int i = 0; i < 40; i++)
        {
            AudioEngine.Render(buffer);
            Assert.True(AudioEngine.lastPeak <= 1f);
        }
    }

    [Fact]
    public void ALoopableRenderWrapsTheLastTailOntoTheStart()
    {
        // The note sits on the last of eight steps, so its release runs past the one-second mark.
        // A loopable render keeps that length and adds the tail to the start; the other render
        // grows to hold it.
        var song = new Song(120).Add(Instrument.Pad, ". . . . . . . C4");
        var looped = SongRenderer.Render(song, "loop");
        var once = SongRenderer.Render(song, "once", loopable: false);

        Assert.Equal(Rate, looped.samples);
        Assert.True(once.samples > Rate);
        Assert.True(Signal.Rms(Signal.Channel(looped, 0).AsSpan(0, 2000)) > 0.01f);
        Assert.True(Signal.Rms(Signal.Channel(once, 0).AsSpan(0, 2000)) < 1e-6f);
        // the seam: the end flows into the start without a jump
        var l = Signal.Channel(looped, 0);
        Assert.InRange(Math.Abs(l[^1] - l[0]), 0f, 0.05f);
    }

    [Fact]
    public void UnknownStepsAreRestsWithAWarning()
    {
        // The bar line is not a step, so four remain: C4, Q7, the hold and x. The bad Q7 still
        // takes its place, which keeps later steps on time.
        var track = new SongTrack(Tone, "C4 Q7 | - x");
        Assert.Equal(4, track.steps.Count);
        Assert.Equal(SongTrack.StepKind.Rest, track.steps[1].kind);
        Assert.Equal(SongTrack.StepKind.Note, track.steps[3].kind);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("'Q7'"));
    }

    [Fact]
    public void AClickIsShortLoudAndBright()
    {
        var click = Voice.RenderClip("click", Instrument.Click, 0f, 0.01f);
        Assert.InRange(click.length, 0.01f, 0.05f);
        Assert.Equal(SongRenderer.DefaultPeak, click.GetPeak(), 3);
        var x = Signal.Channel(click, 0);
        // Over 441 samples, or 10 ms, one crossing is worth 50 Hz, so the range has to be wide.
        Assert.InRange(Signal.Frequency(x.AsSpan(0, 441), Rate), 1500f, 4000f);
    }
}
