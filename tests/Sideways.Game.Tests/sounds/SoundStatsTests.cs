using Sideways.Engine;

namespace Sideways.Game.Tests.sounds;

/// <summary>The measurements the render checks rely on, on clips made to order.</summary>
public class SoundStatsTests
{
    const int Rate = AudioEngine.DefaultSampleRate;

    /// <summary>A 220 Hz tone at <paramref name="level"/> with a silent gap from <paramref name="gapAt"/> for <paramref name="gapSeconds"/>.</summary>
    static AudioClip ToneWithGap(float seconds, float gapAt, float gapSeconds, float level = 0.5f)
    {
        var mono = new float[(int)(seconds * Rate)];
        for (int i = 0; i < mono.Length; i++)
        {
            float t = i / (float)Rate;
            bool silent = t >= gapAt && t < gapAt + gapSeconds;
            mono[i] = silent ? 0f : level * MathF.Sin(2f * MathF.PI * 220f * t);
        }
        return AudioClip.Create("tone", mono, 1, Rate);
    }

    [Theory]
    // gap seconds, where it starts → the quiet stretch found in 250 ms windows
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.2f, 1.1f, 0f, 0f)]
    [InlineData(0.6f, 1f, 0.5f, 0.5f)]
    [InlineData(0.6f, 1.1f, 0.25f, 0.5f)]
    [InlineData(1.5f, 0.5f, 1.25f, 1.5f)]
    public void AGapIsFoundByTheWindowsItFills(float gapSeconds, float gapAt, float shortest, float longest)
    {
        var stats = SoundStats.Measure(ToneWithGap(4f, gapAt, gapSeconds), 0.25f, SoundStats.DefaultFloor);
        Assert.InRange(stats.longestQuietSeconds, shortest, longest);
    }

    [Fact]
    public void AQuietButAudiblePassageIsNoGap()
    {
        // −40 dBFS RMS: soft, but over the floor
        var stats = SoundStats.Measure(ToneWithGap(2f, 0f, 0f, 0.0141f));
        Assert.Equal(0f, stats.longestQuietSeconds);
        Assert.InRange(SoundStats.ToDecibels(stats.rms), -41f, -39f);
    }

    [Theory]
    // cycles in the clip: a whole number meets itself at the loop point, a half does not
    [InlineData(220f, false)]
    [InlineData(220.5f, true)]
    public void TheSeamJumpShowsAToneThatDoesNotMeetItself(float cycles, bool clicks)
    {
        var mono = new float[Rate];
        for (int i = 0; i < mono.Length; i++) mono[i] = 0.5f * MathF.Cos(2f * MathF.PI * cycles * i / Rate);
        var stats = SoundStats.Measure(AudioClip.Create("loop", mono, 1, Rate));

        Assert.InRange(stats.peak, 0.49f, 0.5f);
        if (clicks) Assert.True(stats.seamJump > 10f * stats.stepRms, $"{stats}");
        else Assert.True(stats.seamJump < 2f * stats.stepRms, $"{stats}");
    }
}
