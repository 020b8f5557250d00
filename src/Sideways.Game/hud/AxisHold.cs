using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Lets a pad axis hold an on-screen control, as a finger would: past <see cref="threshold"/> in
/// the direction of <see cref="sign"/> the control's pointer-down handlers run, back inside it the
/// pointer-up handlers. On a slider the axis also sets the value (an analogue throttle).
/// </summary>
public sealed class AxisHold : Component
{
    public GamepadAxis axis;
    public float sign = 1f;
    public float threshold = 0.35f;

    readonly PointerEventData eventData = new() { fromBinding = true };
    IPointerDownHandler[] downHandlers = Array.Empty<IPointerDownHandler>();
    IPointerUpHandler[] upHandlers = Array.Empty<IPointerUpHandler>();
    Slider? slider;
    Selectable? selectable;
    bool holding;

    /// <summary>True while the axis holds the control.</summary>
    public bool isHolding => holding;

    protected override void Start()
    {
        downHandlers = GetComponents<IPointerDownHandler>();
        upHandlers = GetComponents<IPointerUpHandler>();
        slider = GetComponent<Slider>();
        selectable = GetComponent<Selectable>();
    }

    protected override void Update()
    {
        float amount = Input.GetAxis(axis) * sign;
        bool wanted = amount > threshold && (selectable == null || selectable.interactable);
        if (wanted && slider != null)
            slider.value = slider.minValue + (slider.maxValue - slider.minValue) * Math.Clamp((amount - threshold) / (1f - threshold), 0f, 1f);
        if (wanted == holding) return;
        holding = wanted;
        if (holding)
            for (int i = 0; i < downHandlers.Length; i++) downHandlers[i].OnPointerDown(eventData);
        else
            Release();
    }

    void Release()
    {
        holding = false;
        if (slider != null) slider.value = slider.minValue;
        for (int i = 0; i < upHandlers.Length; i++) upHandlers[i].OnPointerUp(eventData);
    }

    // a control hidden while held must not stay held
    protected override void OnDisable()
    {
        if (holding) Release();
    }
}
