/*
 * Keeps the registered canvases and controls and builds the list of graphics that drawing and
 * hit-testing share. Build sorts the active root canvases and Visit walks each tree, storing
 * layoutRect and layoutMatrix on the transforms and adding to drawItems. Raycast reads that list
 * backwards together with the stored layout, so its answers are as fresh as the last Build.
 * EnsureBuilt rebuilds when the frame has changed or a canvas was registered or removed.
 */
using System.Numerics;

namespace Sideways.Engine;

/// <summary>One graphic to draw, in drawing order, with what its ancestors contribute.</summary>
internal struct UiDrawItem
{
    public Graphic graphic;
    public Canvas canvas;
    public float alpha;
    /// <summary>
    /// Intersection of the enclosing masks in canvas coordinates; it holds nothing useful unless
    /// clipped is true.
    /// </summary>
    public Rect clip;
    public bool clipped;
    /// <summary>
    /// What the canvas groups permit. The graphic's own raycastTarget is checked separately in
    /// Raycast.
    /// </summary>
    public bool raycastable;
}

/// <summary>
/// The per-frame machinery behind the canvases: one pass over every canvas tree lays the elements
/// out and lists the graphics in drawing order (canvases by sort order, then the hierarchy depth
/// first); the pointer step hit-tests that list from the top, then key bindings and menu navigation
/// run. All lists are kept and reused, so a frame allocates nothing.
/// </summary>
internal static partial class UiSystem
{
    static readonly List<Canvas> canvases = new();
    static readonly List<Canvas> sortedRoots = new();
    static readonly List<Selectable> selectables = new();
    static readonly List<KeyBindings> bindings = new();
    internal static readonly List<UiDrawItem> drawItems = new(256);

    internal static readonly PointerEventData mouse = new();
    internal static readonly List<GameObject> hoverChain = new(16);
    static readonly List<GameObject> newChain = new(16);

    /// <summary>
    /// A builtFrame of -1 marks the list as out of date. builtVersion counts passes and is not
    /// reset.
    /// </summary>
    static int updatedFrame = -1, builtFrame = -1, builtVersion;
    static bool mousePressed;
    static Vector2 lastMouse;
    static GameObject? clickTarget;
    static readonly bool[] keysTaken = new bool[(int)KeyCode.Count];
    static readonly bool[] padTaken = new bool[(int)GamepadButton.Count];
    static MoveDirection heldMove;
    /// <summary>
    /// Compared with Time.unscaledTime, and meaningful while heldMove is a direction.
    /// </summary>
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
        // Forces the next update and EnsureBuilt to run, even if the frame number matches the one
        // before the reset.
        updatedFrame = builtFrame = -1;
        mousePressed = false;
        clickTarget = null;
        mouse.pointerPress = mouse.pointerDrag = mouse.pointerEnter = null;
        mouse.dragging = false;
        heldMove = MoveDirection.None;
        EventSystem.Reset();
    }

    /// <summary>
    /// Resetting builtFrame makes EnsureBuilt include the canvas within the same frame.
    /// </summary>
    public static void RegisterCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); builtFrame = -1; }
    public static void UnregisterCanvas(Canvas c) { canvases.Remove(c); builtFrame = -1; }
    public static void RegisterSelectable(Selectable s) { if (!selectables.Contains(s)) selectables.Add(s); }
    public static void UnregisterSelectable(Selectable s) => selectables.Remove(s);

    public static void RegisterBindings(KeyBindings b)
    {
        if (!bindings.Contains(b)) bindings.Add(b);
        // An id of -1 means none assigned yet: the first binding gets -2, the next -3. Registering
        // again keeps the id.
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
            // Nested canvases are not roots; Visit reaches them as children, and their graphics
            // are listed under the root canvas and its sort order.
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
            // Set before the call because Visit reads a root's rectangle and matrix from here
            // instead of calling Place.
            rt.layoutRect = c.canvasRect;
            rt.layoutMatrix = Matrix3x2.Identity;
            Visit(c, c.gameObject, rt.layoutRect, Matrix3x2.Identity, 1f, default, false, true, root: true);
        }
    }

    public static void EnsureBuilt()
    {
        if (builtFrame != Time.frameCount) Build();
    }

    /// <summary>
    /// Alpha, clip and the flags are passed by value, so what a group or mask changes reaches its
    /// own object and descendants but not its siblings.
    /// </summary>
    static void Visit(Canvas canvas, GameObject go, Rect parentRect, Matrix3x2 parentMatrix, float alpha, Rect clip,
        bool clipped, bool raycastable, bool root)
    {
        if (!go.activeInHierarchy) return;
        // Runs before the children are visited, so what it arranges takes effect in this same
        // pass.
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

        // Groups and masks are gathered in a first loop and graphics added in a second, so a group
        // listed after a graphic on the same object still affects it.
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled:
                    // A group of 0.5 inside another of 0.5 gives 0.25, or 0.5 when it ignores its
                    // parents.
                    alpha = g.ignoreParentGroups ? Mathf.Clamp01(g.alpha) : alpha * Mathf.Clamp01(g.alpha);
                    raycastable = g.ignoreParentGroups ? g.blocksRaycasts : raycastable && g.blocksRaycasts;
                    break;
                case RectMask mask when mask.enabled:
                    var box = UiMath.TransformBounds(r, m);
                    // Nested masks can only narrow the clip. A rotated mask clips to its upright
                    // bounding box, not to its turned shape.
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

        // Children come after their parent and later siblings after earlier ones, so they draw on
        // top and Raycast meets them first.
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
            // The clip is in canvas coordinates, so it is tested with p before p is taken into the
            // element's own space.
            if (item.clipped && !UiMath.ContainsInclusive(item.clip, p)) continue;
            var rt = (RectTransform)item.graphic.transform;
            // A matrix that cannot be inverted, such as one with zero scale, leaves no area to
            // hit.
            if (!Matrix3x2.Invert(rt.layoutMatrix, out var inv)) continue;
            // Undoing the matrix lets a plain rectangle test follow the shape of a rotated or
            // scaled element. Alpha plays no part, so a fully transparent graphic can still be
            // hit.
            if (UiMath.ContainsInclusive(rt.layoutRect, Vector2.Transform(p, inv))) return item.graphic;
        }
        return null;
    }
}
