namespace Sideways.Engine;

public enum EventTriggerType
{
    PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Scroll,
}

/// <summary>
/// Calls its entries' callbacks on pointer events over its object: the way the game reacts to a
/// control being held (pointer down) and let go (pointer up). A bound key counts as a pointer (see
/// <see cref="KeyBindings"/>). When the object carries a control that is not interactable, or a
/// canvas group above switches interaction off, presses are ignored; a release is reported only for
/// a press that was reported.
/// </summary>
public sealed class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [Serializable]
    public sealed class Entry
    {
        public EventTriggerType eventID;
        public UiEvent<PointerEventData> callback = new();
    }

    public List<Entry> triggers = new();

    int reportedPresses;

    /// <summary>Adds an entry that runs <paramref name="call"/> on an event.</summary>
    public Entry Add(EventTriggerType type, Action<PointerEventData> call)
    {
        var e = new Entry { eventID = type };
        e.callback.AddListener(call);
        triggers.Add(e);
        return e;
    }

    bool Allowed()
    {
        var s = GetComponent<Selectable>();
        if (s != null) return s.IsInteractable();
        return CanvasGroup.AllowsInteraction(gameObject);
    }

    void Fire(EventTriggerType type, PointerEventData data)
    {
        // entries added by a callback run from the next event on
        int n = triggers.Count;
        for (int i = 0; i < n && i < triggers.Count; i++)
            if (triggers[i].eventID == type) triggers[i].callback.Invoke(data);
    }

    public void OnPointerEnter(PointerEventData e) => Fire(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Fire(EventTriggerType.PointerExit, e);

    public void OnPointerDown(PointerEventData e)
    {
        if (!Allowed()) return;
        reportedPresses++;
        Fire(EventTriggerType.PointerDown, e);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (reportedPresses == 0) return;
        reportedPresses--;
        Fire(EventTriggerType.PointerUp, e);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (Allowed()) Fire(EventTriggerType.PointerClick, e);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Allowed()) Fire(EventTriggerType.BeginDrag, e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (Allowed()) Fire(EventTriggerType.Drag, e);
    }

    public void OnEndDrag(PointerEventData e) => Fire(EventTriggerType.EndDrag, e);

    public void OnScroll(PointerEventData e)
    {
        if (Allowed()) Fire(EventTriggerType.Scroll, e);
    }

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnDisable() => reportedPresses = 0;
}
