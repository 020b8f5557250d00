/*
 * Builds the driving controls of the HUD, one hidden panel for each layout. Layout places the
 * buttons or slider a style needs and stores them in its HudControlStyle; controls the layout
 * lacks stay unset there. Control and ThrottleSlider make the widgets and attach three inputs to
 * them: key bindings, an event trigger, and, through Hold, a gamepad axis. HudBuilder.Build
 * collects the panels and then has HudControl apply the chosen style, which is why each panel is
 * left inactive here.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

public static partial class HudBuilder
{
    // keys and pad buttons that hold the on-screen controls
    public static readonly KeyBinding[] ThrottleKeys = { KeyCode.UpArrow, KeyCode.W, GamepadButton.RightTrigger, GamepadButton.South };
    /// <summary>
    /// The analogue trigger appears here as a button, and Hold also attaches it as an axis.
    /// </summary>
    public static readonly KeyBinding[] BrakeKeys = { KeyCode.DownArrow, KeyCode.S, GamepadButton.LeftTrigger };
    public static readonly KeyBinding[] HandbrakeKeys = { KeyCode.Space, GamepadButton.West };
    public static readonly KeyBinding[] GearUpKeys = { KeyCode.E, KeyCode.LeftShift, GamepadButton.RightShoulder, GamepadButton.DpadUp };
    public static readonly KeyBinding[] GearDownKeys = { KeyCode.Q, KeyCode.LeftControl, GamepadButton.LeftShoulder, GamepadButton.DpadDown };
    /// <summary>
    /// The left stick is missing here because Hold attaches it to the arrow buttons as an axis.
    /// </summary>
    public static readonly KeyBinding[] LeftKeys = { KeyCode.LeftArrow, KeyCode.A, GamepadButton.DpadLeft };
    public static readonly KeyBinding[] RightKeys = { KeyCode.RightArrow, KeyCode.D, GamepadButton.DpadRight };

    static readonly Color ThrottleColour = new(0.12f, 0.62f, 0.3f, 0.62f);
    static readonly Color BrakeColour = new(0.78f, 0.18f, 0.16f, 0.62f);
    static readonly Color NeutralColour = new(0.16f, 0.2f, 0.3f, 0.62f);
    static readonly Color HandbrakeColour = new(0.85f, 0.5f, 0.1f, 0.62f);

    static readonly Vector2 BottomLeft = Vector2.Zero;
    static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>The four layouts, indexed by the control style: tilt with buttons, tilt with a throttle slider, arrows, tilt with manual gears.</summary>
    static HudControlStyle?[] BuildControlStyles(Transform parent) => new HudControlStyle?[]
    {
        Layout(parent, "TiltAndBtn", throttleSlider: false, arrows: false, gears: false),
        Layout(parent, "TiltAndThrottle", throttleSlider: true, arrows: false, gears: false),
        Layout(parent, "Arrows", throttleSlider: false, arrows: true, gears: false),
        Layout(parent, "TiltAndManualGears", throttleSlider: false, arrows: false, gears: true),
    };

    /// <summary>
    /// Makes one panel with a brake and a handbrake, plus a throttle button or slider, and optional
    /// arrows and gear buttons. Code reading the returned style must expect unset controls: with a
    /// slider there is no ThrottleBtn, and without arrows there are no turn buttons.
    /// </summary>
    static HudControlStyle Layout(Transform parent, string name, bool throttleSlider, bool arrows, bool gears)
    {
        var panel = UiFactory.Rect(parent, name);
        var style = panel.gameObject.AddComponent<HudControlStyle>();

        if (throttleSlider)
        {
            style.control_ThrottleSlider = ThrottleSlider(panel);
        }
        else
        {
            style.control_ThrottleBtn = Control(panel, "ThrottleBtn", Tr("TID_HUD_THROTTLE", "THROTTLE"), "W / ↑", ThrottleColour,
                BottomRight, new Vector2(-Margin, Margin), new Vector2(150f, 200f), ThrottleKeys);
            Hold(style.control_ThrottleBtn, GamepadAxis.RightTrigger, 1f);
        }
        // The 165 step is the throttle button's width of 150 plus a gap of 15. The slider is
        // narrower, so the brake keeps the same place in each layout.
        style.control_BrakeBtn = Control(panel, "BrakeBtn", Tr("TID_HUD_BRAKE", "BRAKE"), "S / ↓", BrakeColour,
            BottomRight, new Vector2(-Margin - 165f, Margin), new Vector2(130f, 130f), BrakeKeys);
        Hold(style.control_BrakeBtn, GamepadAxis.LeftTrigger, 1f);
        // Sits above the brake: 145 is the brake's height of 130 plus 15. The smaller caption size
        // leaves room for the longer word.
        style.control_HandbrakeBtn = Control(panel, "HandbrakeBtn", Tr("TID_HUD_HANDBRAKE", "HANDBRAKE"), "Space", HandbrakeColour,
            BottomRight, new Vector2(-Margin - 165f, Margin + 145f), new Vector2(130f, 90f), HandbrakeKeys, captionSize: 19);

        if (arrows)
        {
            style.control_TurnLeft = Control(panel, "TurnLeft", "←", "A", NeutralColour,
                BottomLeft, new Vector2(Margin, Margin), new Vector2(150f, 150f), LeftKeys, captionSize: 64);
            // Both arrows read the same stick axis, and the sign tells them apart: -1 for left, 1
            // for right.
            Hold(style.control_TurnLeft, GamepadAxis.LeftX, -1f);
            style.control_TurnRight = Control(panel, "TurnRight", "→", "D", NeutralColour,
                BottomLeft, new Vector2(Margin + 165f, Margin), new Vector2(150f, 150f), RightKeys, captionSize: 64);
            Hold(style.control_TurnRight, GamepadAxis.LeftX, 1f);
        }
        else
        {
            // steering comes from the tilt: on a desktop ← → / A D, the left stick or the right mouse button
            var hint = Caption(panel, Tr("TID_HUD_TILT_TO_STEER", "TILT TO STEER") + "   ← →", TextAnchor.MiddleLeft);
            // With manual gears the hint moves up by 240, which clears two gear buttons of 110
            // with a gap of 10 after each; otherwise it sits in the corner.
            hint.At(BottomLeft, new Vector2(Margin + 4f, Margin + (gears ? 240f : 0f)), new Vector2(320f, 28f));
            hint.color = hint.color with { a = 0.8f };
        }
        if (gears)
        {
            style.control_GearUpBtn = Control(panel, "GearUpBtn", "↑", "E / Shift", NeutralColour,
                BottomLeft, new Vector2(Margin, Margin + 120f), new Vector2(120f, 110f), GearUpKeys, captionSize: 48);
            style.control_GearDownBtn = Control(panel, "GearDownBtn", "↓", "Q / Ctrl", NeutralColour,
                BottomLeft, new Vector2(Margin, Margin), new Vector2(120f, 110f), GearDownKeys, captionSize: 48);
        }
        // Hidden only after it is filled; a layout appears when HudControl selects it.
        panel.gameObject.SetActive(false);
        return style;
    }

    // long translations ("FRENO A MANO") shrink to fit their button instead of spilling out of it
    internal static void FitCaption(Text text, int largest)
    {
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = largest;
        // The minimum must not exceed the maximum: a largest size of 19 gives the range 12 to 19,
        // while 10 gives 10 to 10.
        text.resizeTextMinSize = Math.Min(12, largest);
    }

    /// <summary>
    /// Creates a driving button with a caption, a key hint along its bottom edge and its bindings.
    /// The caption size is also the upper limit for best fit, so long translations only ever
    /// shrink.
    /// </summary>
    static Button Control(Transform parent, string name, string caption, string hint, Color colour,
        Vector2 anchor, Vector2 offset, Vector2 size, KeyBinding[] keys, int captionSize = 26)
    {
        var button = UiFactory.Button(parent, name, caption);
        button.At(anchor, offset, size);
        Style(button, colour);
        // The arrow keys and the D-pad drive the car, so they must not also move a selection
        // between these buttons.
        button.navigable = false;
        button.GetComponent<Image>()!.cornerRadius = 22f;
        var text = button.transform.Find("Text")!.GetComponent<Text>()!;
        text.fontSize = captionSize;
        FitCaption(text, captionSize);
        // The bottom inset of 18 keeps the caption clear of the key hint.
        text.Inset(0f, 18f, 0f, 0f);
        var keyHint = UiFactory.Label(button.transform, "Hint", hint, 15, TextAnchor.LowerCenter, new Color(1f, 1f, 1f, 0.7f));
        keyHint.Inset(4f, 8f, 4f, 0f);
        button.gameObject.AddComponent<KeyBindings>().Bind(keys);
        // the car's controller listens here for press and release
        button.gameObject.AddComponent<EventTrigger>();
        return button;
    }

    /// <summary>
    /// Stands in for the throttle button in one layout, with the same keys and trigger, but gives a
    /// value that can rest between its ends.
    /// </summary>
    static Slider ThrottleSlider(Transform parent)
    {
        var slider = UiFactory.Slider(parent, "ThrottleSlider");
        slider.At(BottomRight, new Vector2(-Margin - 20f, Margin), new Vector2(110f, 250f));
        slider.direction = Slider.Direction.BottomToTop;
        slider.navigable = false;
        var track = slider.GetComponent<Image>()!;
        track.color = PanelColour;
        track.cornerRadius = 22f;
        track.outlineWidth = 1.5f;
        track.outlineColor = PanelEdge;
        var fill = slider.fillRect!.GetComponent<Image>()!;
        fill.color = ThrottleColour with { a = 0.9f };
        fill.cornerRadius = 22f;
        // a bar across the track, inset from its sides, that rides on top of the fill
        slider.handleRect!.sizeDelta = new Vector2(-20f, 12f);
        slider.handleRect.GetComponent<Image>()!.color = new Color(1f, 1f, 1f, 0.85f);
        var label = BigLabel(slider.transform, "Caption", Tr("TID_HUD_THROTTLE", "THROTTLE"), 24, Color.white);
        label.At(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(110f, 30f), new Vector2(0.5f, 1f));
        var hint = UiFactory.Label(slider.transform, "Hint", "W / ↑", 15, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.7f));
        hint.At(new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(110f, 20f), new Vector2(0.5f, 1f));
        var bindings = slider.gameObject.AddComponent<KeyBindings>();
        // Only the increase side gets keys; returnToMinimum brings the value back down on release,
        // so no key for easing off is needed.
        bindings.increase.AddRange(ThrottleKeys);
        bindings.returnToMinimum = true;
        bindings.valueSpeed = 3f;
        slider.gameObject.AddComponent<EventTrigger>();
        Hold(slider, GamepadAxis.RightTrigger, 1f);
        return slider;
    }

    /// <summary>
    /// Adds a new AxisHold on each call, so call it once for each axis a control should follow.
    /// </summary>
    static void Hold(Component control, GamepadAxis axis, float sign)
    {
        var hold = control.gameObject.AddComponent<AxisHold>();
        hold.axis = axis;
        hold.sign = sign;
    }
}
