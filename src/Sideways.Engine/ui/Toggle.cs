namespace Sideways.Engine;

/// <summary>
/// An on/off switch. A click (or Enter while selected, or a bound key) flips <see cref="isOn"/>;
/// <see cref="onValueChanged"/> fires with the new state whenever it really changes. Its
/// <see cref="graphic"/> (a check mark) is shown exactly while it is on. In a
/// <see cref="ToggleGroup"/> switching it on switches the others off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public Graphic? graphic;
    public UiEvent<bool> onValueChanged = new();

    ToggleGroup? groupField;
    bool isOnField;

    public ToggleGroup? group
    {
        get => groupField;
        set
        {
            if (groupField == value) return;
            groupField?.Unregister(this);
            groupField = value;
            if (value != null && isActiveAndEnabled)
            {
                value.Register(this);
                if (isOnField) value.NotifyToggleOn(this, true);
            }
        }
    }

    public bool isOn
    {
        get => isOnField;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOnField == value) return;
        // the group's last switched-on member stays on unless the group allows none
        if (!value && groupField != null && groupField.isActiveAndEnabled && !groupField.allowSwitchOff &&
            isActiveAndEnabled && groupField.CountOn() <= 1)
            return;
        isOnField = value;
        ShowGraphic();
        if (value && groupField != null && isActiveAndEnabled) groupField.NotifyToggleOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    internal void SetFromGroup(bool value, bool notify)
    {
        if (isOnField == value) return;
        isOnField = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic != null) graphic.enabled = isOnField;
    }

    public void OnPointerClick(PointerEventData e) => Flip();

    public void OnSubmit() => Flip();

    void Flip()
    {
        if (IsInteractable()) isOn = !isOnField;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
        if (groupField != null)
        {
            groupField.Register(this);
            if (isOnField) groupField.NotifyToggleOn(this, true);
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        groupField?.Unregister(this);
    }
}
