namespace Sideways.Engine;

/// <summary>A keyboard key or a gamepad button.</summary>
[Serializable]
public struct KeyBinding
{
    public KeyCode key;
    public GamepadButton button;
    public bool isPadButton;

    public static KeyBinding Key(KeyCode k) => new() { key = k };

    public static KeyBinding Pad(GamepadButton b) => new() { button = b, isPadButton = true };

    /// <summary>Held now, or pressed this frame (a tap shorter than a frame still counts once).</summary>
    public readonly bool held => isPadButton
        ? Input.GetButton(button) || Input.GetButtonDown(button)
        : key != KeyCode.None && (Input.GetKey(key) || Input.GetKeyDown(key));

    public static implicit operator KeyBinding(KeyCode k) => Key(k);

    public static implicit operator KeyBinding(GamepadButton b) => Pad(b);
}

/// <summary>
/// Lets keys and pad buttons work an on-screen control, so that several controls can be held at
/// once (throttle and steering together). While any <see cref="press"/> binding is held the control
/// counts as pressed: its pointer-down handlers (a button's look, an <see cref="EventTrigger"/>)
/// run when the first one goes down and its pointer-up handlers when the last one is let go,
/// followed by a click. On a <see cref="Slider"/> or <see cref="Scrollbar"/>, <see cref="increase"/>
/// and <see cref="decrease"/> move the value at <see cref="valueSpeed"/> of the range per second
/// (real time) and also count as holding it. A control that is not interactable ignores its keys.
/// Keys taken by a binding this frame do not also move the menu selection.
/// </summary>
public sealed class KeyBindings : Component
{
    public List<KeyBinding> press = new();
    public List<KeyBinding> increase = new();
    public List<KeyBinding> decrease = new();

    /// <summary>Share of a slider's range per second while an increase or decrease key is held.</summary>
    public float valueSpeed = 2f;

    /// <summary>A slider driven by keys drops back to its minimum when they are let go (a throttle).</summary>
    public bool returnToMinimum;

    internal bool holding;
    internal readonly PointerEventData eventData = new() { fromBinding = true };

    /// <summary>True while the bindings hold the control down.</summary>
    public bool isHolding => holding;

    public KeyBindings Bind(params KeyBinding[] keys)
    {
        press.AddRange(keys);
        return this;
    }

    protected internal override void OnEnable() => UiSystem.RegisterBindings(this);

    protected internal override void OnDisable()
    {
        UiSystem.UnregisterBindings(this);
        // a control hidden while held must not stay held (a throttle stuck on)
        if (holding) UiSystem.ReleaseBinding(this, click: false);
    }
}
