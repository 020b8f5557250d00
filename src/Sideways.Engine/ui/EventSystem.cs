using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The interface's input: which control is selected for menu navigation, and the settings of the
/// pointer and navigation step that runs once a frame (from the first canvas to update). Arrow keys
/// and the pad's d-pad or left stick move the selection, Enter, Space or the pad's South button
/// press the selected control; Escape is left to the game (its back key).
/// </summary>
public static class EventSystem
{
    /// <summary>Window pixels the pointer must move before a press turns into a drag (of a list, say).</summary>
    public static float dragThreshold = 10f;

    /// <summary>Seconds an arrow must be held before the selection repeats, then seconds between repeats.</summary>
    public static float repeatDelay = 0.4f, repeatInterval = 0.12f;

    /// <summary>Arrow keys, d-pad and Enter drive the selection when set.</summary>
    public static bool navigationEnabled = true;

    /// <summary>The control the first arrow press selects when nothing is selected (else the first one found).</summary>
    public static Selectable? firstSelected;

    public static Selectable? currentSelected { get; private set; }

    /// <summary>The mouse pointer's event data (position, the pressed object, drag state).</summary>
    public static PointerEventData pointer => UiSystem.mouse;

    /// <summary>True when the mouse is over a graphic that blocks it (so a click there is not for the 3D scene).</summary>
    public static bool IsPointerOverGameObject() => UiSystem.hoverChain.Count > 0;

    public static void SetSelected(Selectable? s)
    {
        if (s != null && !Object.IsAlive(s)) s = null;
        currentSelected = s;
    }

    internal static void Reset()
    {
        currentSelected = null;
        firstSelected = null;
        navigationEnabled = true;
    }
}
