using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Draws a ring around a control while it has the keyboard or pad selection, or the pointer is over it.</summary>
public sealed class FocusOutline : Component
{
    public Selectable? control;
    public Image? frame;
    public float width = 3f;
    public Color color = new(1f, 0.78f, 0.3f, 1f);

    /// <summary>Shows and hides the whole frame instead of its outline (a frame laid behind a picture).</summary>
    public bool showWholeFrame;

    protected override void Awake()
    {
        control ??= GetComponent<Selectable>();
        frame ??= GetComponent<Image>();
    }

    protected override void Update()
    {
        if (!frame || !control) return;
        bool on = control!.isSelected || control.isHovered;
        if (showWholeFrame)
        {
            frame!.enabled = on;
            return;
        }
        frame!.outlineColor = color;
        frame.outlineWidth = on ? width : 0f;
    }
}
