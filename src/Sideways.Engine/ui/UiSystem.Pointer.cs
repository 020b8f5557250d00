/*
 * Runs the interface's input step and turns mouse state into handler calls. UpdateOncePerFrame
 * refreshes the layout, then handles the pointer, the bindings and navigation in that order. For
 * the pointer, Raycast finds the graphic, FindHandler climbs from it to an object that can
 * respond, and Execute calls the handlers there. The fields of mouse, mousePressed and clickTarget
 * carry a press across frames until the button is released.
 */
using System.Numerics;

namespace Sideways.Engine;

/// <summary>The once-a-frame input step and the pointer: hover, press, click, drag and the wheel.</summary>
internal static partial class UiSystem
{
    public static void UpdateOncePerFrame()
    {
        // Further calls in the same frame do nothing, so presses and key repeats are not handled
        // twice.
        if (updatedFrame == Time.frameCount) return;
        updatedFrame = Time.frameCount;
        Build();
        // The marks last one frame: ProcessBindings sets them and ProcessNavigation reads them, so
        // they must be cleared before both.
        Array.Clear(keysTaken);
        Array.Clear(padTaken);
        ProcessPointer();
        ProcessBindings();
        if (EventSystem.navigationEnabled) ProcessNavigation();
    }

    static void ProcessPointer()
    {
        var pos = Input.mousePosition;
        mouse.delta = pos - lastMouse;
        lastMouse = pos;
        mouse.position = pos;
        var hit = Raycast(pos);
        var hitObject = hit != null ? hit.gameObject : null;
        mouse.pointerEnter = hitObject;
        UpdateHover(hitObject);

        if (Input.GetMouseButtonDown(0) && !mousePressed)
        {
            mousePressed = true;
            mouse.pressPosition = pos;
            mouse.eligibleForClick = true;
            mouse.dragging = false;
            var down = FindHandler<IPointerDownHandler>(hitObject);
            clickTarget = FindHandler<IPointerClickHandler>(hitObject);
            // The down and click handlers may sit on different ancestors. Without a down handler
            // the click target stands in as the pressed object, so that release can still click
            // it.
            mouse.pointerPress = down ?? clickTarget;
            mouse.pointerDrag = FindHandler<IDragHandler>(hitObject);
            if (down != null) Execute<IPointerDownHandler>(down, mouse, static (h, e) => h.OnPointerDown(e));
            // Pressing a spot with no press, click or selectable control above it clears the
            // selection.
            if (mouse.pointerPress == null && FindHandler<Selectable>(hitObject) == null) EventSystem.SetSelected(null);
        }

        if (mousePressed && mouse.pointerDrag != null)
        {
            // a control that both takes the press and drags (a slider) follows at once; a list behind
            // a button waits for a clear movement, then takes over the press
            bool sameTarget = mouse.pointerDrag == mouse.pointerPress;
            if (!mouse.dragging && (sameTarget || Vector2.Distance(pos, mouse.pressPosition) >= EventSystem.dragThreshold))
            {
                mouse.dragging = true;
                Execute<IBeginDragHandler>(mouse.pointerDrag, mouse, static (h, e) => h.OnBeginDrag(e));
                if (!sameTarget && mouse.pointerPress != null)
                {
                    Execute<IPointerUpHandler>(mouse.pointerPress, mouse, static (h, e) => h.OnPointerUp(e));
                    // With the press handed over to the drag, the later release sends this object
                    // neither a second up nor a click.
                    mouse.pointerPress = null;
                    mouse.eligibleForClick = false;
                }
            }
            if (mouse.dragging && mouse.delta != Vector2.Zero && mouse.pointerDrag != null)
                Execute<IDragHandler>(mouse.pointerDrag, mouse, static (h, e) => h.OnDrag(e));
        }

        // A press and release within one frame pass through both blocks, so a very quick click
        // still counts.
        if (mousePressed && !Input.GetMouseButton(0))
        {
            mousePressed = false;
            var pressed = mouse.pointerPress;
            if (pressed != null)
            {
                Execute<IPointerUpHandler>(pressed, mouse, static (h, e) => h.OnPointerUp(e));
                // The click needs the release to be over the same handler as the press: sliding
                // off a button and letting go gives an up but no click.
                if (mouse.eligibleForClick && clickTarget != null && FindHandler<IPointerClickHandler>(hitObject) == clickTarget)
                    Execute<IPointerClickHandler>(clickTarget, mouse, static (h, e) => h.OnPointerClick(e));
            }
            if (mouse.dragging && mouse.pointerDrag != null)
                Execute<IEndDragHandler>(mouse.pointerDrag, mouse, static (h, e) => h.OnEndDrag(e));
            // Cleared after the up, click and end-drag calls, since those handlers receive mouse
            // and can still read these fields.
            mouse.pointerPress = null;
            mouse.pointerDrag = null;
            mouse.dragging = false;
            clickTarget = null;
        }

        mouse.scrollDelta = Input.mouseScrollDelta;
        if (mouse.scrollDelta != 0f)
        {
            var target = FindHandler<IScrollHandler>(hitObject);
            if (target != null) Execute<IScrollHandler>(target, mouse, static (h, e) => h.OnScroll(e));
        }
    }

    /// <summary>
    /// Compares the ancestor chains of the old and new hit, each listed child first. Moving between
    /// sibling buttons A and B in a panel sends exit to A and enter to B, and nothing to the panel.
    /// Exits run child first, enters parent first.
    /// </summary>
    static void UpdateHover(GameObject? hit)
    {
        newChain.Clear();
        for (var t = hit?.transform; t != null; t = t.parent) newChain.Add(t.gameObject);
        for (int i = 0; i < hoverChain.Count; i++)
        {
            var go = hoverChain[i];
            if (!newChain.Contains(go) && Object.IsAlive(go))
                Execute<IPointerExitHandler>(go, mouse, static (h, e) => h.OnPointerExit(e), self: true);
        }
        for (int i = newChain.Count - 1; i >= 0; i--)
        {
            var go = newChain[i];
            if (!hoverChain.Contains(go))
                Execute<IPointerEnterHandler>(go, mouse, static (h, e) => h.OnPointerEnter(e), self: true);
        }
        hoverChain.Clear();
        hoverChain.AddRange(newChain);
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled component of type T.</summary>
    static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    /// <summary>Calls a handler on every enabled component of an object that implements it.</summary>
    static void Execute<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call, bool self = true)
        where T : class
    {
        if (!Object.IsAlive(go)) return;
        var comps = go.components;
        int n = comps.Count;
        // Components a handler adds are left out by the fixed n, and the second bound keeps the
        // index valid if some are removed.
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].isActiveAndEnabled) continue;
            // An exception is reported and the loop goes on, so one failing handler does not stop
            // the others or the frame's input step.
            try { call(h, e); }
            catch (Exception ex) { EngineLoop.ReportException(ex); }
        }
    }
}
