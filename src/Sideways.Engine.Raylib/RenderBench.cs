using System.Diagnostics;
using System.Globalization;

namespace Sideways.Engine.Raylib;

/// <summary>Frame-time figures of one scene drawn in the open window.</summary>
public readonly record struct FrameFigures(string scene, int quality, int frames, double medianMs, double p10Ms, double p99Ms,
    double meanMs, double cpuMsPerFrame, long allocatedBytesPerFrame)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{scene} quality {quality}: median {medianMs:F2} ms, p10 {p10Ms:F2} ms, p99 {p99Ms:F2} ms, mean {meanMs:F2} ms, " +
        $"CPU {cpuMsPerFrame:F1} ms/frame, {allocatedBytesPerFrame} B allocated/frame ({frames} frames)");
}

/// <summary>
/// Measures whole frames (update, drawing, presenting) of a registered scene with the frame-rate cap
/// off. The window must be open. Compare a scene with an empty one (clear and present only) at the
/// same quality level to see what the scene itself costs.
/// </summary>
public static class RenderBench
{
    public static FrameFigures Measure(string scene, int quality, int frames = 300, int warmupFrames = 30)
    {
        if (!RaylibHost.isOpen) throw new InvalidOperationException("open the window first");
        QualitySettings.SetQualityLevel(quality);
        int cap = QualitySettings.targetFrameRate, vsync = QualitySettings.vSyncCount;
        QualitySettings.targetFrameRate = 0;
        QualitySettings.vSyncCount = 0;
        try
        {
            SceneManager.LoadScene(scene);
            for (int i = 0; i < warmupFrames; i++) RaylibHost.RunFrame();
            var times = new double[frames];
            var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                RaylibHost.RunFrame();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            process.Refresh();
            double cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
            double mean = times.Average();
            Array.Sort(times);
            return new FrameFigures(scene, quality, frames, times[frames / 2], times[frames / 10], times[Math.Min(frames - 1, frames * 99 / 100)],
                mean, cpu / frames, allocated / frames);
        }
        finally
        {
            QualitySettings.targetFrameRate = cap;
            QualitySettings.vSyncCount = vsync;
        }
    }
}
