/*
 * Feeds keyboard and pad input into the controls in two stages whose order matters.
 * ProcessBindings presses, slides and releases controls tied to held keys, while AnyHeld marks
 * those keys in keysTaken and padTaken. ProcessNavigation then reads input through helpers that
 * hide marked keys, so a bound arrow does not also move the selection. A move is offered to the
 * current control first, then to its explicit neighbour, then to FindSelectable. Positions and hit
 * tests come from the last layout pass, which must have run before.
 */
using System.Numerics;

namespace Sideways.Engine;

/// <summary>Key bindings that hold controls, and menu navigation with the arrows, Enter and the pad.</summary>
internal static partial class UiSystem
{
    static void ProcessBindings()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            // The three lists are scanned without short-circuiting, so their held keys are marked
            // as taken even when the control may not be used.
            bool press = AnyHeld(b.press), up = AnyHeld(b.increase), down = AnyHeld(b.decrease);
            var selectable = b.GetComponent<Selectable>();
            bool allowed = selectable != null ? selectable.IsInteractable() : CanvasGroup.AllowsInteraction(b.gameObject);
            bool want = allowed && (press || up || down);
            if (want && !b.holding)
            {
                b.holding = true;
                Execute<IPointerDownHandler>(b.gameObject, b.eventData, static (h, e) => h.OnPointerDown(e));
            }
            if (want && (up != down))
            {
                // Part of the full range to cover this frame: a valueSpeed of 0.5 and a 0.02 s
                // frame give 0.01. With both directions held, this is skipped and the value stays.
                float share = (up ? 1f : -1f) * b.valueSpeed * dt;
                switch (selectable)
                {
                    case Slider s: SlideKeys(s, share); break;
                    case Scrollbar sb: sb.value += share; break;
                }
            }
            // A control that stops being interactable while held gets the pointer up but no click.
            if (!want && b.holding) ReleaseBinding(b, click: allowed);
            // A removal shifts the list down, so stepping back lets the loop visit the entry that
            // moved into slot i. If the last entry went, i equals Count and the loop ends.
            if (i < bindings.Count && bindings[i] != b) i--; // a handler disabled this binding
        }
    }

    static void SlideKeys(Slider s, float share)
    {
        float d = share * (s.maxValue - s.minValue);
        if (!s.wholeNumbers) { s.value += d; return; }
        // whole-number sliders gather the movement until it makes a full step
        s.keyRemainder += d;
        // Truncating toward zero treats both directions alike. Over a range of 10, a share of
        // 0.025 adds 0.25, so the fourth frame steps by 1; a remainder of -1.25 steps by -1 and
        // keeps -0.25.
        float whole = MathF.Truncate(s.keyRemainder);
        if (whole != 0f)
        {
            s.keyRemainder -= whole;
            s.value += whole;
        }
    }

    internal static void ReleaseBinding(KeyBindings b, bool click)
    {
        b.holding = false;
        Execute<IPointerUpHandler>(b.gameObject, b.eventData, static (h, e) => h.OnPointerUp(e));
        if (click) Execute<IPointerClickHandler>(b.gameObject, b.eventData, static (h, e) => h.OnPointerClick(e));
        if (b.returnToMinimum && b.GetComponent<Slider>() is { } s) s.value = s.minValue;
        // A leftover part of a step is dropped, or it would bring the next hold's first step
        // early.
        if (b.GetComponent<Slider>() is { } slider) slider.keyRemainder = 0f;
    }

    static bool AnyHeld(List<KeyBinding> list)
    {
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var k = list[i];
            if (!k.held) continue;
            // No early return here, because each held entry has to be marked, not just the first.
            any = true;
            if (k.isPadButton) padTaken[(int)k.button] = true;
            else keysTaken[(int)k.key] = true;
        }
        return any;
    }

    static bool KeyDown(KeyCode k) => !keysTaken[(int)k] && Input.GetKeyDown(k);
    static bool KeyHeld(KeyCode k) => !keysTaken[(int)k] && Input.GetKey(k);
    static bool PadDown(GamepadButton b) => !padTaken[(int)b] && Input.GetButtonDown(b);
    static bool PadHeld(GamepadButton b) => !padTaken[(int)b] && Input.GetButton(b);

    static MoveDirection HeldDirection()
    {
        if (KeyHeld(KeyCode.LeftArrow) || PadHeld(GamepadButton.DpadLeft)) return MoveDirection.Left;
        if (KeyHeld(KeyCode.RightArrow) || PadHeld(GamepadButton.DpadRight)) return MoveDirection.Right;
        if (KeyHeld(KeyCode.UpArrow) || PadHeld(GamepadButton.DpadUp)) return MoveDirection.Up;
        if (KeyHeld(KeyCode.DownArrow) || PadHeld(GamepadButton.DpadDown)) return MoveDirection.Down;
        const float stick = 0.5f;
        float x = Input.GetAxis(GamepadAxis.LeftX), y = Input.GetAxis(GamepadAxis.LeftY);
        // The larger deflection wins and a tie goes to horizontal: x 0.7 with y -0.6 is Right,
        // while x 0.3 with y -0.8 falls through to Up.
        if (MathF.Abs(x) >= stick && MathF.Abs(x) >= MathF.Abs(y)) return x < 0 ? MoveDirection.Left : MoveDirection.Right;
        // pad sticks report down as positive
        if (MathF.Abs(y) >= stick) return y < 0 ? MoveDirection.Up : MoveDirection.Down;
        return MoveDirection.None;
    }

    static MoveDirection PressedDirection()
    {
        if (KeyDown(KeyCode.LeftArrow) || PadDown(GamepadButton.DpadLeft)) return MoveDirection.Left;
        if (KeyDown(KeyCode.RightArrow) || PadDown(GamepadButton.DpadRight)) return MoveDirection.Right;
        if (KeyDown(KeyCode.UpArrow) || PadDown(GamepadButton.DpadUp)) return MoveDirection.Up;
        if (KeyDown(KeyCode.DownArrow) || PadDown(GamepadButton.DpadDown)) return MoveDirection.Down;
        return MoveDirection.None;
    }

    static void ProcessNavigation()
    {
        var dir = PressedDirection();
        var held = HeldDirection();
        float now = Time.unscaledTime;
        // Without a fresh press, a changed held direction moves at once and an unchanged one
        // repeats. With a delay of 0.5 and an interval of 0.1, a stick pushed at time 2 moves at
        // about 2, 2.5 and 2.6. This is also how the stick gets its first move, as
        // PressedDirection does not read it.
        if (dir == MoveDirection.None && held != MoveDirection.None)
        {
            if (held != heldMove) { dir = held; moveRepeatAt = now + EventSystem.repeatDelay; }
            else if (now >= moveRepeatAt) { dir = held; moveRepeatAt = now + EventSystem.repeatInterval; }
        }
        else if (dir != MoveDirection.None) moveRepeatAt = now + EventSystem.repeatDelay;
        heldMove = held;

        var current = EventSystem.currentSelected;
        // An unusable selection counts as none, so arrows start again from FirstSelectable and
        // submit does nothing.
        if (current != null && (!current.isActiveAndEnabled || !current.IsInteractable())) current = null;

        if (dir != MoveDirection.None)
        {
            if (current == null) EventSystem.SetSelected(FirstSelectable());
            else if (!(current is IMoveHandler mover && mover.OnMove(dir)))
            {
                var chosen = dir switch
                {
                    MoveDirection.Up => current.selectOnUp,
                    MoveDirection.Down => current.selectOnDown,
                    MoveDirection.Left => current.selectOnLeft,
                    _ => current.selectOnRight,
                };
                // An explicit neighbour that is hidden, disabled or covered is passed over in
                // favour of the search by position.
                var next = chosen != null && Candidate(chosen) ? chosen : FindSelectable(current, dir);
                if (next != null) EventSystem.SetSelected(next);
            }
        }

        // Uses the control selected before this frame's move, so an arrow and Enter together
        // submit the old one.
        if (current != null && (KeyDown(KeyCode.Return) || KeyDown(KeyCode.KeypadEnter) || KeyDown(KeyCode.Space) ||
                                PadDown(GamepadButton.South)))
        {
            if (current is ISubmitHandler submit)
            {
                try { submit.OnSubmit(); }
                catch (Exception ex) { EngineLoop.ReportException(ex); }
            }
        }
    }

    /// <summary>
    /// Reachable comes last because it relies on the root canvas being non-null and costs a
    /// raycast.
    /// </summary>
    static bool Candidate(Selectable s) => s.navigable && s.isActiveAndEnabled && s.IsInteractable() &&
                                           UiMath.RootCanvasOf(s.transform) is { isActiveAndEnabled: true } && Reachable(s);

    /// <summary>
    /// False when something else covers the control's centre (a pop-up over a panel), so the
    /// arrows only move between controls the pointer could reach too.
    /// </summary>
    static bool Reachable(Selectable s)
    {
        var canvas = UiMath.RootCanvasOf(s.transform)!;
        var hit = Raycast(canvas.CanvasToScreen(Centre(s)));
        return hit == null || hit.transform.IsChildOf(s.transform);
    }

    static Selectable? FirstSelectable()
    {
        var first = EventSystem.firstSelected;
        if (first != null && Candidate(first)) return first;
        // the control nearest the top-left corner of the screen
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (!Candidate(s)) continue;
            var c = Centre(s);
            var canvas = UiMath.RootCanvasOf(s.transform)!;
            // Y grows upward, so the height term is the distance from the top, weighted to favour
            // rows over columns. At height 1000, (300, 900) scores 700 and beats (50, 800) with
            // 850.
            float score = c.X + (canvas.canvasRect.height - c.Y) * 4f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    static Vector2 Centre(Selectable s)
    {
        var rt = (RectTransform)s.transform;
        return Vector2.Transform(rt.layoutRect.center, rt.layoutMatrix);
    }

    /// <summary>
    /// The control to move to: among those ahead in the direction, the one that scores best on
    /// alignment over squared distance, so a near control slightly off the line beats a far one on it.
    /// </summary>
    internal static Selectable? FindSelectable(Selectable from, MoveDirection dir)
    {
        var axis = dir switch
        {
            MoveDirection.Left => new Vector2(-1f, 0f),
            MoveDirection.Right => new Vector2(1f, 0f),
            MoveDirection.Up => new Vector2(0f, 1f),
            _ => new Vector2(0f, -1f),
        };
        var origin = Centre(from);
        Selectable? best = null;
        float bestScore = 0f;
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (s == from || !Candidate(s)) continue;
            var v = Centre(s) - origin;
            float along = Vector2.Dot(axis, v);
            // Drops controls behind, level with or on top of the origin, which also keeps the
            // division below away from zero.
            if (along <= 0.01f) continue;
            // Moving right, an offset of (50, 30) scores 50 / 3400, about 0.015, and beats (100,
            // 0) with 100 / 10000 = 0.01.
            float score = along / v.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
