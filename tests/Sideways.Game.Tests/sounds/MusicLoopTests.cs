using Sideways.Engine;
using Sideways.Engine.Synth;

namespace Sideways.Game.Tests.sounds;

/// <summary>The two shipped pieces of music, rendered once for the class.</summary>
public class MusicLoopTests
{
    const int Rate = AudioEngine.DefaultSampleRate;

    public static TheoryData<int> MusicIds => new() { GameSounds.MenuMusicId, GameSounds.RaceMusicId };

    static AudioClip Rendered(int id)
    {
        Assert.True(GameSounds.WaitForMusic(), "the music render did not finish");
        return GameSounds.MusicClips[id];
    }

    static Song Score(int id) => id == GameSounds.MenuMusicId ? MenuMusic.Compose() : RaceMusic.Compose();

    [Theory]
    [MemberData(nameof(MusicIds))]
    public void APieceIsALongStereoLoopWithHeadroom(int id)
    {
        var clip = Rendered(id);
        var stats = SoundStats.Measure(clip);

        Assert.Equal(2, clip.channels);
        Assert.True(clip.length >= 60f, $"{clip.name} lasts {clip.length} s");
        // normalised to the music's own peak, under full scale with room for the car on top
        Assert.InRange(stats.peak, GameSounds.MusicPeak * 0.99f, GameSounds.MusicPeak * 1.001f);
        Assert.InRange(SoundStats.ToDecibels(stats.rms), -26f, -17f);
    }

    [Theory]
    [MemberData(nameof(MusicIds))]
    public void ThereIsNoSilentGapAnywhereInTheLoop(int id)
    {
        var stats = SoundStats.Measure(Rendered(id), 0.25f, SoundStats.DefaultFloor);
        Assert.Equal(0f, stats.longestQuietSeconds);
    }

    [Theory]
    [MemberData(nameof(MusicIds))]
    public void TheLoopPointIsSeamless(int id)
    {
        var clip = Rendered(id);
        var stats = SoundStats.Measure(clip);
        // the wrap from the last frame to the first is no bigger a step than the music makes anyway
        Assert.True(stats.seamJump <= 3f * stats.stepRms, $"seam jump {stats.seamJump}, typical step {stats.stepRms}");

        // and the first moments carry what rang out at the end: notes held over the loop point go on
        var start = new float[Rate / 10 * 2];
        clip.GetData(start, 0);
        Assert.True(SoundSignal.Rms(start) > SoundStats.DefaultFloor * 4f);
    }

    [Theory]
    [MemberData(nameof(MusicIds))]
    public void EveryPartEndsOnTheLastBarLine(int id)
    {
        var song = Score(id);
        Assert.True(song.tracks.Count >= 6, "a band of parts: chords, bass, drums, a tune");
        Assert.Equal(0, song.stepCount % (16 * 8));
        foreach (var track in song.tracks)
            Assert.True(track.steps.Count == song.stepCount,
                $"a {track.instrument.waveform} part has {track.steps.Count} steps of {song.stepCount}: it would drift against the rest on every pass");
    }

    [Theory]
    [MemberData(nameof(MusicIds))]
    public void TheSectionsDiffer(int id)
    {
        var clip = Rendered(id);
        var song = Score(id);
        // eight bars a section
        int sectionFrames = (int)Math.Round(16 * 8 * song.stepSeconds * (double)Rate);
        int sections = clip.samples / sectionFrames;
        Assert.True(sections >= 4, $"{sections} sections");
        var a = new float[sectionFrames * 2];
        var b = new float[sectionFrames * 2];
        for (int s = 0; s < sections; s++)
        {
            clip.GetData(a, s * sectionFrames);
            clip.GetData(b, (s + 1) % sections * sectionFrames);
            double difference = 0;
            for (int i = 0; i < a.Length; i++) difference += (a[i] - b[i]) * (a[i] - b[i]);
            float rmsDifference = (float)Math.Sqrt(difference / a.Length);
            Assert.True(rmsDifference > 0.3f * SoundSignal.Rms(a), $"section {s} sounds like the next one");
        }
    }

    [Fact]
    public void ClipsHandedOutBeforeTheRenderAlreadyHaveTheirFullLength()
    {
        for (int id = 0; id < GameSounds.MusicClips.Count; id++)
        {
            var clip = Rendered(id);
            Assert.Equal(GameSounds.LoopFrames(Score(id), Rate), clip.samples);
            // the render reached the very end of the clip handed out
            var tail = new float[Rate / 4 * 2];
            clip.GetData(tail, clip.samples - Rate / 4);
            Assert.True(SoundSignal.Rms(tail) > SoundStats.DefaultFloor);
        }
    }
}
