using Sideways.Engine;
using Sideways.Engine.Synth;

namespace Sideways.Game.Tests.sounds;

/// <summary>The parallel music renderer must sound exactly like the engine's song renderer.</summary>
public class MusicRendererTests
{
    const int Rate = AudioEngine.DefaultSampleRate;

    public static TheoryData<string, float, string[]> Songs => new()
    {
        // a note held across the loop point: its tail has to wrap onto the start
        { "held over the end", 120f, new[] { ". . . . . . . . . . . . . . C4 - " } },
        // more than one passage of the parallel renderer, panned parts and drums with noise
        {
            "many passages", 133f, new[]
            {
                string.Join(" | ", Enumerable.Repeat("A2 - . A3 . . E3 -", 40)),
                string.Join(" | ", Enumerable.Repeat("x . x . X . x x", 40)),
                string.Join(" | ", Enumerable.Repeat("C5 - - - - - - - - - - - - - - -", 20)),
            }
        },
        // a short part repeats under a long one
        { "short part repeats", 96f, new[] { "E4 - G4 -", string.Join(" ", Enumerable.Repeat("D3 - - - - - - -", 30)) } },
    };

    [Theory]
    [MemberData(nameof(Songs))]
    public void MatchesTheEngineRenderer(string what, float bpm, string[] patterns)
    {
        var song = new Song(bpm);
        var kit = new[] { Instrument.Pad, Instrument.Snare, Instrument.Lead };
        for (int i = 0; i < patterns.Length; i++) song.Add(kit[i % kit.Length], patterns[i], 0.8f, i * 0.4f - 0.4f);

        var expected = SongRenderer.Render(song, what);
        var samples = new float[expected.samples * 2];
        expected.GetData(samples, 0);
        var actual = MusicRenderer.RenderLoop(song, Rate);

        Assert.Equal(samples.Length, actual.Length);
        float worst = 0f;
        for (int i = 0; i < samples.Length; i++) worst = Math.Max(worst, Math.Abs(samples[i] - actual[i]));
        Assert.True(worst < 1e-5f, $"{what}: differs by up to {worst}");
    }
}
