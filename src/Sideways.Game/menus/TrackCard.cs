using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The track picture as a control: while it is selected, left and right browse the tracks and
/// up and down move on as usual; pressing it starts the race. So the whole page works from the
/// arrows and Enter (or the d-pad and South) without stepping onto the small arrow buttons; the
/// mouse wheel over it browses too.
/// </summary>
public sealed class TrackCard : Selectable, IMoveHandler, ISubmitHandler, IScrollHandler
{
    public TrackSelect? trackSelect;

    public bool OnMove(MoveDirection direction)
    {
        if (!trackSelect) return false;
        switch (direction)
        {
            case MoveDirection.Left: trackSelect!.GoLeft(); return true;
            case MoveDirection.Right: trackSelect!.GoRight(); return true;
            default: return false;
        }
    }

    public void OnSubmit()
    {
        if (IsInteractable() && trackSelect) trackSelect!.Play();
    }

    // wheel up shows the previous track, as it would scroll a list up
    public void OnScroll(PointerEventData e)
    {
        if (!IsInteractable() || !trackSelect || e.scrollDelta == 0f) return;
        if (e.scrollDelta > 0f) trackSelect!.GoLeft();
        else trackSelect!.GoRight();
    }
}
