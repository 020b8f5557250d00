using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The place of an interface element inside its parent's rectangle. The anchors (fractions of the
/// parent's size, 0…1, (0,0) bottom left) give a reference area; <see cref="sizeDelta"/> is what the
/// element's size adds to that area; <see cref="anchoredPosition"/> moves the <see cref="pivot"/>
/// (a fraction of the element's own size) away from the anchors' reference point. The transform's
/// <c>localPosition</c> (x, y) adds to that placement, and <c>localRotation</c> and <c>localScale</c>
/// turn and scale the element about its pivot, so animations of those work on interface elements too.
/// All lengths are canvas units, y up.
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    // the layout computed by the last pass over the tree (painter and event step read these)
    internal Matrix3x2 layoutMatrix = Matrix3x2.Identity;
    internal Rect layoutRect;

    /// <summary>The element's rectangle relative to its pivot, in its own (unrotated, unscaled) units.</summary>
    public Rect rect
    {
        get
        {
            Resolve(out var r, out _);
            return r;
        }
    }

    /// <summary>The matrix from the element's pivot space to canvas space.</summary>
    public Matrix3x2 localToCanvas
    {
        get
        {
            Resolve(out _, out var m);
            return m;
        }
    }

    /// <summary>
    /// The four corners in canvas space: bottom left, top left, top right, bottom right, written to
    /// a caller-owned span of at least four entries.
    /// </summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        Resolve(out var r, out var m);
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>The bounding box of the element's corners in canvas space.</summary>
    public Rect canvasBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return UiMath.Bounds(c);
        }
    }

    /// <summary>Sets the size the element gets along one axis, keeping its anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().size;
        if (axis == 0) sizeDelta.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        else sizeDelta.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// The point of a window position (pixels, origin top left, y down) in this element's pivot space;
    /// false when the element is on no canvas or its matrix cannot be inverted.
    /// </summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        var canvas = UiMath.RootCanvasOf(this);
        if (canvas == null) return false;
        Resolve(out _, out var m);
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        local = Vector2.Transform(canvas.ScreenToCanvas(screenPoint), inv);
        return true;
    }

    /// <summary>True when a window position falls inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenToLocal(screenPoint, out var p) && UiMath.ContainsInclusive(rect, p);

    Rect ParentRect()
    {
        for (var t = parent; t != null; t = t.parent)
            if (t is RectTransform rt) { rt.Resolve(out var r, out _); return r; }
        return default;
    }

    /// <summary>Computes this element's rectangle and matrix from the root canvas down (no caching).</summary>
    void Resolve(out Rect r, out Matrix3x2 m)
    {
        RectTransform? up = null;
        for (var t = parent; t != null; t = t.parent)
            if (t is RectTransform rt) { up = rt; break; }

        if (up == null || gameObject.GetComponent<Canvas>() is { } c && c.isRootCanvas)
        {
            var canvas = gameObject.GetComponent<Canvas>();
            r = canvas != null ? canvas.canvasRect : new Rect(-sizeDelta.X * pivot.X, -sizeDelta.Y * pivot.Y, sizeDelta.X, sizeDelta.Y);
            m = Matrix3x2.Identity;
            return;
        }
        up.Resolve(out var pr, out var pm);
        Place(pr, pm, out r, out m);
    }

    /// <summary>One layout step: this element inside a parent rectangle that has the given matrix.</summary>
    internal void Place(Rect parentRect, in Matrix3x2 parentMatrix, out Rect r, out Matrix3x2 m)
    {
        var pSize = parentRect.size;
        var size = (anchorMax - anchorMin) * pSize + sizeDelta;
        var anchorRef = parentRect.min + pSize * (anchorMin + (anchorMax - anchorMin) * pivot);
        var lp = localPosition;
        var pivotAt = anchorRef + anchoredPosition + new Vector2(lp.X, lp.Y);
        r = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        // the element's axes as seen from the front: a turn about Z rotates, one about Y mirrors
        var q = localRotation;
        var s = localScale;
        var ax = Vector3.Transform(Vector3.UnitX, q) * s.X;
        var ay = Vector3.Transform(Vector3.UnitY, q) * s.Y;
        var local = new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, pivotAt.X, pivotAt.Y);
        m = local * parentMatrix;
    }
}
