namespace Sideways.Engine;

/// <summary>
/// The size of the window's drawing area in pixels. The window backend writes it before every frame;
/// headless runs keep the size they were given (1280×720 unless set).
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public static int width { get; set; } = DefaultWidth;
    public static int height { get; set; } = DefaultHeight;

    /// <summary>Whether the window covers the monitor. Setting it asks the backend to switch.</summary>
    public static bool fullScreen { get; set; }

    /// <summary>Dots per inch of the monitor (96 when unknown).</summary>
    public static float dpi { get; set; } = 96f;

    public static float aspect => height > 0 ? (float)width / height : 1f;

    internal static void Reset()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        fullScreen = false;
        dpi = 96f;
    }
}
