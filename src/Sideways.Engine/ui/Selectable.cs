namespace Sideways.Engine;

/// <summary>The looks of a control: colours multiplied into its target graphic in each state.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;

    /// <summary>Seconds (real time) a change of look takes.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the controls (button, toggle, slider, scroll bar). It tracks hover, press and menu
/// selection, shows the matching look on its <see cref="targetGraphic"/>, and can be reached with
/// the arrow keys. A control that is not interactable (itself, or through a <see cref="CanvasGroup"/>
/// above it) shows the disabled look and never fires.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler
{
    public enum State { Normal, Highlighted, Pressed, Selected, Disabled }

    public Graphic? targetGraphic;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The target graphic when it is an image (a button's background).</summary>
    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>Whether the arrow keys may move the selection to this control.</summary>
    public bool navigable = true;

    /// <summary>Where an arrow leads from this control when the nearest-in-that-direction rule picks wrongly (null: that rule).</summary>
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;

    bool interactableField = true;
    bool hovered;
    int pressCount;

    public bool interactable
    {
        get => interactableField;
        set
        {
            if (interactableField == value) return;
            interactableField = value;
            if (!value) ReleaseAll();
        }
    }

    /// <summary>Interactable itself and not switched off by a canvas group.</summary>
    public bool IsInteractable() => interactableField && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>The pointer is over the control.</summary>
    public bool isHovered => hovered;

    /// <summary>Held down by the pointer or by a bound key.</summary>
    public bool isPressed => pressCount > 0 && IsInteractable();

    public bool isSelected => EventSystem.currentSelected == this;

    public State currentState
    {
        get
        {
            if (!IsInteractable()) return State.Disabled;
            if (pressCount > 0) return State.Pressed;
            if (hovered) return State.Highlighted;
            if (isSelected) return State.Selected;
            return State.Normal;
        }
    }

    /// <summary>Makes this the menu's selected control.</summary>
    public void Select() => EventSystem.SetSelected(this);

    public virtual void OnPointerEnter(PointerEventData e) => hovered = true;

    public virtual void OnPointerExit(PointerEventData e) => hovered = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressCount++;
        if (!e.fromBinding && navigable) Select();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (pressCount > 0) pressCount--;
    }

    void ReleaseAll() => pressCount = 0;

    Color StateColor(State s) => s switch
    {
        State.Disabled => colors.disabledColor,
        State.Pressed => colors.pressedColor,
        State.Highlighted => colors.highlightedColor,
        State.Selected => colors.selectedColor,
        _ => colors.normalColor,
    };

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        UiSystem.RegisterSelectable(this);
        SnapLook();
    }

    protected internal override void OnDisable()
    {
        UiSystem.UnregisterSelectable(this);
        hovered = false;
        pressCount = 0;
        if (EventSystem.currentSelected == this) EventSystem.SetSelected(null);
    }

    /// <summary>Moves the target graphic's look towards the current state (real time, so menus fade while paused).</summary>
    protected internal override void Update() => StepLook(Time.unscaledDeltaTime);

    internal void StepLook(float dt)
    {
        if (targetGraphic == null) return;
        var target = StateColor(currentState);
        var now = targetGraphic.tint;
        float d = colors.fadeDuration;
        targetGraphic.tint = d <= 0f ? target : MoveTowards(now, target, dt / d);
    }

    void SnapLook()
    {
        if (targetGraphic != null) targetGraphic.tint = StateColor(currentState);
    }

    static Color MoveTowards(Color a, Color b, float step) => new(
        Mathf.MoveTowards(a.r, b.r, step), Mathf.MoveTowards(a.g, b.g, step),
        Mathf.MoveTowards(a.b, b.b, step), Mathf.MoveTowards(a.a, b.a, step));
}
