using System.Globalization;

namespace Sideways.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public int width { get; set; } = Screen.DefaultWidth;
    public int height { get; set; } = Screen.DefaultHeight;
    public string title { get; set; } = "Sideways";
    public bool resizable { get; set; } = true;

    /// <summary>When set, the last drawn frame is saved there as a PNG when the window closes.</summary>
    public string? screenshotPath { get; set; }

    /// <summary>
    /// Whether losing the window focus is passed to the game (which pauses). Unattended runs turn it
    /// off: a virtual screen without a window manager may take the focus away and never give it back.
    /// </summary>
    public bool reportFocusChanges { get; set; } = true;

    /// <summary>Reads "WxH" (e.g. "1920x1080"); false for anything else or sizes outside 64…16384.</summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().Split('x', 'X', '×');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < 64 || h < 64 || w > 16384 || h > 16384) return false;
        width = w;
        height = h;
        return true;
    }
}
