using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A scrolling list: a <see cref="content"/> rectangle larger than its <see cref="viewport"/> (the
/// scroll rect's own rectangle unless set; give it a <see cref="RectMask"/> to clip) moved by
/// dragging, by the mouse wheel, or through its scroll bars. The content never leaves the viewport's
/// edges. Normalized positions run 0…1: horizontally 0 shows the left end, vertically 1 the top.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;

    /// <summary>Canvas units moved per notch of the mouse wheel.</summary>
    public float scrollSensitivity = 40f;

    public UiEvent<Vector2> onValueChanged = new();

    Action<float>? onHorizontalBar, onVerticalBar;
    Scrollbar? boundH, boundV;
    Vector2 lastReported = new(float.NaN, float.NaN);

    RectTransform view => viewport ?? (RectTransform)transform;

    /// <summary>How far the content reaches past the viewport on each axis (0 when it fits).</summary>
    Vector2 Overflow(out Rect contentBox, out Rect viewBox)
    {
        contentBox = content != null ? content.canvasBounds : default;
        viewBox = view.canvasBounds;
        return new Vector2(MathF.Max(0f, contentBox.width - viewBox.width), MathF.Max(0f, contentBox.height - viewBox.height));
    }

    public Vector2 normalizedPosition
    {
        get
        {
            var over = Overflow(out var c, out var v);
            float h = over.X > 0f ? Mathf.Clamp01((v.xMin - c.xMin) / over.X) : 0f;
            float vert = over.Y > 0f ? Mathf.Clamp01((c.yMax - v.yMax) / over.Y) : 1f;
            return new Vector2(h, 1f - vert);
        }
        set
        {
            SetAxis(0, value.X);
            SetAxis(1, value.Y);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => SetAxis(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => SetAxis(1, value);
    }

    void SetAxis(int axis, float share)
    {
        if (content == null || float.IsNaN(share)) return;
        share = Mathf.Clamp01(share);
        var over = Overflow(out var c, out var v);
        var scale = CanvasUnitsPerContentUnit();
        if (axis == 0)
        {
            float wantMin = v.xMin - share * over.X;
            content.anchoredPosition.X += (wantMin - c.xMin) / scale.X;
        }
        else
        {
            float wantMax = v.yMax + (1f - share) * over.Y;
            content.anchoredPosition.Y += (wantMax - c.yMax) / scale.Y;
        }
        Sync();
    }

    Vector2 CanvasUnitsPerContentUnit()
    {
        // the content's parent may be scaled; anchoredPosition is in that parent's units
        var p = content!.parent as RectTransform;
        if (p == null) return Vector2.One;
        var m = p.localToCanvas;
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        return new Vector2(sx > 0f ? sx : 1f, sy > 0f ? sy : 1f);
    }

    /// <summary>Moves the content by a distance in canvas units, kept inside the scroll range.</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        if (content == null) return;
        var over = Overflow(out _, out _);
        var pos = normalizedPosition;
        if (horizontal && over.X > 0f) SetAxis(0, pos.X - canvasDelta.X / over.X);
        if (vertical && over.Y > 0f) SetAxis(1, pos.Y - canvasDelta.Y / over.Y);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        var canvas = UiMath.RootCanvasOf(transform);
        float k = canvas != null ? canvas.scaleFactor : 1f;
        // window pixels grow downwards, canvas units upwards
        ScrollBy(new Vector2(e.delta.X / k, -e.delta.Y / k));
    }

    public void OnEndDrag(PointerEventData e) { }

    public void OnScroll(PointerEventData e)
    {
        // a notch up shows what is above: the content moves down
        if (vertical) ScrollBy(new Vector2(0f, -e.scrollDelta * scrollSensitivity));
        else if (horizontal) ScrollBy(new Vector2(e.scrollDelta * scrollSensitivity, 0f));
    }

    void Sync()
    {
        Overflow(out var c, out var v);
        var pos = normalizedPosition;
        if (horizontalScrollbar != null)
        {
            horizontalScrollbar.size = c.width > 0f ? Mathf.Clamp01(v.width / c.width) : 1f;
            horizontalScrollbar.SetValueWithoutNotify(pos.X);
        }
        if (verticalScrollbar != null)
        {
            verticalScrollbar.size = c.height > 0f ? Mathf.Clamp01(v.height / c.height) : 1f;
            verticalScrollbar.SetValueWithoutNotify(pos.Y);
        }
        if (pos != lastReported)
        {
            lastReported = pos;
            onValueChanged.Invoke(pos);
        }
    }

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
        onHorizontalBar = v => SetAxis(0, v);
        onVerticalBar = v => SetAxis(1, v);
    }

    protected internal override void OnEnable()
    {
        boundH = horizontalScrollbar;
        boundV = verticalScrollbar;
        boundH?.onValueChanged.AddListener(onHorizontalBar!);
        boundV?.onValueChanged.AddListener(onVerticalBar!);
    }

    protected internal override void OnDisable()
    {
        boundH?.onValueChanged.RemoveListener(onHorizontalBar!);
        boundV?.onValueChanged.RemoveListener(onVerticalBar!);
        boundH = boundV = null;
    }

    protected internal override void LateUpdate()
    {
        // scroll bars assigned after enabling, and content that grew, are picked up here
        if (boundH != horizontalScrollbar || boundV != verticalScrollbar) { OnDisable(); OnEnable(); }
        if (content == null) return;
        var pos = normalizedPosition;
        // re-applying the clamped position pulls back content that a size change left out of range
        SetAxis(0, pos.X);
        SetAxis(1, pos.Y);
    }
}
