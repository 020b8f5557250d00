/*
 * Checks how AudioClip validates and stores samples, how a generator feeds a source, and that
 * mixing allocates no managed memory. Sound is pulled by hand through AudioKit.Render, so a test
 * decides exactly how many frames are mixed and can compare the returned left/right pairs with
 * worked-out values.
 */
using static Sideways.Engine.Tests.audio.AudioKit;

namespace Sideways.Engine.Tests.audio;

public class ClipAndGeneratorTests : EngineTest
{
    /// <summary>
    /// Each row breaks one argument: no channels, too many channels, too low a rate, a negative
    /// length. The resulting empty clip must not start a source by either route.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 44100)]
    [InlineData(100, 9, 44100)]
    [InlineData(100, 2, 10)]
    [InlineData(-5, 1, 44100)]
    public void BadClipSizesGiveAnEmptyClipAndAnError(int frames, int channels, int rate)
    {
        var clip = AudioClip.Create("bad", frames, channels, rate);
        Assert.Equal(0, clip.samples);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("'bad'"));
        var s = Source(clip, play: false);
        s.PlayOneShot(clip);
        Assert.False(s.isPlaying);
        s.Play();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void StereoClipsKeepTheirSidesAndCountFramesNotValues()
    {
        var clip = AudioClip.Create("st", new[] { 0.1f, -0.2f, 0.3f, -0.4f }, 2, Rate);
        Assert.Equal(2, clip.samples);
        Assert.Equal(2f / Rate, clip.length, 7);
        Source(clip);
        // Four frames from a two-frame clip: the second half must be silence.
        var mix = Render(4);
        Assert.Equal(new[] { 0.1f, -0.2f, 0.3f, -0.4f, 0f, 0f, 0f, 0f }, mix);
    }

    [Fact]
    public void SetDataDropsWhatDoesNotFitAndSilencesNaN()
    {
        var clip = AudioClip.Create("c", 4, 1, Rate);
        // Writing at frame 1 leaves room for three of the five values; NaN and infinity become 0,
        // and the call still succeeds. An offset beyond the clip returns false.
        Assert.True(clip.SetData(new[] { 0.5f, float.NaN, float.PositiveInfinity, 0.25f, 0.75f }, 1));
        var back = new float[4];
        clip.GetData(back, 0);
        Assert.Equal(new[] { 0f, 0.5f, 0f, 0f }, back);
        Assert.False(clip.SetData(new[] { 1f }, 9));
        Assert.Equal(0.5f, clip.GetPeak());
    }

    sealed class Constant1 : IAudioGenerator
    {
        public float value = 1f;
        public int calls;
        public void Generate(Span<float> mono, int sampleRate)
        {
            calls++;
            mono.Fill(value);
        }
    }

    [Fact]
    public void AGeneratorPlaysThroughTheSourceGainUntilStopped()
    {
        var mixer = AudioMixer.CreateStandard();
        var gen = new Constant1();
        var s = Source(null, mixer.FindMatchingGroups("SFX")[0], play: false);
        s.generator = gen;
        s.volume = 0.5f;
        // About half amplitude; times the source volume of 0.5 this gives the 0.25 expected below.
        mixer.SetFloat("sfxVol", -6.0206f);
        s.Play();

        var mix = Render(AudioEngine.BlockFrames * 3);
        Assert.Equal(0.25f, mix[7], 5);
        // Generate runs once per mixed block.
        Assert.Equal(3, gen.calls);
        Assert.True(s.isPlaying);

        gen.value = float.NaN;
        // NaN from a generator is mixed as silence. This short render is the fourth call, and
        // after Stop the count must stay there.
        Assert.Equal(0f, MaxAbs(Render(16)));
        s.Stop();
        Render(16);
        Assert.Equal(4, gen.calls);
    }

    [Fact]
    public void MixingAllocatesNothing()
    {
        var mixer = AudioMixer.CreateStandard();
        var a = Source(Ramp(50000), mixer.FindMatchingGroups("Music")[0], play: false);
        a.loop = true;
        a.Play();
        var b = Source(null, mixer.FindMatchingGroups("SFX")[0], play: false);
        b.generator = new Constant1 { value = 0.1f };
        b.Play();
        b.PlayOneShot(Constant(0.2f, 0.05f));
        var buffer = new float[4096];
        // Rendering and running frames once before measuring keeps first-use allocations out of
        // the count.
        AudioEngine.Render(buffer);
        Frames(5); // the sources' first frames start them

        // The counter covers this thread only. Reading it again between the two loops shows
        // whether mixing or the frame update allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            mixer.SetFloat("musicVol", -i);
            AudioEngine.Render(buffer);
        }
        long afterRender = GC.GetAllocatedBytesForCurrentThread();
        Frames(20);
        long afterFrames = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(before, afterRender);
        Assert.Equal(afterRender, afterFrames);
    }
}
