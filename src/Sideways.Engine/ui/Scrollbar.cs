/*
 * Turns track presses, handle drags and arrow moves into one 0…1 value and shows it by setting the
 * handle's anchors within its parent. Every change of value goes through Set, which clamps, snaps,
 * redraws and only then notifies listeners. A press stores the grab point in dragOffset, and later
 * drags read it in MoveTo, so the press has to come first. ScrollRect writes size and value back
 * without notifying, which keeps its own listener from being called again.
 */
using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A scroll position (0…1) with a handle whose length shows the visible share (<see cref="size"/>).
/// Dragging the handle or pressing the track moves it; with <see cref="numberOfSteps"/> above 1 the
/// value snaps to that many evenly spaced positions. A vertical bar's value 1 is the top.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IMoveHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? handleRect;
    public Direction direction = Direction.BottomToTop;
    public int numberOfSteps;
    public UiEvent<float> onValueChanged = new();

    float valueField, sizeField = 0.2f;
    /// <summary>
    /// Pointer position minus handle centre at the press, as a share of the track; 0 after a press
    /// outside the handle.
    /// </summary>
    float dragOffset;

    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The handle's share of the track (0…1).</summary>
    public float size
    {
        get => sizeField;
        set { sizeField = Mathf.Clamp01(value); UpdateVisuals(); }
    }

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Mathf.Clamp01(v);
        // With 5 steps, 0.6 becomes round(2.4) / 4 = 0.5. A count of 1 or less leaves the value
        // continuous and avoids dividing by zero.
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        if (valueField == v) return;
        valueField = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;
    int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    void UpdateVisuals()
    {
        if (handleRect == null) return;
        // The handle travels only the part of the track it doesn't cover: value 0.25 and size 0.2
        // start it at 0.2, or at 0.6 when reversed.
        float start = valueField * (1f - sizeField);
        if (reversed) start = 1f - start - sizeField;
        var lo = Vector2.Zero;
        var hi = Vector2.One;
        if (axis == 0) { lo.X = start; hi.X = start + sizeField; }
        else { lo.Y = start; hi.Y = start + sizeField; }
        handleRect.anchorMin = lo;
        handleRect.anchorMax = hi;
    }

    RectTransform Track() => handleRect?.parent as RectTransform ?? (RectTransform)transform;

    float PointerShare(PointerEventData e)
    {
        var track = Track();
        // NaN tells callers that the pointer has no place on the track, so they leave the value
        // alone.
        if (!track.ScreenToLocal(e.position, out var local)) return float.NaN;
        var r = track.rect;
        float along = axis == 0 ? r.width : r.height;
        float at = axis == 0 ? local.X - r.xMin : local.Y - r.yMin;
        return along > 0f ? at / along : 0f;
    }

    void MoveTo(float share)
    {
        // the handle's centre follows the pointer, keeping where on the handle it was grabbed
        float free = 1f - sizeField;
        // A handle filling the track has no travel, and the division below would fail.
        if (free <= 0f) return;
        float start = share - dragOffset - sizeField * 0.5f;
        if (reversed) start = 1f - (share - dragOffset) - sizeField * 0.5f;
        // Share 0.7, offset 0.1 and size 0.2 give start 0.5, so the value is 0.5 / 0.8 = 0.625.
        value = Mathf.Clamp01(start / free);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || e.fromBinding) return;
        float share = PointerShare(e);
        if (float.IsNaN(share)) return;
        float start = valueField * (1f - sizeField);
        float handleCentre = reversed ? 1f - start - sizeField * 0.5f : start + sizeField * 0.5f;
        bool onHandle = MathF.Abs(share - handleCentre) <= sizeField * 0.5f;
        dragOffset = onHandle ? share - handleCentre : 0f;
        if (!onHandle) MoveTo(share);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        float share = PointerShare(e);
        if (!float.IsNaN(share)) MoveTo(share);
    }

    public bool OnMove(MoveDirection dir)
    {
        if (!IsInteractable()) return false;
        float sign = 0f;
        if (axis == 0 && dir == MoveDirection.Right || axis == 1 && dir == MoveDirection.Up) sign = 1f;
        else if (axis == 0 && dir == MoveDirection.Left || axis == 1 && dir == MoveDirection.Down) sign = -1f;
        if (sign == 0f) return false;
        float step = numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.1f;
        // At either end Set clamps this to no change, yet the move still counts as handled.
        value = valueField + (reversed ? -sign : sign) * step;
        return true;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
