using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Draws a ring around a control while it has the keyboard or pad selection, or the pointer is over it.</summary>
public sealed class FocusOutline : Component
{
    public Selectable? control;
    public Image? frame;
    public float width = 3f;
    public Color color = new(1f, 0.78f, 0.3f, 1f);

    protected override void Awake()
    {
        control ??= GetComponent<Selectable>();
        frame ??= GetComponent<Image>();
    }

    protected override void Update()
    {
        if (!frame || !control) return;
        frame!.outlineColor = color;
        frame!.outlineWidth = control!.isSelected || control.isHovered ? width : 0f;
    }
}
