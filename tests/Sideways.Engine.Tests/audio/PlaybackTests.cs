/*
 * Checks when sources start, move, hold and stop, both for the main clip and for one-shots. Most
 * tests pull frames with AudioKit.Render, which moves playback by an exact number of frames; a few
 * use Frames, where the engine mixes as game frames run. Ramp clips make position audible, since
 * sample i is i / n, while constant clips show whether a sound is present and how loud it is. Left
 * samples sit at index 2 × frame.
 */
using static Sideways.Engine.Tests.audio.AudioKit;

namespace Sideways.Engine.Tests.audio;

public class PlaybackTests : EngineTest
{
    /// <summary>
    /// A shot lasts its length divided by pitch: 0.2 s at pitch 2 ends after 0.1 s, 0.1 s at pitch
    /// 0.5 after 0.2 s.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.2f, 2f)]
    [InlineData(0.1f, 0.5f)]
    public void AOneShotEndsByItselfAfterItsLengthOverPitch(float seconds, float pitch)
    {
        var s = Source(null, play: false);
        s.pitch = pitch;
        s.PlayOneShot(Constant(0.5f, seconds), 0.5f);
        float lasts = seconds / pitch;

        Assert.Equal(0.25f, Render(64)[10], 5);
        // Together with the 64 frames already mixed this stops at 90 % of the shot; the next
        // render takes it to about 110 %.
        Render((int)(lasts * 0.9f * Rate) - 64);
        Assert.True(s.isPlaying);

        Render((int)(lasts * 0.2f * Rate));
        Assert.False(s.isPlaying);
        Assert.Equal(0f, MaxAbs(Render(256)));
    }

    [Fact]
    public void OneShotsEndWhileFramesRunHeadless()
    {
        var s = Source(null, play: false);
        s.PlayOneShot(Constant(0.5f, 0.3f));
        var heard = new List<float>();
        // The block is interleaved stereo, so the counts below are halved to get frames.
        AudioEngine.monitor = (block, rate) => { foreach (var v in block) heard.Add(v); };

        Frames(10); // 0.2 s of real time
        Assert.True(s.isPlaying);
        Frames(10);
        Assert.False(s.isPlaying);
        // 0.4 s passed, 0.3 s of it was the shot
        Assert.InRange(heard.Count / 2, (int)(0.39f * Rate), (int)(0.41f * Rate));
        // The threshold of 0.4 separates the shot's 0.5 from the silence after it.
        Assert.InRange(heard.Count(v => v > 0.4f) / 2, (int)(0.29f * Rate), (int)(0.31f * Rate));
    }

    [Fact]
    public void HeadlessPlaybackRunsInRealTimeWhileTheGameIsPaused()
    {
        var s = Source(Constant(0.5f, 2f));
        Time.timeScale = 0f;
        Frames(25);
        // 25 frames of 0.02 s make 0.5 s even though game time stands still.
        Assert.Equal(0.5f, s.time, 2);
    }

    [Fact]
    public void ALoopingClipWrapsAndKeepsPlaying()
    {
        const int n = 1000;
        var s = Source(Ramp(n), play: false);
        s.loop = true;
        s.Play();

        // 2500 frames cross the seam twice and end at 500. Around the seam the last sample must be
        // followed directly by the first, with no gap and no repeat.
        var mix = Render(2500);

        Assert.True(s.isPlaying);
        Assert.Equal(500, s.timeSamples);
        Assert.Equal(999f / n, mix[2 * 999], 5);
        Assert.Equal(0f, mix[2 * 1000], 5);
        Assert.Equal(1f / n, mix[2 * 1001], 5);
        Assert.Equal(0f, mix[2 * 2000], 5);
    }

    [Fact]
    public void AClipThatDoesNotLoopStopsAtItsEnd()
    {
        const int n = 1000;
        var s = Source(Ramp(n));
        var mix = Render(1500);
        Assert.False(s.isPlaying);
        Assert.Equal(999f / n, mix[2 * 999], 5);
        Assert.Equal(0f, MaxAbs(mix.AsSpan(2 * 1000)));
        // Reaching the end rewinds the position to 0 instead of leaving it at the clip's length.
        Assert.Equal(0, s.timeSamples);
    }

    /// <summary>
    /// The position moves by frames × pitch, so 1000 frames at pitch 2 reach sample 2000.
    /// </summary>
    [Theory]
    [InlineData(2f, 1000, 2000)]
    [InlineData(0.5f, 1000, 500)]
    [InlineData(1f, 0, 0)]
    public void PitchSetsTheRateThroughTheClip(float pitch, int frames, int expectedPosition)
    {
        var s = Source(Ramp(10000), play: false);
        s.pitch = pitch;
        s.Play();
        Render(frames);
        Assert.Equal(expectedPosition, s.timeSamples);
    }

    [Fact]
    public void AClipAtAnotherRateIsResampledToTheOutput()
    {
        var s = Source(Ramp(22050, rate: 22050));
        var mix = Render(100);
        // The clip has half the output rate, so 100 output frames use up 50 samples and output
        // frame 21 falls at 10.5, which is interpolated.
        Assert.Equal(50, s.timeSamples);
        // halfway between samples 10 and 11
        Assert.Equal(10.5f / 22050, mix[2 * 21], 6);
    }

    [Fact]
    public void PauseHoldsThePlaceUnPauseCarriesOnPlayStartsAgain()
    {
        var s = Source(Ramp(10000));
        Render(1000);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, MaxAbs(Render(500)));
        Assert.Equal(1000, s.timeSamples);

        s.UnPause();
        // Sample 1000 of 10000 is 0.1, so hearing it first proves that playback resumed in place;
        // Play then starts again from 0.
        Assert.Equal(0.1f, Render(10)[0], 4);
        s.Play();
        Assert.Equal(0f, Render(10)[0], 4);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.timeSamples);
    }

    [Fact]
    public void ListenerPauseSilencesAndHoldsAllButSourcesThatIgnoreIt()
    {
        var music = Source(Ramp(10000));
        var menuClick = Source(Constant(0.25f, 1f));
        menuClick.ignoreListenerPause = true;
        Render(1000);

        AudioListener.pause = true;
        var paused = Render(1000);
        Assert.Equal(0.25f, paused[100], 5);
        Assert.Equal(1000, music.timeSamples);
        // Unlike Pause on the source, a listener pause leaves isPlaying true while the position is
        // held.
        Assert.True(music.isPlaying);

        AudioListener.pause = false;
        Assert.Equal(0.1f + 0.25f, Render(4)[0], 4);
        Assert.Equal(1004, music.timeSamples);
    }

    [Fact]
    public void MuteSilencesButPlaybackGoesOn()
    {
        var s = Source(Ramp(10000));
        s.mute = true;
        Assert.Equal(0f, MaxAbs(Render(1000)));
        // The position advances as if the source were audible, so unmuting would not resume from
        // an old place.
        Assert.Equal(1000, s.timeSamples);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void AVolumeStepIsRampedOverOneBlockInsteadOfJumping()
    {
        var s = Source(Constant(1f, 1f));
        // Lets the gain settle at 1 first; the change below is then a step within running
        // playback.
        Render(64);
        s.volume = 0f;
        var step = Render(64);
        for (int i = 2; i < step.Length; i += 2) Assert.True(step[i] < step[i - 2]);
        Assert.Equal(0f, step[^2], 5);
        Assert.InRange(step[0], 0.95f, 1f);
    }

    [Fact]
    public void OneShotsOverlapEachOtherAndTheMainClip()
    {
        var s = Source(Constant(0.125f, 1f), play: false);
        s.loop = true;
        s.Play();
        var shot = Constant(0.25f, 0.01f);
        s.PlayOneShot(shot);
        s.PlayOneShot(shot);
        // 0.125 from the main clip plus two shots of 0.25.
        Assert.Equal(0.625f, Render(16)[0], 5);

        for (int i = 0; i < AudioSource.MaxOneShots + 3; i++) s.PlayOneShot(shot);
        // a full source replaces its oldest shot instead of growing
        Render(1);
        // The sum may exceed 1 and be limited in the output, so the unlimited peak is read to
        // count the shots.
        Assert.Equal(0.125f + 0.25f * AudioSource.MaxOneShots, AudioEngine.lastPeak, 5);
    }

    [Fact]
    public void StopEndsOneShotsToo()
    {
        var s = Source(null, play: false);
        s.PlayOneShot(Constant(0.5f, 1f));
        Render(10);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, MaxAbs(Render(64)));
    }

    [Fact]
    public void DisablingTheObjectStopsTheSourceAndPlayOnAwakeStartsItAgain()
    {
        var go = new GameObject("music");
        // Inactive before the source is added, so play-on-awake has to wait for activation and the
        // clip can be set first.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Constant(0.5f, 1f);
        Assert.False(s.isPlaying);
        Assert.Equal(0, AudioEngine.sourceCount);

        go.SetActive(true);
        Assert.True(s.isPlaying);
        Assert.Equal(1, AudioEngine.sourceCount);
        // Moves the position off 0, so the later check of time shows a restart and not a resume.
        Render(4410);

        go.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0, AudioEngine.sourceCount);
        s.Play();
        Assert.False(s.isPlaying);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("inactive"));

        go.SetActive(true);
        Assert.Equal(0f, s.time);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void ACopyOfAPlayingSourceStartsSilentAndMixesOnItsOwn()
    {
        var s = Source(Ramp(10000));
        Render(1000);
        // The copy registers as a source of its own but does not inherit the playing state; the
        // positions 1100 and 100 show that the two share no playback state.
        var copy = Object.Instantiate(s);
        Assert.Equal(2, AudioEngine.sourceCount);
        Assert.False(copy.isPlaying);

        copy.Play();
        Render(100);
        Assert.Equal(1100, s.timeSamples);
        Assert.Equal(100, copy.timeSamples);

        Object.DestroyImmediate(s.gameObject);
        Assert.Equal(1, AudioEngine.sourceCount);
        Render(100);
        Assert.Equal(200, copy.timeSamples);
    }

    /// <summary>
    /// The ramp is one second long, so seeking to 5 lands at 1 and seeking to −1 at 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.75f)]
    [InlineData(5f)]
    [InlineData(-1f)]
    public void TimeSeeksWithinTheClip(float seconds)
    {
        var s = Source(Ramp(Rate));
        s.time = seconds;
        Assert.Equal(Math.Clamp(seconds, 0f, 1f), s.time, 4);
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOne()
    {
        var s = Source(Constant(0.5f, 1f));
        Render(10);
        // Assigning a clip stops playback and does not start the new one; that takes another Play.
        s.clip = Constant(0.25f, 1f);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, MaxAbs(Render(10)));
    }
}
