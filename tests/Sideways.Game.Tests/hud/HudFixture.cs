using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests;

/// <summary>The persistent managers and a HUD built the way the track scenes build it, without a track.</summary>
public sealed class HudFixture
{
    public readonly LevelManager level;
    public readonly EventManager bus;
    public readonly HudControl hud;

    public HudFixture(GameMode mode = GameMode.Drift)
    {
        var manager = new GameObject("GameManager") { tag = Tags.GameManager };
        bus = manager.AddComponent<EventManager>();
        level = manager.AddComponent<LevelManager>();
        level.gameMode = mode;
        hud = HudBuilder.Build(new GameObject("HUD") { tag = Tags.HUD });
    }

    /// <summary>The screen point at the centre of a control, for a pointer press.</summary>
    public static Vector2 ScreenCentre(Component control)
    {
        var rt = (RectTransform)control.transform;
        var canvas = control.GetComponentInParent<Canvas>()!;
        var b = rt.canvasBounds;
        return canvas.CanvasToScreen(new Vector2(b.x + b.width * 0.5f, b.y + b.height * 0.5f));
    }
}
