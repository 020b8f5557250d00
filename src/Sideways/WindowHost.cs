using System.Diagnostics;
using Sideways.Engine;
using Sideways.Engine.Raylib;

namespace Sideways;

/// <summary>The frame loop in the desktop window, with sound when there is a device.</summary>
internal sealed class WindowHost : IHost
{
    public void Run(Func<bool> keepGoing, RunStats stats, CommandLine options)
    {
        RaylibHost.Open(new WindowOptions
        {
            width = options.width,
            height = options.height,
            screenshotPath = options.screenshot,
            reportFocusChanges = !(options.autopilot || options.seconds.HasValue),
        });
        RaylibAudioOutput.Init();
        long last = Stopwatch.GetTimestamp();
        bool listFrames = Environment.GetEnvironmentVariable("SIDEWAYS_ALLOC_FRAMES") == "1";
        if (listFrames)
            EngineLoop.ProbeAllocations((c, call, bytes) =>
                Console.Error.WriteLine($"alloc-call: {Time.frameCount} {c.GetType().Name}.{call} on {c.name} {bytes} B"),
                (phase, bytes) => Console.Error.WriteLine($"alloc-phase: {Time.frameCount} {phase} {bytes} B"));
        var shots = options.shots is { } folder ? new ShotRecorder(folder) : null;
        while (keepGoing())
        {
            // a bench measures how fast frames can be made: the game's frame-rate cap (set when it
            // starts, and again when the player changes the level) is kept off for the whole run
            if (options.bench) QualitySettings.targetFrameRate = 0;
            long before = listFrames ? GC.GetAllocatedBytesForCurrentThread() : 0;
            bool open = RaylibHost.RunFrame();
            if (listFrames)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0 && Startup.MeasureThisFrame())
                    Console.Error.WriteLine($"alloc-frame: {Time.frameCount} t={Time.time:F2} {bytes} B");
            }
            shots?.AfterFrame();
            RaylibAudioOutput.Update();
            long now = Stopwatch.GetTimestamp();
            stats.FrameDone(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, Startup.MeasureThisFrame());
            last = now;
            if (!open) break;
        }
    }

    public void Shutdown(CommandLine options)
    {
        RaylibAudioOutput.Close();
        RaylibHost.Close();
    }
}
