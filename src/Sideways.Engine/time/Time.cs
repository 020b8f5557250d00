namespace Sideways.Engine;

/// <summary>
/// The clocks of the frame loop. Game time (<see cref="time"/>, <see cref="deltaTime"/>) runs at
/// <see cref="timeScale"/> and stands still at 0; unscaled time always runs. Inside a fixed step
/// <see cref="deltaTime"/> answers the fixed step.
/// </summary>
public static class Time
{
    /// <summary>The physics step in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>No more fixed steps than this run in one frame; the rest of the time is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    static float scale = 1f;

    /// <summary>How fast game time runs against real time; 0 pauses it. Never negative.</summary>
    public static float timeScale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static float frameDelta;
    internal static float frameUnscaledDelta;
    internal static bool inFixedStepFlag;
    internal static double gameTime;
    internal static double fixedTimeValue;
    internal static double realTime;
    internal static double levelLoadTime;
    internal static int frames;

    /// <summary>Game seconds of this frame (the fixed step inside <c>FixedUpdate</c>).</summary>
    public static float deltaTime => inFixedStepFlag ? fixedDeltaTime : frameDelta;

    /// <summary>Real seconds of this frame, whatever the time scale.</summary>
    public static float unscaledDeltaTime => frameUnscaledDelta;

    /// <summary>The physics step, 0.02 s.</summary>
    public static float fixedDeltaTime => FixedStep;

    /// <summary>Game seconds since start (the fixed clock inside a fixed step).</summary>
    public static float time => (float)(inFixedStepFlag ? fixedTimeValue : gameTime);

    public static double timeAsDouble => inFixedStepFlag ? fixedTimeValue : gameTime;

    /// <summary>Game seconds of physics steps run so far.</summary>
    public static float fixedTime => (float)fixedTimeValue;

    /// <summary>Real seconds since start.</summary>
    public static float unscaledTime => (float)realTime;

    public static double unscaledTimeAsDouble => realTime;

    /// <summary>Game seconds since the active scene finished loading.</summary>
    public static float timeSinceLevelLoad => (float)(gameTime - levelLoadTime);

    /// <summary>Frames begun since start.</summary>
    public static int frameCount => frames;

    /// <summary>True while fixed-step calls and the physics step run.</summary>
    public static bool inFixedTimeStep => inFixedStepFlag;

    internal static void Reset()
    {
        scale = 1f;
        frameDelta = frameUnscaledDelta = 0f;
        inFixedStepFlag = false;
        gameTime = fixedTimeValue = realTime = levelLoadTime = 0;
        frames = 0;
    }
}
