/*
 * Checks that bound keys and gamepad buttons act on controls as a pointer press does: down, hold,
 * up and click, or movement of a slider's value. Input is simulated and frames are advanced by
 * hand, and the triggers append to a shared list so that the order of events can be compared as
 * well as their number. xUnit creates a new instance for each test, so the list starts empty.
 */
namespace Sideways.Engine.Tests.ui;

public class KeyBindingTests : UiTest
{
    readonly List<string> events = new();

    /// <summary>
    /// Builds a button that logs its pointer down and up under its name. Keyboard and gamepad
    /// bindings can be mixed, and with no keys given the button answers only to the pointer.
    /// </summary>
    Button HoldControl(string name, float x, params KeyBinding[] keys)
    {
        var b = NewButton(name, x, 100);
        b.gameObject.AddComponent<KeyBindings>().Bind(keys);
        var trigger = b.gameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerDown, _ => events.Add(name + " down"));
        trigger.Add(EventTriggerType.PointerUp, _ => events.Add(name + " up"));
        return b;
    }

    [Fact]
    public void TwoControlsCanBeHeldAtOnceEachByItsOwnKey()
    {
        var throttle = HoldControl("throttle", 100, KeyCode.W, GamepadButton.RightTrigger);
        var left = HoldControl("left", 300, KeyCode.LeftArrow, GamepadButton.DpadLeft);

        Key(KeyCode.W, true);
        Input.SetButton(GamepadButton.DpadLeft, true);
        // SetButton only changes the input state; the press reaches the control when a frame runs.
        // Several frames also show that holding does not repeat the down event.
        Frames(5);
        Assert.True(throttle.isPressed && left.isPressed);
        Assert.Equal(new[] { "throttle down", "left down" }, events);

        Key(KeyCode.W, false);
        Assert.False(throttle.isPressed);
        Assert.True(left.isPressed);
        Input.SetButton(GamepadButton.DpadLeft, false);
        Frames(1);
        Assert.Equal(new[] { "throttle down", "left down", "throttle up", "left up" }, events);
    }

    [Fact]
    public void AControlWithSeveralKeysIsReleasedOnlyWhenTheLastOneIsLetGo()
    {
        var brake = HoldControl("brake", 100, KeyCode.S, KeyCode.DownArrow);
        int clicks = 0;
        brake.onClick.AddListener(() => clicks++);

        Key(KeyCode.S, true);
        Key(KeyCode.DownArrow, true);
        Key(KeyCode.S, false);
        // DownArrow still holds the brake, so letting go of S must neither release nor click it.
        // The whole overlap counts as one press and one click.
        Assert.True(brake.isPressed);
        Key(KeyCode.DownArrow, false);
        Assert.Equal(new[] { "brake down", "brake up" }, events);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ATapShorterThanAFrameStillPressesAndClicksOnce()
    {
        var gearUp = HoldControl("gear up", 100, KeyCode.E, GamepadButton.RightShoulder);
        int clicks = 0;
        gearUp.onClick.AddListener(() => clicks++);

        // The key goes down and up before any frame runs. The press must still show for one frame,
        // with the release following in the next, so the first check sees only the down event.
        Input.TapKey(KeyCode.E);
        Frames(1);
        Assert.Equal(new[] { "gear up down" }, events);
        Frames(1);
        Input.TapButton(GamepadButton.RightShoulder);
        Frames(2);
        Assert.Equal(new[] { "gear up down", "gear up up", "gear up down", "gear up up" }, events);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void AKeyAndTheMouseWorkTwoControlsTogether()
    {
        var throttle = HoldControl("throttle", 100, KeyCode.W);
        var right = HoldControl("right", 300);
        Key(KeyCode.W, true);
        Press(320, 120);
        Assert.True(throttle.isPressed && right.isPressed);
        // The mouse release must end only the press the mouse began; the throttle stays held by W.
        Release(320, 120);
        Assert.True(throttle.isPressed);
        Key(KeyCode.W, false);
        Assert.Equal(new[] { "throttle down", "right down", "right up", "throttle up" }, events);
    }

    [Fact]
    public void HidingAHeldControlReleasesIt()
    {
        var gas = HoldControl("gas", 100, KeyCode.W);
        Key(KeyCode.W, true);
        gas.gameObject.SetActive(false);
        // No frame runs between hiding and this check, so the release has to come from the
        // deactivation itself.
        Assert.Equal(new[] { "gas down", "gas up" }, events);
        // W is still down during these frames, and the hidden control must not be pressed again.
        Frames(3);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void TwoKeysDriveASliderUpAndDownAndHoldingThemCountsAsAPress()
    {
        var rt = Place(canvas.transform, "throttle slider", 100, 300, 300, 40);
        rt.gameObject.AddComponent<Image>();
        var slider = rt.gameObject.AddComponent<Slider>();
        var keys = rt.gameObject.AddComponent<KeyBindings>();
        keys.increase.Add(KeyCode.UpArrow);
        keys.decrease.Add(KeyCode.DownArrow);
        keys.valueSpeed = 2f; // the whole range in half a second
        keys.returnToMinimum = true;
        var trigger = rt.gameObject.AddComponent<EventTrigger>();
        float valueAtPress = -1f;
        trigger.Add(EventTriggerType.PointerDown, _ => { events.Add("down"); valueAtPress = slider.value; });
        trigger.Add(EventTriggerType.PointerUp, _ => events.Add("up"));

        // Ten frames of 0.02 s at a speed of 2 move the value by 0.4. The next 30 frames would
        // carry it to 1.6, so it stops at the maximum of 1.
        Key(KeyCode.UpArrow, true, frames: 10); // 0.2 s
        Assert.Equal(0.4f, slider.value, 2);
        Key(KeyCode.UpArrow, true, frames: 30);
        Assert.Equal(1f, slider.value);
        Key(KeyCode.UpArrow, false);
        Key(KeyCode.DownArrow, true, frames: 5);
        // The second UpArrow call continues the same hold and adds no event. Releasing the key
        // gives the "up", and DownArrow starts a new press.
        Assert.Equal(new[] { "down", "up", "down" }, events);
        // Each press overwrites this value, so it belongs to the DownArrow press: the slider had
        // already returned from 1 to its minimum.
        Assert.Equal(0f, valueAtPress);
        Key(KeyCode.DownArrow, false);
        Assert.Equal(0f, slider.value);
        // the arrows belonged to the slider: they did not move a menu selection
        Assert.Null(EventSystem.currentSelected);
    }

    [Fact]
    public void AWholeNumberSliderStepsOnceTheKeysMovementMakesAFullStep()
    {
        var rt = Place(canvas.transform, "gear", 100, 300, 300, 40);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.maxValue = 4f;
        slider.wholeNumbers = true;
        var keys = rt.gameObject.AddComponent<KeyBindings>();
        keys.increase.Add(KeyCode.E);
        // Speed is a share of the range per second: 0.5 × 4 = 2 steps.
        keys.valueSpeed = 0.5f; // 2 steps a second

        Key(KeyCode.E, true, frames: 20); // 0.4 s: 0.8 of a step
        // One frame moves only 0.04 of a step, so the fractions must add up across frames instead
        // of being lost to rounding. At 0.8 the value is still 0, which shows that a step needs
        // the full distance, not just more than half.
        Assert.Equal(0f, slider.value);
        Key(KeyCode.E, true, frames: 10); // 0.6 s: 1.2 steps
        Assert.Equal(1f, slider.value);
    }
}
