/*
 * Holds each interface clip in GameSounds to limits on length, loudness, onset and ending by
 * reading its samples back, and checks that the clip collections are built once.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests.sounds;

public class UiSoundTests
{
    /// <summary>
    /// Pairs an ID that indexes SoundClips with the longest length allowed, in seconds.
    /// </summary>
    public static TheoryData<int, float> Sounds => new()
    {
        { GameSounds.ClickId, 0.05f },
        { GameSounds.BackId, 0.4f },
        { GameSounds.BuyId, 1f },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void AnInterfaceSoundIsShortStartsAtOnceAndEndsInSilence(int id, float longestSeconds)
    {
        var clip = GameSounds.SoundClips[id];
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        int rate = clip.frequency;

        Assert.InRange(clip.length, 0.003f, longestSeconds);
        Assert.InRange(SoundSignal.Peak(data), 0.3f, 0.9f);
        // heard within the first 3 ms of the press
        Assert.True(SoundSignal.Peak(data.AsSpan(0, rate * 3 / 1000)) > 0.1f);
        // the last millisecond fades out instead of stopping on a click
        Assert.True(SoundSignal.Peak(data.AsSpan(data.Length - rate / 1000)) < 0.05f);
    }

    [Fact]
    public void TheSoundsAreMadeOnceAndShared()
    {
        // Assert.Same compares references, so a property that built an equal collection on each
        // read would fail here.
        Assert.Same(GameSounds.SoundClips, GameSounds.SoundClips);
        Assert.Same(GameSounds.MusicClips[0], GameSounds.MusicClips[0]);
        Assert.Equal(3, GameSounds.SoundClips.Count);
        Assert.Equal(2, GameSounds.MusicClips.Count);
    }
}
