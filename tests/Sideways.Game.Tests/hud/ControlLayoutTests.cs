/*
 * Checks that the saved control style picks one HUD layout and that the layout's controls reach
 * the car from the keyboard, a gamepad or the mouse. Hold turns an abstract control into an event
 * on one device, a few frames carry it through the HUD to the car, and Reads fetches the car field
 * it should end up in. The style goes into SettingsStore before the scene loads or the fixture is
 * built, because the layout has already been chosen when that returns. Layout choice and button
 * assignment are tested on a bare HudFixture, while held input and the gearbox need a loaded
 * track.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests;

/// <summary>Each control layout on a real track, driven by the keyboard alone, a pad alone and the mouse alone.</summary>
public sealed class ControlLayoutTests : GameTest
{
    public enum Device { Keys, Pad, Pointer }

    /// <summary>
    /// The last member, GearDown, is the fallback arm of the switches in Reads and Hold, so a
    /// member added here without its own arms would silently be tested as GearDown.
    /// </summary>
    enum Control { Throttle, Brake, Handbrake, Left, Right, GearUp, GearDown }

    /// <summary>
    /// Pairs each style with each device by enumerating both enums, so a new style or device gets
    /// test cases without an edit here.
    /// </summary>
    public static TheoryData<Settings.ControlStyle, Device> Cases()
    {
        var data = new TheoryData<Settings.ControlStyle, Device>();
        foreach (var style in Enum.GetValues<Settings.ControlStyle>())
            foreach (var device in Enum.GetValues<Device>())
                data.Add(style, device);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryControlOfTheLayoutHoldsTheCarsInputWhileHeld(Settings.ControlStyle style, Device device)
    {
        SettingsStore.SetInt(Settings.ControlStyleKey, (int)style);
        var race = TrackRace.Prepare();
        race.Load("Gameplay");
        // The layout stays hidden while the start sequence runs, so the sequence is ended at once
        // before a control is pressed.
        race.hud.CompletePrewarm();
        Frames(5);
        var layout = race.hud.uiControl!.GetComponent<HudControlStyle>()!;
        var car = race.car;

        // These three are expected in every style. Steering arrows and gear buttons are added only
        // for the style that has them, since Hold would find no button to point at in the other
        // layouts.
        var controls = new List<Control> { Control.Throttle, Control.Brake, Control.Handbrake };
        if (style == Settings.ControlStyle.Arrows) controls.AddRange(new[] { Control.Left, Control.Right });
        if (style == Settings.ControlStyle.TiltAndManualGears) controls.AddRange(new[] { Control.GearUp, Control.GearDown });

        foreach (var control in controls)
        {
            Hold(layout, control, device, true);
            // Four frames let the input travel to the car. The 0.2 threshold accepts an analogue
            // value that is still building up, while the check after release demands exactly 0, so
            // an input that lingers fails before the next control is tried.
            Frames(4);
            Assert.True(Reads(car, control) > 0.2f, $"{style}/{device}: {control} not held ({Reads(car, control)})");
            Hold(layout, control, device, false);
            Frames(4);
            Assert.True(Reads(car, control) == 0f, $"{style}/{device}: {control} still held after release ({Reads(car, control)})");
        }
    }

    /// <summary>
    /// Flags become 1 or 0 so that one threshold serves both analogue and on/off inputs.
    /// </summary>
    static float Reads(MobileCarController car, Control control) => control switch
    {
        Control.Throttle => car.throttleInput,
        Control.Brake => car.brakeButtonState,
        Control.Handbrake => car.handbrakeInput,
        Control.Left => car.turnLeftArrowState ? 1f : 0f,
        Control.Right => car.turnRightArrowState ? 1f : 0f,
        Control.GearUp => car.gearUp ? 1f : 0f,
        _ => car.gearDown ? 1f : 0f,
    };

    /// <summary>
    /// Releasing sends the same event with down false, so a control must be released on the device
    /// that pressed it.
    /// </summary>
    static void Hold(HudControlStyle layout, Control control, Device device, bool down)
    {
        switch (device)
        {
            case Device.Keys:
                Input.SetKey(control switch
                {
                    Control.Throttle => KeyCode.W,
                    Control.Brake => KeyCode.DownArrow,
                    Control.Handbrake => KeyCode.Space,
                    Control.Left => KeyCode.A,
                    Control.Right => KeyCode.RightArrow,
                    Control.GearUp => KeyCode.E,
                    _ => KeyCode.LeftControl,
                }, down);
                break;
            case Device.Pad:
                switch (control)
                {
                    // Axes have no up event, so release means writing 0. Left and right share
                    // LeftX and would overwrite each other if held together; 0.9 shows that
                    // steering right does not need full deflection.
                    case Control.Throttle: Input.SetAxis(GamepadAxis.RightTrigger, down ? 1f : 0f); break;
                    case Control.Left: Input.SetAxis(GamepadAxis.LeftX, down ? -1f : 0f); break;
                    case Control.Right: Input.SetAxis(GamepadAxis.LeftX, down ? 0.9f : 0f); break;
                    default:
                        Input.SetButton(control switch
                        {
                            Control.Brake => GamepadButton.LeftTrigger,
                            Control.Handbrake => GamepadButton.West,
                            Control.GearUp => GamepadButton.RightShoulder,
                            _ => GamepadButton.LeftShoulder,
                        }, down);
                        break;
                }
                break;
            default:
                // A layout may offer a slider instead of a throttle button, so the slider is the
                // fallback when the button is null. The cast gives the two different types a
                // common one for the ?? operator.
                Component target = control switch
                {
                    Control.Throttle => (Component?)layout.control_ThrottleBtn ?? layout.control_ThrottleSlider!,
                    Control.Brake => layout.control_BrakeBtn!,
                    Control.Handbrake => layout.control_HandbrakeBtn!,
                    Control.Left => layout.control_TurnLeft!,
                    Control.Right => layout.control_TurnRight!,
                    Control.GearUp => layout.control_GearUpBtn!,
                    _ => layout.control_GearDownBtn!,
                };
                // The pointer has to be over the control before the button goes down, or the press
                // would land wherever the mouse was last.
                Input.mousePosition = HudFixture.ScreenCentre(target);
                Input.SetMouseButton(0, down);
                break;
        }
    }

    /// <summary>
    /// Saved values outside the layouts, such as 7 and -1, fall back to layout 0. Tilt steering is
    /// off only for layout 2, the one with steering arrows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(7, 0, true)]
    [InlineData(-1, 0, true)]
    public void TheSavedStyleChoosesTheLayoutAndWhetherTheTiltSteers(int saved, int panel, bool tilt)
    {
        SettingsStore.SetInt(Settings.ControlStyleKey, saved);
        var f = new HudFixture();
        for (int i = 0; i < f.hud.uiControlStyles.Length; i++)
            Assert.Equal(i == panel, f.hud.uiControlStyles[i]!.gameObject.activeSelf);
        Assert.Same(f.hud.uiControlStyles[panel]!.gameObject, f.hud.uiControl);
        Assert.Equal(tilt, MobileCarController.useAccelerometer);

        // the car template is handed exactly the chosen layout's controls, empty ones as empty
        var template = new GameObject("Template").AddComponent<MobileCarController>();
        // The template starts with an arrow button from layout 2, so for the other layouts the
        // assignment must overwrite it with null; merely skipping empty controls would leave it
        // behind and fail below.
        template.turnLeftButton = f.hud.uiControlStyles[2]!.control_TurnLeft;
        f.hud.AssignControlToCar(template);
        var layout = f.hud.uiControlStyles[panel]!;
        Assert.Same(layout.control_ThrottleBtn, template.throttleButton);
        Assert.Same(layout.control_ThrottleSlider, template.throttle_Slider);
        Assert.Same(layout.control_TurnLeft, template.turnLeftButton);
        Assert.Same(layout.control_GearUpBtn, template.gearUpButton);
        Assert.Same(layout.control_BrakeBtn, template.brakeButton);
        Assert.NotNull(template.brakeButton);
        Assert.Equal(panel == 2, template.turnLeftButton != null);
        Assert.Equal(panel == 3, template.gearDownButton != null);
    }

    [Theory]
    [InlineData(Settings.ControlStyle.TiltAndBtn, true)]
    [InlineData(Settings.ControlStyle.TiltAndManualGears, false)]
    public void OnlyTheManualLayoutLeavesTheGearboxManualOnceTheCounterHasRun(Settings.ControlStyle style, bool automatic)
    {
        SettingsStore.SetInt(Settings.ControlStyleKey, (int)style);
        var race = TrackRace.Prepare();
        race.Load("Gameplay");
        // Starts the gearbox in the opposite mode to the expected one, so the test passes only if
        // finishing the start sequence really sets it. For TiltAndBtn it goes from manual to
        // automatic.
        race.car.drivetrain!.automatic = !automatic;
        race.hud.CompletePrewarm();
        Assert.Equal(automatic, race.car.drivetrain.automatic);
    }
}
