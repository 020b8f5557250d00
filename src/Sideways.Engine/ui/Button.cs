namespace Sideways.Engine;

/// <summary>
/// A push button: <see cref="onClick"/> fires when a press that started on it ends on it, when a
/// bound key is released, or on Enter while it is the selected control — only while interactable.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    public void OnSubmit()
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
