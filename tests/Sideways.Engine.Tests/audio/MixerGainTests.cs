/*
 * Checks every factor between a clip's samples and the output: decibel conversion, mixer groups,
 * source and listener volume, pan, distance and the limiter. Most tests play a constant clip, so a
 * mixed sample divided by the clip's value is the gain itself. Blocks are interleaved stereo, so
 * an even index is the left side and the next odd index the right side of the same frame.
 */
using static Sideways.Engine.Tests.audio.AudioKit;

namespace Sideways.Engine.Tests.audio;

public class MixerGainTests : EngineTest
{
    /// <summary>
    /// Gain is 10^(dB / 20), so −20 dB gives 0.1. At −80 dB and below it is exactly 0, above 20 dB
    /// it stays at 10, and NaN counts as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(20f, 10f)]
    [InlineData(35f, 10f)]
    [InlineData(float.NaN, 0f)]
    public void DecibelsBecomeAmplitude(float db, float gain)
    {
        Assert.Equal(gain, AudioMath.DecibelsToLinear(db), 4);
    }

    /// <summary>
    /// The inverse, 20 × log10(gain): 0.001 gives 20 × −3 = −60. Zero and negative gains have no
    /// logarithm and land on the −80 floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.001f, -60f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    public void AmplitudeBecomesDecibels(float gain, float db)
    {
        Assert.Equal(db, AudioMath.LinearToDecibels(gain), 3);
    }

    // The settings volume v (0 … 1) reaches the mixer as v × 80 − 80 dB.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, false, 0.5f)]
    [InlineData(-6.0206f, 0f, 1f, 1f, false, 0.25f)]
    [InlineData(-80f, 0f, 1f, 1f, false, 0f)]
    [InlineData(-40f, 0f, 1f, 1f, false, 0.005f)]
    [InlineData(0f, -6.0206f, 1f, 1f, false, 0.25f)]
    [InlineData(0f, 0f, 0.5f, 1f, false, 0.25f)]
    [InlineData(0f, 0f, 1f, 0.5f, false, 0.25f)]
    [InlineData(0f, 0f, 1f, 0f, true, 0.5f)]
    [InlineData(-6.0206f, -6.0206f, 0.5f, 0.5f, false, 0.03125f)]
    public void MusicGroupGainIsVolumeTimesGroupAndMasterTimesListener(
        float musicDb, float masterDb, float volume, float listenerVolume, bool ignoreListener, float expected)
    {
        var mixer = AudioMixer.CreateStandard();
        // The master volume must be exposed under this name first, since SetFloat refuses names it
        // does not know.
        mixer.ExposeVolume("masterVol", mixer.master);
        Assert.True(mixer.SetFloat("musicVol", musicDb));
        Assert.True(mixer.SetFloat("masterVol", masterDb));
        AudioListener.volume = listenerVolume;
        // The clip's 0.5 is multiplied by every factor; in the last row four halves give 0.5 ×
        // 0.0625 = 0.03125. Ignoring the listener drops only that one factor, so a listener volume
        // of 0 still leaves 0.5.
        var music = Source(Constant(0.5f, 1f), mixer.FindMatchingGroups("Music")[0]);
        music.volume = volume;
        music.ignoreListenerVolume = ignoreListener;

        var mix = Render(256);

        Assert.Equal(expected, mix[100], 5);
        Assert.Equal(expected, mix[101], 5);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void EachGroupOnlyScalesItsOwnSources()
    {
        var mixer = AudioMixer.CreateStandard();
        var music = Source(Constant(0.25f, 1f), mixer.FindMatchingGroups("Music")[0]);
        var sfx = Source(Constant(0.5f, 1f), mixer.FindMatchingGroups("SFX")[0]);

        mixer.SetFloat("sfxVol", -80f);
        // Only the music's 0.25 is left. No settling block is needed here, because the level was
        // set before the sources were first mixed.
        Assert.Equal(0.25f, Render(64)[10], 5);

        mixer.SetFloat("sfxVol", 0f);
        mixer.SetFloat("musicVol", -80f);
        Render(64); // the step is ramped over one block so it does not click
        Assert.Equal(0.5f, Render(64)[10], 5);
        Assert.True(music.isPlaying && sfx.isPlaying);
    }

    [Fact]
    public void ExposedParametersReadBackClampedAndUnknownNamesAreRefused()
    {
        var mixer = AudioMixer.CreateStandard();
        Assert.True(mixer.GetFloat("musicVol", out float initial));
        Assert.Equal(0f, initial);

        // Values below the floor are stored as −80, whereas NaN is refused outright and leaves the
        // stored value alone.
        mixer.SetFloat("musicVol", -120f);
        mixer.GetFloat("musicVol", out float low);
        Assert.Equal(-80f, low);
        Assert.False(mixer.SetFloat("musicVol", float.NaN));
        mixer.GetFloat("musicVol", out float afterNaN);
        Assert.Equal(-80f, afterNaN);

        Assert.False(mixer.SetFloat("nope", 0f));
        Assert.False(mixer.GetFloat("nope", out _));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("'nope'"));

        // Clearing brings back the initial level of 0 dB, not the last value set.
        Assert.True(mixer.ClearFloat("musicVol"));
        mixer.GetFloat("musicVol", out float cleared);
        Assert.Equal(0f, cleared);
    }

    [Fact]
    public void GroupsAreFoundByNameOrPath()
    {
        var mixer = AudioMixer.CreateStandard();
        var engine = mixer.AddGroup("Engine", mixer.FindMatchingGroups("SFX")[0]);
        Assert.Equal("Master/SFX/Engine", engine.path);
        // A group is found by the tail of its path as well as by its bare name.
        Assert.Same(engine, Assert.Single(mixer.FindMatchingGroups("SFX/Engine")));
        Assert.Same(engine, Assert.Single(mixer.FindMatchingGroups("Engine")));
        Assert.Equal(4, mixer.FindMatchingGroups("").Length);
        Assert.Empty(mixer.FindMatchingGroups("Voice"));

        // A child group inherits its parent's gain: −20 dB on SFX gives 0.1 for Engine, whose own
        // level is untouched.
        mixer.SetFloat("sfxVol", -20f);
        Assert.Equal(0.1f, engine.effectiveGain, 5);
    }

    /// <summary>
    /// Pan only lowers the far side and never boosts the near one: −0.5 keeps the left at 0.5 and
    /// halves the right to 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(-0.5f, 0.5f, 0.25f)]
    public void PanTurnsTheOtherSideDown(float pan, float left, float right)
    {
        var s = Source(Constant(0.5f, 1f));
        s.panStereo = pan;
        var mix = Render(32);
        Assert.Equal(left, mix[20], 5);
        Assert.Equal(right, mix[21], 5);
    }

    /// <summary>
    /// Blend mixes the spatial gain with 1: at distance 4 the fade is 0.25, so half blend gives
    /// 0.625, and 0.5 × 0.625 = 0.3125 on the left. The pan is halved too, so the right gets half
    /// of that, 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1f, 0.5f, 0.5f)]   // inside the full-gain radius
    [InlineData(10f, 0f, 1f, 0.05f, 0.05f)]  // 1 / distance beyond it
    [InlineData(1000f, 0f, 1f, 0.0025f, 0.0025f)] // no quieter past maxDistance (200)
    [InlineData(0f, 4f, 1f, 0.125f, 0f)]    // on the listener's left: heard on the left only
    [InlineData(0f, 4f, 0.5f, 0.3125f, 0.15625f)] // half spatial: half the fade, half the pan
    public void SpatialSourcesFadeWithDistanceAndPanToTheirSide(float ahead, float left, float blend, float expectL, float expectR)
    {
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        var s = Source(Constant(0.5f, 1f));
        s.maxDistance = 200f;
        s.spatialBlend = blend;
        // forward is −Z, the listener's left is −X
        s.transform.position = new System.Numerics.Vector3(-left, 0, -ahead);

        var mix = Render(32);

        Assert.Equal(expectL, mix[20], 4);
        Assert.Equal(expectR, mix[21], 4);
    }

    [Fact]
    public void TheLimiterKeepsTheSumInRangeAndReportsThePeak()
    {
        Source(Constant(0.8f, 1f));
        Source(Constant(0.8f, 1f));
        var mix = Render(128);
        Assert.Equal(1f, MaxAbs(mix));
        // The peak is measured before limiting, so it shows the raw sum 0.8 + 0.8 while the output
        // stops at 1.
        Assert.Equal(1.6f, AudioEngine.lastPeak, 4);
    }
}
