/*
 * Takes the process from its arguments to an exit code: 0 after a completed run or --help, 1 for
 * an exception during the run, 2 for bad arguments. Main parses the options and either hands over
 * to a sub-command or calls Run, which prepares the engine, picks a host and lets it draw frames
 * until a callback says stop. The host feeds each frame's time into the shared RunStats, from
 * which PrintResult builds the RESULT line before the host and then the start-up services are
 * closed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Sideways.Engine;

using Sideways.Game.Scenes;

namespace Sideways;

public static class Program
{
    /// <summary>Frame length of a headless run without --frame-time: 60 frames a second of game time.</summary>
    const float DefaultHeadlessFrame = 1f / 60f;

    /// <summary>How long an autopilot run keeps the results on screen before it ends.</summary>
    const float ResultsSeconds = 1f;

    public static int Main(string[] args)
    {
        // Set before parsing, because --size reads its integers with the current culture. The
        // first line covers threads started later, the second this one.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("sideways: " + e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.command != null) return Commands.Run(options);

        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("sideways: " + e);
            return 1;
        }
    }

    static int Run(CommandLine options)
    {
        Startup.Prepare(options);
        var stats = new RunStats();
        var host = Startup.CreateHost(options);
        float limit = options.seconds ?? float.PositiveInfinity;

        float? finishedAt = null;
        // Asked before each frame. It keeps state in finishedAt, so the results countdown starts
        // at the first call that sees the race finished.
        bool KeepGoing()
        {
            if (EngineLoop.quitRequested) return false;
            // Game time is a sum of rounded float steps and may land just under the limit; the
            // small margin prevents an extra frame. Without --seconds the limit is infinite and
            // this is never true.
            if (Time.time >= limit - 1e-4f) return false;
            // a run paused forever (time scale 0) still ends: real time is bounded too
            if (options.seconds.HasValue && Time.unscaledTime >= limit + 300f) return false;
            if (options.autopilot && RunReport.raceFinished)
            {
                // leave the results on screen for a moment before the run ends
                finishedAt ??= Time.unscaledTime;
                if (Time.unscaledTime - finishedAt >= ResultsSeconds) return false;
            }
            return true;
        }

        using var trace = AllocationTrace.StartIfAsked();
        bool traceStarted = false;
        bool KeepGoingTraced()
        {
            // Sampling begins once, after frame 120, which leaves the allocations of the first
            // frames out of the report.
            if (trace != null && !traceStarted && Time.frameCount > 120) { trace.Begin(); traceStarted = true; }
            return KeepGoing();
        }
        host.Run(KeepGoingTraced, stats, options);
        // Closes the allocation window first, so that the report, the quit calls and the JSON
        // below are not charged to the frames.
        stats.FramesEnded();
        trace?.Report();
        EngineLoop.NotifyQuit();
        PrintResult(options, stats);
        host.Shutdown(options);
        Startup.Shutdown();
        return 0;
    }

    static void PrintResult(CommandLine options, RunStats stats)
    {
        // An ordinary windowed game prints no result; any one of these four options asks for it.
        if (!options.headless && !options.autopilot && !options.bench && options.seconds == null) return;
        var active = SceneManager.GetActiveScene().name;
        var result = new Dictionary<string, object?>
        {
            ["scene"] = RunReport.lastGameplayScene ?? active,
        };
        // Entries written after this call replace any that Fill stored under the same key.
        RunReport.Fill(result);
        result["frames"] = Time.frameCount;
        result["gameSeconds"] = Math.Round(Time.timeAsDouble, 4);
        result["wallSeconds"] = Math.Round(stats.wallSeconds, 3);
        if (options.bench)
        {
            var (fps, p99, alloc) = stats.Figures();
            result["fpsMedian"] = Math.Round(fps, 1);
            result["frameMsP99"] = Math.Round(p99, 2);
            result["allocBytesPerFrame"] = Math.Round(alloc, 1);
        }
        Console.Out.WriteLine("RESULT " + JsonSerializer.Serialize(result));
        Console.Out.Flush();
    }

    /// <summary>The frame loop without a window: the same engine frames, as fast as the CPU allows.</summary>
    internal sealed class HeadlessHost : IHost
    {
        public void Run(Func<bool> keepGoing, RunStats stats, CommandLine options)
        {
            float frame = options.frameTime ?? DefaultHeadlessFrame;
            EngineLoop.fixedFrameTime = frame;
            long last = Stopwatch.GetTimestamp();
            // Game time advances by the fixed frame however long the CPU takes; the stopwatch only
            // feeds the statistics. At normal time scale, --seconds 2 with the default frame gives
            // about 120 frames.
            while (keepGoing())
            {
                EngineLoop.Frame(frame);
                long now = Stopwatch.GetTimestamp();
                stats.FrameDone(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, Startup.MeasureThisFrame());
                last = now;
            }
        }

        public void Shutdown(CommandLine options) { }
    }
}

/// <summary>Runs frames until told to stop: headless, or in the window.</summary>
internal interface IHost
{
    /// <summary>
    /// An implementation asks keepGoing before each frame and calls FrameDone after it; Shutdown
    /// comes later, once the result is printed.
    /// </summary>
    void Run(Func<bool> keepGoing, RunStats stats, CommandLine options);
    void Shutdown(CommandLine options);
}
