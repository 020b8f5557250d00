using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using Sideways.Game;

namespace Sideways;

/// <summary>
/// Saves a picture of every screen a run passes through (--shots DIR): a moment after the scene or
/// the open panel changes, once its fade-in has played, and every few seconds on a screen that
/// stays up (a race). The files are numbered in order and named after the scene and the panel.
/// </summary>
internal sealed class ShotRecorder
{
    const float SettleSeconds = 0.9f;
    const float RepeatSeconds = 8f;

    readonly string folder;
    string? shownScene;
    GenericPanel? shownPanel;
    float dueAt = float.PositiveInfinity;
    int count;

    public ShotRecorder(string folder)
    {
        this.folder = folder;
        Directory.CreateDirectory(folder);
    }

    /// <summary>Call once a frame after drawing.</summary>
    public void AfterFrame()
    {
        string scene = SceneManager.GetActiveScene().name;
        var panel = GenericPanel.CurrentPanel;
        float now = Time.unscaledTime;
        if (scene != shownScene || !ReferenceEquals(panel, shownPanel))
        {
            shownScene = scene;
            shownPanel = panel;
            dueAt = now + SettleSeconds;
            return;
        }
        if (now < dueAt) return;
        count++;
        string name = string.Create(CultureInfo.InvariantCulture, $"{count:D3}-{Clean(scene)}-{Clean(panel?.name ?? "none")}.png");
        RaylibHost.SaveScreenshot(Path.Combine(folder, name));
        dueAt = now + RepeatSeconds;
    }

    static string Clean(string text)
    {
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsLetterOrDigit(chars[i])) chars[i] = '_';
        return new string(chars);
    }
}
