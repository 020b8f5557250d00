using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// What the interface passes to its handlers about the pointer (or a key binding that stands in for
/// it). One instance per pointer source is reused every frame: keep values, not the object.
/// </summary>
[Serializable]
public sealed class PointerEventData
{
    /// <summary>Window position in pixels, origin top left, y down.</summary>
    public Vector2 position;

    /// <summary>Movement since the previous frame, in window pixels (y down).</summary>
    public Vector2 delta;

    public Vector2 pressPosition;

    /// <summary>Mouse wheel movement this frame (+1 a notch up).</summary>
    public float scrollDelta;

    /// <summary>−1 for the mouse; key bindings use their own negative ids below that.</summary>
    public int pointerId = -1;

    /// <summary>True when the press comes from a key or pad button bound to the control.</summary>
    public bool fromBinding;

    /// <summary>The object that received the press, while the button is held.</summary>
    public GameObject? pointerPress;

    /// <summary>The object the pointer is over (the hit graphic's object).</summary>
    public GameObject? pointerEnter;

    public bool dragging;

    /// <summary>The object that takes the drag once it starts.</summary>
    public GameObject? pointerDrag;

    internal bool eligibleForClick;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Menu navigation: a move between controls, or a step of a slider's value.</summary>
public enum MoveDirection { None, Left, Up, Right, Down }

/// <summary>A control that reacts to arrow keys while selected (a slider steps its value).</summary>
public interface IMoveHandler
{
    /// <summary>True when the control used the move itself, so the selection stays.</summary>
    bool OnMove(MoveDirection direction);
}

/// <summary>Enter or the pad's South button on the selected control.</summary>
public interface ISubmitHandler { void OnSubmit(); }
