using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Gives a panel's controls the keyboard and pad selection while the panel is shown: the control
/// that was selected when the panel was left, else <see cref="firstSelected"/>.
/// </summary>
public sealed class PanelFocus : Component
{
    public Selectable? firstSelected;
    Selectable? lastSelected;

    protected override void OnEnable()
    {
        var focus = lastSelected && lastSelected!.isActiveAndEnabled ? lastSelected : firstSelected;
        EventSystem.firstSelected = focus;
        EventSystem.SetSelected(focus);
    }

    // remembered as it changes: by the time the panel is disabled its controls have let go of it
    protected override void Update()
    {
        var selected = EventSystem.currentSelected;
        if (selected != lastSelected && selected && IsInside(selected!.transform)) lastSelected = selected;
    }

    bool IsInside(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            if (p == transform) return true;
        return false;
    }
}
