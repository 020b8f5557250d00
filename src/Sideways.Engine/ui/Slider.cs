using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging
/// along its track, by the arrow keys while selected, or by two bound keys (see
/// <see cref="KeyBindings"/>). With <see cref="wholeNumbers"/> the value is rounded to integers.
/// <see cref="onValueChanged"/> fires whenever the value really changes. The fill rectangle's
/// anchors follow the value, and so does the handle.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IMoveHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public UiEvent<float> onValueChanged = new();

    /// <summary>Share of the range one arrow-key press moves (whole numbers move at least 1).</summary>
    public float keyStep = 0.1f;

    float minField, maxField = 1f, valueField;

    // key-driven movement of a whole-number slider that has not yet made a full step
    internal float keyRemainder;
    bool wholeNumbersField;

    public float minValue
    {
        get => minField;
        set { minField = value; Set(valueField, true); UpdateVisuals(); }
    }

    public float maxValue
    {
        get => maxField;
        set { maxField = value; Set(valueField, true); UpdateVisuals(); }
    }

    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set { wholeNumbersField = value; Set(valueField, true); UpdateVisuals(); }
    }

    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as a share of the range (0…1).</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(minField, maxField) ? 0f : Mathf.InverseLerp(minField, maxField, valueField);
        set => this.value = Mathf.Lerp(minField, maxField, value);
    }

    float Clamp(float v)
    {
        float lo = MathF.Min(minField, maxField), hi = MathF.Max(minField, maxField);
        v = Mathf.Clamp(v, lo, hi);
        if (wholeNumbersField) v = MathF.Round(v);
        return v;
    }

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Clamp(v);
        if (valueField == v) return;
        valueField = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;
    int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null)
        {
            var lo = Vector2.Zero;
            var hi = Vector2.One;
            if (reversed) SetAxis(ref lo, 1f - n); else SetAxis(ref hi, n);
            fillRect.anchorMin = lo;
            fillRect.anchorMax = hi;
        }
        if (handleRect != null)
        {
            var lo = Vector2.Zero;
            var hi = Vector2.One;
            float at = reversed ? 1f - n : n;
            SetAxis(ref lo, at);
            SetAxis(ref hi, at);
            handleRect.anchorMin = lo;
            handleRect.anchorMax = hi;
        }
    }

    void SetAxis(ref Vector2 v, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    /// <summary>The rectangle the value is measured along: the fill's or handle's parent, else the slider itself.</summary>
    RectTransform Track()
    {
        var t = (handleRect != null ? handleRect.parent : fillRect?.parent) as RectTransform;
        return t ?? (RectTransform)transform;
    }

    void SetFromPointer(PointerEventData e)
    {
        var track = Track();
        if (!track.ScreenToLocal(e.position, out var local)) return;
        var r = track.rect;
        float n = axis == 0 ? (r.width > 0f ? (local.X - r.xMin) / r.width : 0f)
                            : (r.height > 0f ? (local.Y - r.yMin) / r.height : 0f);
        n = Mathf.Clamp01(n);
        normalizedValue = reversed ? 1f - n : n;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable() && !e.fromBinding) SetFromPointer(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e);
    }

    /// <summary>Moves the value by a share of the range (key bindings and arrow keys use this).</summary>
    public void Step(float shareOfRange)
    {
        if (!IsInteractable()) return;
        float d = shareOfRange * (maxField - minField);
        if (wholeNumbersField && d != 0f && MathF.Abs(d) < 1f) d = MathF.Sign(d);
        value = valueField + d;
    }

    public bool OnMove(MoveDirection dir)
    {
        if (!IsInteractable()) return false;
        float sign = 0f;
        if (axis == 0 && dir == MoveDirection.Right || axis == 1 && dir == MoveDirection.Up) sign = 1f;
        else if (axis == 0 && dir == MoveDirection.Left || axis == 1 && dir == MoveDirection.Down) sign = -1f;
        if (sign == 0f) return false;
        Step((reversed ? -sign : sign) * keyStep);
        return true;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
