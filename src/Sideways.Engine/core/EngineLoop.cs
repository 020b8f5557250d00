using System.Diagnostics;

namespace Sideways.Engine;

/// <summary>
/// The frame loop. One frame, in order: read input; fixed steps (FixedUpdate of every running
/// component, the physics step, trigger and contact calls, routines waiting for the physics step;
/// at most 8 steps); Start of new components, Update, routines waiting a frame or seconds,
/// LateUpdate; drawing; routines waiting for the end of the frame; destroyed objects go; a pending
/// scene change happens.
/// </summary>
public static class EngineLoop
{
    /// <summary>A frame never counts more real time than this (a stalled frame must not explode the physics).</summary>
    public const float MaxFrameSeconds = 1f / 3f;

    static double accumulator;

    /// <summary>The physics step (world step, then trigger and contact calls); set by the physics layer.</summary>
    internal static Action<float>? physicsStep;

    /// <summary>Called once per frame at the drawing point, with the interpolation factor between physics steps.</summary>
    public static Action? draw;

    /// <summary>Read devices into the input model; called first in every frame.</summary>
    public static Action? pollInput;

    /// <summary>True when there is no window and no audio device.</summary>
    public static bool isHeadless { get; set; } = true;

    /// <summary>When set, every frame advances by exactly this many seconds (repeatable runs).</summary>
    public static float? fixedFrameTime { get; set; }

    /// <summary>Share of a physics step that has passed since the last one (0…1), for drawing interpolation.</summary>
    public static float physicsInterpolation => (float)Math.Clamp(accumulator / Time.FixedStep, 0, 1);

    /// <summary>Exceptions from game code are logged; tests may have them thrown out of the frame instead.</summary>
    public static bool rethrowExceptions { get; set; }

    /// <summary>Counts exceptions caught from game code since start (tests check it stays 0).</summary>
    public static int exceptionCount { get; private set; }

    public static bool quitRequested { get; private set; }

    static readonly Action runAfterUpdate = Coroutines.RunAfterUpdate;

    /// <summary>Runs a phase, reporting what it allocated while the allocation probe is on.</summary>
    static void Probe(string phase, Action? run)
    {
        if (run == null) return;
        var probe = Lifecycle.allocationProbe;
        if (probe == null) { run(); return; }
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes > 0) phaseProbe?.Invoke(phase, bytes);
    }

    static void ProbePhysics()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        physicsStep?.Invoke(Time.FixedStep);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes > 0) phaseProbe?.Invoke("physics", bytes);
    }

    static Action<string, long>? phaseProbe;

    /// <summary>Reports each lifecycle call that allocates (component, call name, bytes); null turns the probe off.</summary>
    public static void ProbeAllocations(Action<Component, string, long>? report, Action<string, long>? phases = null)
    {
        Lifecycle.allocationProbe = report == null ? null : (c, kind, bytes) => report(c, kind.ToString(), bytes);
        phaseProbe = report == null ? null : phases;
    }

    /// <summary>Asks the program to stop after this frame.</summary>
    public static void Quit() => quitRequested = true;

    static Exception? pendingRethrow;

    internal static void ReportException(Exception e)
    {
        exceptionCount++;
        Debug.LogException(e);
        if (rethrowExceptions) pendingRethrow ??= e;
    }

    /// <summary>Forgets every scene, object, routine and clock: a fresh engine (tests start here).</summary>
    public static void Reset()
    {
        Lifecycle.Reset();
        Coroutines.Reset();
        SceneManager.Reset();
        Time.Reset();
        Input.Reset();
        accumulator = 0;
        quitRequested = false;
        exceptionCount = 0;
        pendingRethrow = null;
        physicsStep = null;
        draw = null;
        pollInput = null;
        fixedFrameTime = null;
        ResetHooks?.Invoke();
    }

    /// <summary>Other parts of the engine (physics, audio, UI) forget their state here on <see cref="Reset"/>.</summary>
    internal static event Action? ResetHooks;

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/> (ignored when frames are fixed).</summary>
    public static void Frame(float realSeconds)
    {
        if (fixedFrameTime is { } ft) realSeconds = ft;
        realSeconds = Math.Clamp(realSeconds, 0f, MaxFrameSeconds);

        Time.frames++;
        Time.frameUnscaledDelta = realSeconds;
        Time.realTime += realSeconds;
        float scaled = realSeconds * Time.timeScale;
        Time.frameDelta = scaled;
        Time.gameTime += scaled;

        // 1. input
        Input.BeginFrame();
        Probe("input", pollInput);

        // 2. fixed steps
        accumulator += scaled;
        int steps = 0;
        const double step = Time.FixedStep;
        while (accumulator >= step - 1e-7 && steps < Time.MaxFixedStepsPerFrame)
        {
            Lifecycle.RunPendingStarts();
            Time.inFixedStepFlag = true;
            Time.fixedTimeValue += step;
            Lifecycle.RunFixedUpdate();
            if (Lifecycle.allocationProbe == null) physicsStep?.Invoke(Time.FixedStep);
            else ProbePhysics();
            Coroutines.RunAfterFixedStep();
            Time.inFixedStepFlag = false;
            accumulator -= step;
            steps++;
        }
        if (steps == Time.MaxFixedStepsPerFrame && accumulator >= step) accumulator = 0;
        if (accumulator < 0) accumulator = 0;

        // 3. frame updates
        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Probe("routines", runAfterUpdate);
        Lifecycle.RunLateUpdate();

        // 4. drawing
        if (!isHeadless) Probe("drawing", draw);

        // 5. end of frame
        Coroutines.RunEndOfFrame();
        Lifecycle.ProcessDestroyQueue();
        SceneManager.ProcessPending(fixedFrameTime.HasValue);
        Input.EndFrame();

        if (pendingRethrow != null)
        {
            var e = pendingRethrow;
            pendingRethrow = null;
            throw new AggregateException("game code threw during the frame", e);
        }
    }

    /// <summary>Runs frames of a fixed length until <paramref name="seconds"/> of game time or real time passed.</summary>
    public static void RunFor(float seconds, float frameSeconds = Time.FixedStep)
    {
        var saved = fixedFrameTime;
        fixedFrameTime = frameSeconds;
        try
        {
            int frames = (int)Math.Round(seconds / frameSeconds);
            for (int i = 0; i < frames && !quitRequested; i++) Frame(frameSeconds);
        }
        finally
        {
            fixedFrameTime = saved;
        }
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit of game time.</summary>
    public static bool RunUntil(Func<bool> condition, float limitSeconds, float frameSeconds = Time.FixedStep)
    {
        var saved = fixedFrameTime;
        fixedFrameTime = frameSeconds;
        try
        {
            int frames = (int)Math.Ceiling(limitSeconds / frameSeconds);
            for (int i = 0; i < frames; i++)
            {
                if (condition()) return true;
                Frame(frameSeconds);
            }
            return condition();
        }
        finally
        {
            fixedFrameTime = saved;
        }
    }

    /// <summary>Tells every running component that the window gained or lost the focus.</summary>
    public static void NotifyFocus(bool hasFocus) => Lifecycle.Broadcast(c => c.OnApplicationFocus(hasFocus));

    public static void NotifyPause(bool paused) => Lifecycle.Broadcast(c => c.OnApplicationPause(paused));

    public static void NotifyQuit() => Lifecycle.Broadcast(c => c.OnApplicationQuit());

    internal static long Timestamp() => Stopwatch.GetTimestamp();
}
