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
        while (keepGoing())
        {
            bool open = RaylibHost.RunFrame();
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
