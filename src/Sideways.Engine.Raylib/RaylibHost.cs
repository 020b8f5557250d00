using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Sideways.Engine.Raylib;

/// <summary>
/// The desktop window. <see cref="Open"/> creates it and hooks drawing and input into the frame
/// loop; <see cref="RunFrame"/> runs one <see cref="EngineLoop.Frame"/> with the real time that
/// passed; <see cref="Close"/> (after saving the requested screenshot) frees everything. F11
/// switches fullscreen; Escape is an ordinary key (the game's back key) and F12 saves nothing.
/// All calls must come from the thread that opened the window.
/// </summary>
public static class RaylibHost
{
    /// <summary>Draws the interface over the 3D picture, each frame before it is shown.</summary>
    public static Action? drawUi;

    static SceneRenderer? renderer;
    static RaylibInput? input;
    static WindowOptions options = new();
    static readonly Action drawAction = Draw;
    static readonly Action pollAction = Poll;
    static long lastTimestamp;
    static int appliedFrameCap = -1;
    static int appliedVSync = -1;
    static bool appliedFullScreen;
    static string? capturePath;
    static bool captured;
    static int frameCounter;

    public static bool isOpen => renderer != null;

    /// <summary>The keyboard/pad/mouse tilt source feeding <see cref="Input.acceleration"/> (null while closed).</summary>
    public static TiltSource? tilt => input?.tilt;

    /// <summary>Meshes drawn in the last frame.</summary>
    public static int drawCalls => renderer?.drawCalls ?? 0;

    /// <summary>Opens the window and takes over drawing and input of the frame loop.</summary>
    public static void Open(WindowOptions? windowOptions = null)
    {
        if (isOpen) throw new InvalidOperationException("the window is already open");
        options = windowOptions ?? new WindowOptions();
        NativeCalls.BindAll();
        SetTraceLogLevel(TraceLogLevel.Warning);
        // no multisampling: anti-aliasing is the renderer's supersampling, switched by the quality settings
        SetConfigFlags(options.resizable ? ConfigFlags.ResizableWindow : 0);
        InitWindow(options.width, options.height, options.title);
        if (!IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        renderer = new SceneRenderer();
        input = new RaylibInput();
        RaylibInput.reportFocus = options.reportFocusChanges;
        appliedFrameCap = appliedVSync = -1;
        appliedFullScreen = false;
        Screen.fullScreen = false;
        lastTimestamp = 0;
        Hook();
        UpdateScreenSize();
    }

    /// <summary>
    /// Runs one frame with the real time since the previous one (a 60th of a second for the first).
    /// False once the window was asked to close or the game quit.
    /// </summary>
    public static bool RunFrame()
    {
        if (!isOpen) return false;
        long now = Stopwatch.GetTimestamp();
        float seconds = lastTimestamp == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(lastTimestamp, now).TotalSeconds;
        lastTimestamp = now;
        Hook();
        ApplySettings();
        EngineLoop.Frame(seconds);
        if (++frameCounter % 600 == 0) GpuResources.Sweep();
        return !WindowShouldClose() && !EngineLoop.quitRequested;
    }

    /// <summary>Runs frames until the window closes, the game quits or <paramref name="stop"/> says so; then closes.</summary>
    public static void Run(Func<bool>? stop = null)
    {
        while (RunFrame())
            if (stop != null && stop()) break;
        Close();
    }

    /// <summary>
    /// Draws the current state again and saves it as a PNG (the picture of the last frame, since
    /// nothing moved since). False, with a logged error, when it cannot be written.
    /// </summary>
    public static bool SaveScreenshot(string path)
    {
        if (!isOpen) return false;
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        capturePath = full;
        captured = false;
        Draw();
        capturePath = null;
        if (!captured) Debug.LogError($"Could not save the screenshot to {full}");
        return captured;
    }

    /// <summary>Saves the screenshot asked for in the options, frees the GPU copies and closes the window.</summary>
    public static void Close()
    {
        if (!isOpen) return;
        if (options.screenshotPath is { } shot) SaveScreenshot(shot);
        renderer!.Dispose();
        renderer = null;
        input = null;
        CloseWindow();
        if (EngineLoop.draw == drawAction) EngineLoop.draw = null;
        if (EngineLoop.pollInput == pollAction) EngineLoop.pollInput = null;
        EngineLoop.isHeadless = true;
    }

    // the engine may have been reset since the last frame, which unhooks every device
    static void Hook()
    {
        EngineLoop.isHeadless = false;
        EngineLoop.draw = drawAction;
        EngineLoop.pollInput = pollAction;
    }

    static void Poll()
    {
        UpdateScreenSize();
        if (IsKeyPressed(KeyboardKey.F11)) Screen.fullScreen = !Screen.fullScreen;
        input!.Poll();
    }

    static void UpdateScreenSize()
    {
        Screen.width = GetScreenWidth();
        Screen.height = GetScreenHeight();
    }

    static void ApplySettings()
    {
        int vsync = QualitySettings.vSyncCount > 0 ? 1 : 0;
        if (vsync != appliedVSync)
        {
            if (vsync == 1) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = vsync;
        }
        int cap = vsync == 1 ? 0 : Math.Max(0, QualitySettings.targetFrameRate);
        if (cap != appliedFrameCap)
        {
            SetTargetFPS(cap);
            appliedFrameCap = cap;
        }
        if (Screen.fullScreen != appliedFullScreen)
        {
            ToggleBorderlessWindowed();
            appliedFullScreen = Screen.fullScreen;
        }
    }

    static void Draw()
    {
        BeginDrawing();
        // a failing pass is logged and the frame still ends, so raylib's frame stays balanced
        try
        {
            renderer!.Render(GetScreenWidth(), GetScreenHeight());
        }
        catch (Exception e)
        {
            ReportDrawFailure(e);
        }
        try
        {
            drawUi?.Invoke();
        }
        catch (Exception e)
        {
            ReportDrawFailure(e);
        }
        if (capturePath != null) Capture(capturePath);
        bool builtInShot = IsKeyPressed(KeyboardKey.F12);
        long before = builtInShot ? DateTime.UtcNow.Ticks : 0;
        EndDrawing();
        if (builtInShot) RemoveBuiltInScreenshots(before);
    }

    const int MaxReportedDrawFailures = 5;
    static int drawFailures;

    static void ReportDrawFailure(Exception e)
    {
        if (++drawFailures <= MaxReportedDrawFailures) Debug.LogException(e);
        if (drawFailures == MaxReportedDrawFailures) Debug.LogError("Further drawing failures are not logged.");
    }

    static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        captured = ExportImage(image, path);
        UnloadImage(image);
    }

    // raylib saves "screenshotNNN.png" into the working folder on F12 by itself; the game keeps F12 free
    static void RemoveBuiltInScreenshots(long sinceTicks)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(Directory.GetCurrentDirectory(), "screenshot*.png"))
                if (File.GetLastWriteTimeUtc(file).Ticks >= sinceTicks - TimeSpan.TicksPerSecond) File.Delete(file);
        }
        catch (IOException e)
        {
            Debug.LogWarning($"Could not remove the built-in screenshot: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogWarning($"Could not remove the built-in screenshot: {e.Message}");
        }
    }
}
