using Sideways.Engine;

using Sideways.Game.Scenes;
using Sideways.Game.Startup;

namespace Sideways;

/// <summary>What the program sets up before the first frame and tears down after the last.</summary>
internal static class Startup
{
    static FileLogSink? logFile;

    public static void Prepare(CommandLine options)
    {
        // the log file keeps everything; the console shows what needs attention
        ConsoleLogSink.minimumLevel = LogLevel.Warning;
        var dataDir = DataFolder.Resolve(options.dataDir);
        logFile = new FileLogSink(dataDir);
        Debug.AddSink(logFile);
        SettingsStore.Open(dataDir);
        DeviceBridge.screenWidth = options.width;
        EngineLoop.Reset();
        EngineLoop.isHeadless = options.headless;
        if (options.frameTime.HasValue) EngineLoop.fixedFrameTime = options.frameTime;
        // this run's graphics level, in place of the saved one (which stays as it is)
        if (options.quality.HasValue) Sideways.Game.GraphicsQuality.currentQualityLevel = options.quality.Value;
        GameBoot.RegisterAll();
        RunReport.Track();
        var first = options.scene ?? GameScenes.Splash;
        if (!SceneManager.IsRegistered(first))
            throw new ArgumentException($"no scene named \"{first}\"; scenes: {string.Join(", ", SceneManager.SceneNames())}");
        QuickStart.attachAutopilot = car => Sideways.Game.Autopilot.AttachTo(car);
        QuickStart.Init(options.autopilot, options.car);
        if (options.car != null) QuickStart.CarTemplateNamed(options.car);
        if (first != GameScenes.Splash) QuickStart.Prepare(first);
        SceneManager.LoadScene(first);
    }

    public static IHost CreateHost(CommandLine options)
    {
        if (options.headless) return new Program.HeadlessHost();
        return new WindowHost();
    }

    /// <summary>
    /// Whether this frame counts for the --bench figures: in a run that plays a level, only the frames
    /// of the race itself (not the menus, the loading, the counter or the results); otherwise every frame.
    /// </summary>
    public static bool MeasureThisFrame() => RunReport.lastGameplayScene == null || RunReport.racing;

    public static void Shutdown()
    {
        SettingsStore.Close();
        if (logFile != null)
        {
            Debug.RemoveSink(logFile);
            logFile.Dispose();
            logFile = null;
        }
    }
}
