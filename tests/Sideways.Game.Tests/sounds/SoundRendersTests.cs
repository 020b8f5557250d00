/*
 * Runs the sound render tool and reads its WAV files back from disk to check format, length, level
 * and gaps. RenderedSounds renders everything once into a temporary folder, and xUnit hands that
 * one instance to each test of the class, since rendering again per test would be slow. The tests
 * must therefore leave the shared folder as they find it; it is deleted when the fixture is
 * disposed.
 */
using System.Buffers.Binary;
using Sideways.Engine;

namespace Sideways.Game.Tests.sounds;

/// <summary>One run of the render tool into a fresh folder, shared by the tests of a class.</summary>
public sealed class RenderedSounds : IDisposable
{
    /// <summary>
    /// The random part keeps runs side by side from writing into each other's folder.
    /// </summary>
    public readonly string folder = Path.Combine(Path.GetTempPath(), "sideways-sounds-" + Guid.NewGuid().ToString("N"));
    public readonly IReadOnlyList<(string file, SoundStats stats)> written;

    public RenderedSounds() => written = SoundRenders.WriteAll(folder);

    public void Dispose()
    {
        // The folder may be missing if it could not be made, and deleting it would then throw and
        // mask the real failure.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }
}

/// <summary>The render tool behind "render-sounds OUTDIR".</summary>
public sealed class SoundRendersTests : GameTest, IClassFixture<RenderedSounds>
{
    readonly RenderedSounds rendered;

    public SoundRendersTests(RenderedSounds rendered) => this.rendered = rendered;

    /// <summary>Samples of a 16-bit PCM WAV file as −1 … 1, with its channel count and rate.</summary>
    static (float[] samples, int channels, int rate) ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // The size field leaves out the 8 bytes before its own count ends, so a file of 1044 bytes
        // must state 1036. The fixed offsets below hold only for a 44-byte header followed
        // directly by the samples, with no extra chunks.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        int channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, dataBytes);
        var samples = new float[dataBytes / 2];
        // Dividing by 32767 maps the largest positive sample to exactly 1.
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)) / 32767f;
        return (samples, channels, rate);
    }

    public static TheoryData<string, float, float> Files => new()
    {
        // file, shortest length in seconds, longest quiet stretch allowed
        { "music_menu", 60f, 0f },
        { "music_race", 60f, 0f },
        { "engine_rev", 9f, 0f },
        { "engine_gears", 7f, 0f },
        // the squeal render starts and ends with the car gripping
        { "tyre_squeal", 3f, 1f },
        { "ui_click", 0.005f, 0f },
        { "ui_back", 0.1f, 0f },
        { "ui_buy", 0.3f, 0f },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void EachRenderIsAWavFileThatNeverReachesFullScale(string name, float shortestSeconds, float quietAllowed)
    {
        // A render added to the tool needs a row in Files too, or each case fails here.
        Assert.Equal(Files.Count, rendered.written.Count);
        var entry = rendered.written.Single(w => Path.GetFileNameWithoutExtension(w.file) == name);
        var (samples, channels, rate) = ReadWav(entry.file);

        Assert.Equal(AudioEngine.DefaultSampleRate, rate);
        // Samples are interleaved, so dividing by the channel count gives frames, which compare
        // with seconds times rate.
        Assert.True(samples.Length / channels >= shortestSeconds * rate);
        // a clipped sample would be written as full scale
        Assert.True(SoundSignal.Peak(samples) < 0.99f, $"{name} peaks at {SoundSignal.Peak(samples)}");
        Assert.True(SoundSignal.Peak(samples) > 0.1f, $"{name} is nearly silent");
        Assert.True(entry.stats.longestQuietSeconds <= quietAllowed, $"{name}: {entry.stats}");
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsLoggedAndNothingIsWritten()
    {
        // A plain file where a folder is needed makes creating the subfolder fail. It sits beside
        // the shared folder, not in it, so this test has to delete it itself, even when an
        // assertion fails.
        string blocker = rendered.folder + ".file";
        File.WriteAllText(blocker, "not a folder");
        try
        {
            var written = SoundRenders.WriteAll(Path.Combine(blocker, "inside"));
            Assert.Empty(written);
            Assert.Contains(Logged(LogLevel.Error), m => m.Contains("Cannot render sounds"));
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
