using System.Diagnostics;

namespace Sideways;

/// <summary>Frame-time and allocation figures of a run, for the RESULT line and --bench.</summary>
public sealed class RunStats
{
    readonly List<double> frameMs = new(1 << 16);
    readonly Stopwatch wall = Stopwatch.StartNew();
    long allocAtWindowStart;
    int windowFrames;
    bool windowOpen;
    long allocInWindow;

    public double wallSeconds => wall.Elapsed.TotalSeconds;

    /// <summary>Frames before this many are warm-up: not counted in the figures.</summary>
    public int warmupFrames = 30;

    public int frames { get; private set; }

    /// <summary>Records one frame that took <paramref name="ms"/> of real time.</summary>
    public void FrameDone(double ms, bool measure)
    {
        frames++;
        if (frames <= warmupFrames || !measure)
        {
            if (windowOpen)
            {
                allocInWindow += GC.GetAllocatedBytesForCurrentThread() - allocAtWindowStart;
                windowOpen = false;
            }
            return;
        }
        if (!windowOpen)
        {
            windowOpen = true;
            allocAtWindowStart = GC.GetAllocatedBytesForCurrentThread();
            return; // the first measured frame only opens the window
        }
        frameMs.Add(ms);
        windowFrames++;
    }

    /// <summary>
    /// The frame loop is over: what the program does after it (the quit calls, building the result
    /// line) is no frame of the race and does not count.
    /// </summary>
    public void FramesEnded()
    {
        if (!windowOpen) return;
        allocInWindow += GC.GetAllocatedBytesForCurrentThread() - allocAtWindowStart;
        windowOpen = false;
    }

    public (double fpsMedian, double frameMsP99, double allocBytesPerFrame) Figures()
    {
        long alloc = allocInWindow + (windowOpen ? GC.GetAllocatedBytesForCurrentThread() - allocAtWindowStart : 0);
        if (frameMs.Count == 0) return (0, 0, 0);
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2];
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return (median > 0 ? 1000.0 / median : 0, p99, windowFrames > 0 ? (double)alloc / windowFrames : 0);
    }
}
