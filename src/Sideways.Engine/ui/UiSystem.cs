using System.Numerics;

namespace Sideways.Engine;

/// <summary>One graphic to draw, in drawing order, with what its ancestors contribute.</summary>
internal struct UiDrawItem
{
    public Graphic graphic;
    public Canvas canvas;
    public float alpha;
    public Rect clip;
    public bool clipped;
    public bool raycastable;
}

/// <summary>
/// The per-frame machinery behind the canvases: one pass over every canvas tree lays the elements
/// out and lists the graphics in drawing order (canvases by sort order, then the hierarchy depth
/// first); the pointer step hit-tests that list from the top, then key bindings and menu navigation
/// run. All lists are kept and reused, so a frame allocates nothing.
/// </summary>
internal static class UiSystem
{
    static readonly List<Canvas> canvases = new();
    static readonly List<Canvas> sortedRoots = new();
    static readonly List<Selectable> selectables = new();
    static readonly List<KeyBindings> bindings = new();
    internal static readonly List<UiDrawItem> drawItems = new(256);

    internal static readonly PointerEventData mouse = new();
    internal static readonly List<GameObject> hoverChain = new(16);
    static readonly List<GameObject> newChain = new(16);

    static int updatedFrame = -1, builtFrame = -1, builtVersion;
    static bool mousePressed;
    static Vector2 lastMouse;
    static GameObject? clickTarget;
    static readonly bool[] keysTaken = new bool[(int)KeyCode.Count];
    static readonly bool[] padTaken = new bool[(int)GamepadButton.Count];
    static MoveDirection heldMove;
    static float moveRepeatAt;
    static int bindingIds;

#pragma warning disable CA2255 // the engine assembly hooks its own reset, whichever part is used first
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Hook() => EngineLoop.ResetHooks += Reset;
#pragma warning restore CA2255

    /// <summary>Counts layout passes (tests use it to see that the list is built once per frame).</summary>
    internal static int buildCount => builtVersion;

    static void Reset()
    {
        canvases.Clear();
        sortedRoots.Clear();
        selectables.Clear();
        bindings.Clear();
        drawItems.Clear();
        hoverChain.Clear();
        newChain.Clear();
        updatedFrame = builtFrame = -1;
        mousePressed = false;
        clickTarget = null;
        mouse.pointerPress = mouse.pointerDrag = mouse.pointerEnter = null;
        mouse.dragging = false;
        heldMove = MoveDirection.None;
        EventSystem.Reset();
    }

    public static void RegisterCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); builtFrame = -1; }
    public static void UnregisterCanvas(Canvas c) { canvases.Remove(c); builtFrame = -1; }
    public static void RegisterSelectable(Selectable s) { if (!selectables.Contains(s)) selectables.Add(s); }
    public static void UnregisterSelectable(Selectable s) => selectables.Remove(s);

    public static void RegisterBindings(KeyBindings b)
    {
        if (!bindings.Contains(b)) bindings.Add(b);
        if (b.eventData.pointerId == -1) b.eventData.pointerId = -2 - bindingIds++;
    }

    public static void UnregisterBindings(KeyBindings b) => bindings.Remove(b);

    // ---- layout pass

    /// <summary>Lays out every canvas and lists its graphics; the painter calls this before drawing.</summary>
    public static void Build()
    {
        builtVersion++;
        builtFrame = Time.frameCount;
        drawItems.Clear();
        sortedRoots.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled && c.isRootCanvas) sortedRoots.Add(c);
        }
        // insertion sort keeps canvases of equal order in the order they were enabled
        for (int i = 1; i < sortedRoots.Count; i++)
        {
            var c = sortedRoots[i];
            int j = i - 1;
            while (j >= 0 && sortedRoots[j].sortOrder > c.sortOrder) { sortedRoots[j + 1] = sortedRoots[j]; j--; }
            sortedRoots[j + 1] = c;
        }
        for (int i = 0; i < sortedRoots.Count; i++)
        {
            var c = sortedRoots[i];
            var rt = (RectTransform)c.transform;
            rt.layoutRect = c.canvasRect;
            rt.layoutMatrix = Matrix3x2.Identity;
            Visit(c, c.gameObject, rt.layoutRect, Matrix3x2.Identity, 1f, default, false, true, root: true);
        }
    }

    public static void EnsureBuilt()
    {
        if (builtFrame != Time.frameCount) Build();
    }

    static void Visit(Canvas canvas, GameObject go, Rect parentRect, Matrix3x2 parentMatrix, float alpha, Rect clip,
        bool clipped, bool raycastable, bool root)
    {
        if (!go.activeInHierarchy) return;
        if (go.GetComponent<ListLayout>() is { enabled: true } list) list.Arrange();
        Rect r;
        Matrix3x2 m;
        if (go.transform is RectTransform rt)
        {
            if (root) { r = rt.layoutRect; m = rt.layoutMatrix; }
            else
            {
                rt.Place(parentRect, parentMatrix, out r, out m);
                rt.layoutRect = r;
                rt.layoutMatrix = m;
            }
        }
        else { r = parentRect; m = parentMatrix; }

        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled:
                    alpha = g.ignoreParentGroups ? Mathf.Clamp01(g.alpha) : alpha * Mathf.Clamp01(g.alpha);
                    raycastable = g.ignoreParentGroups ? g.blocksRaycasts : raycastable && g.blocksRaycasts;
                    break;
                case RectMask mask when mask.enabled:
                    var box = UiMath.TransformBounds(r, m);
                    clip = clipped ? UiMath.Intersect(clip, box) : box;
                    clipped = true;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.enabled)
                drawItems.Add(new UiDrawItem
                {
                    graphic = gr, canvas = canvas, alpha = alpha, clip = clip, clipped = clipped, raycastable = raycastable,
                });

        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            Visit(canvas, children[i].gameObject, r, m, alpha, clip, clipped, raycastable, root: false);
    }

    /// <summary>The topmost graphic under a window point that takes the pointer, or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = drawItems.Count - 1; i >= 0; i--)
        {
            var item = drawItems[i];
            if (!item.raycastable || !item.graphic.raycastTarget || !Object.IsAlive(item.graphic)) continue;
            var p = item.canvas.ScreenToCanvas(screenPoint);
            if (item.clipped && !UiMath.ContainsInclusive(item.clip, p)) continue;
            var rt = (RectTransform)item.graphic.transform;
            if (!Matrix3x2.Invert(rt.layoutMatrix, out var inv)) continue;
            if (UiMath.ContainsInclusive(rt.layoutRect, Vector2.Transform(p, inv))) return item.graphic;
        }
        return null;
    }

    // ---- the per-frame step

    public static void UpdateOncePerFrame()
    {
        if (updatedFrame == Time.frameCount) return;
        updatedFrame = Time.frameCount;
        Build();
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
            mouse.pointerPress = down ?? clickTarget;
            mouse.pointerDrag = FindHandler<IDragHandler>(hitObject);
            if (down != null) Execute<IPointerDownHandler>(down, mouse, static (h, e) => h.OnPointerDown(e));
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
                    mouse.pointerPress = null;
                    mouse.eligibleForClick = false;
                }
            }
            if (mouse.dragging && mouse.delta != Vector2.Zero && mouse.pointerDrag != null)
                Execute<IDragHandler>(mouse.pointerDrag, mouse, static (h, e) => h.OnDrag(e));
        }

        if (mousePressed && !Input.GetMouseButton(0))
        {
            mousePressed = false;
            var pressed = mouse.pointerPress;
            if (pressed != null)
            {
                Execute<IPointerUpHandler>(pressed, mouse, static (h, e) => h.OnPointerUp(e));
                if (mouse.eligibleForClick && clickTarget != null && FindHandler<IPointerClickHandler>(hitObject) == clickTarget)
                    Execute<IPointerClickHandler>(clickTarget, mouse, static (h, e) => h.OnPointerClick(e));
            }
            if (mouse.dragging && mouse.pointerDrag != null)
                Execute<IEndDragHandler>(mouse.pointerDrag, mouse, static (h, e) => h.OnEndDrag(e));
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
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].isActiveAndEnabled) continue;
            try { call(h, e); }
            catch (Exception ex) { EngineLoop.ReportException(ex); }
        }
    }

    // ---- key bindings

    static void ProcessBindings()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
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
                float share = (up ? 1f : -1f) * b.valueSpeed * dt;
                switch (selectable)
                {
                    case Slider s: SlideKeys(s, share); break;
                    case Scrollbar sb: sb.value += share; break;
                }
            }
            if (!want && b.holding) ReleaseBinding(b, click: allowed && i < bindings.Count);
            if (i < bindings.Count && bindings[i] != b) i--; // a handler disabled this binding
        }
    }

    static void SlideKeys(Slider s, float share)
    {
        float d = share * (s.maxValue - s.minValue);
        if (!s.wholeNumbers) { s.value += d; return; }
        // whole-number sliders gather the movement until it makes a full step
        s.keyRemainder += d;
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
        if (b.GetComponent<Slider>() is { } slider) slider.keyRemainder = 0f;
    }

    static bool AnyHeld(List<KeyBinding> list)
    {
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var k = list[i];
            if (!k.held) continue;
            any = true;
            if (k.isPadButton) padTaken[(int)k.button] = true;
            else keysTaken[(int)k.key] = true;
        }
        return any;
    }

    // ---- menu navigation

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
        if (dir == MoveDirection.None && held != MoveDirection.None)
        {
            if (held != heldMove) { dir = held; moveRepeatAt = now + EventSystem.repeatDelay; }
            else if (now >= moveRepeatAt) { dir = held; moveRepeatAt = now + EventSystem.repeatInterval; }
        }
        else if (dir != MoveDirection.None) moveRepeatAt = now + EventSystem.repeatDelay;
        heldMove = held;

        var current = EventSystem.currentSelected;
        if (current != null && (!current.isActiveAndEnabled || !current.IsInteractable())) current = null;

        if (dir != MoveDirection.None)
        {
            if (current == null) EventSystem.SetSelected(FirstSelectable());
            else if (!(current is IMoveHandler mover && mover.OnMove(dir)))
            {
                var next = FindSelectable(current, dir);
                if (next != null) EventSystem.SetSelected(next);
            }
        }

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
            if (along <= 0.01f) continue;
            float score = along / v.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
