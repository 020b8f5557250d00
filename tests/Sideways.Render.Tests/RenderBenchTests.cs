using Sideways.Engine;
using Sideways.Engine.Raylib;
using Xunit.Abstractions;

namespace Sideways.Render.Tests;

/// <summary>
/// "render-test" against an empty frame (clear and present only) at every quality level: neither
/// allocates once running, and the frame times go to the test output (and to the file named by
/// SIDEWAYS_BENCH_OUT). A short run by default; SIDEWAYS_BENCH_FRAMES=300 gives steadier figures.
/// </summary>
[Collection("window")]
public sealed class RenderBenchTests
{
    const string EmptyScene = "bench-empty";
    readonly ITestOutputHelper output;

    public RenderBenchTests(WindowFixture _, ITestOutputHelper output)
    {
        this.output = output;
        EngineLoop.Reset();
        SceneManager.Register(RenderTestScene.SceneName, 0, RenderTestScene.Build);
        SceneManager.Register(EmptyScene, 1, () => { });
    }

    [Fact]
    public void RenderTestAndTheEmptyFrameAllocateNothingAtAnyLevel()
    {
        int frames = int.TryParse(Environment.GetEnvironmentVariable("SIDEWAYS_BENCH_FRAMES"), out var f) ? f : 60;
        var lines = new List<string>();
        try
        {
            for (int level = 0; level <= 3; level++)
            {
                var empty = RenderBench.Measure(EmptyScene, level, frames);
                var scene = RenderBench.Measure(RenderTestScene.SceneName, level, frames);
                lines.Add(empty.ToString());
                lines.Add(scene.ToString());
                lines.Add($"quality {level}: render-test / empty = {scene.medianMs / empty.medianMs:F2}");
                Assert.Equal(0, empty.allocatedBytesPerFrame);
                Assert.Equal(0, scene.allocatedBytesPerFrame);
            }
        }
        finally
        {
            QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);
            foreach (var line in lines) output.WriteLine(line);
            if (Environment.GetEnvironmentVariable("SIDEWAYS_BENCH_OUT") is { Length: > 0 } file) File.WriteAllLines(file, lines);
        }
    }
}
