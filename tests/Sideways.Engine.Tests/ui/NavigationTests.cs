/*
 * Checks how arrow keys, Enter and gamepad buttons move the selection and click controls. Each
 * test starts from a known layout of buttons, feeds key or pad input through the UiTest helpers,
 * and reads EventSystem.currentSelected or the recorded clicks. The grid class builds its buttons
 * in the constructor, which xUnit runs anew for each test, so the clicks list starts empty. The
 * pop-up class builds its own smaller layout to check what a covering image does to navigation.
 */
namespace Sideways.Engine.Tests.ui;

public class NavigationTests : UiTest
{
    // a 2×2 grid: a b on the top row, c d below; e far to the right of b
    readonly Button a, b, c, d, e;
    readonly List<string> clicks = new();

    public NavigationTests()
    {
        a = Grid("a", 100, 500);
        b = Grid("b", 300, 500);
        c = Grid("c", 100, 300);
        d = Grid("d", 300, 300);
        e = Grid("e", 1000, 520);
    }

    Button Grid(string name, float x, float y)
    {
        var btn = NewButton(name, x, y);
        // Recording names rather than a count shows which button fired and in what order.
        btn.onClick.AddListener(() => clicks.Add(name));
        return btn;
    }

    [Fact]
    public void ArrowsMoveTheSelectionToTheNearestControlInThatDirection()
    {
        Tap(KeyCode.DownArrow);
        Assert.Same(a, EventSystem.currentSelected); // nothing selected: the first press picks the top-left control
        Tap(KeyCode.RightArrow);
        Assert.Same(b, EventSystem.currentSelected);
        Tap(KeyCode.DownArrow);
        Assert.Same(d, EventSystem.currentSelected);
        Tap(KeyCode.LeftArrow);
        Assert.Same(c, EventSystem.currentSelected);
        Tap(KeyCode.LeftArrow); // nothing further left: stays
        Assert.Same(c, EventSystem.currentSelected);

        // The pad button is down for one whole frame and up for the next, so the press is seen
        // once and moves the selection from c up to a.
        Input.SetButton(GamepadButton.DpadUp, true);
        Frames(1);
        Input.SetButton(GamepadButton.DpadUp, false);
        Frames(1);
        Assert.Same(a, EventSystem.currentSelected);
    }

    [Fact]
    public void EnterOrThePadsSouthButtonClicksTheSelectedControl()
    {
        b.Select();
        Tap(KeyCode.Return);
        Input.TapButton(GamepadButton.South);
        Frames(1);
        // One entry comes from the key and one from the pad, so neither fires twice.
        Assert.Equal(new[] { "b", "b" }, clicks);
    }

    [Fact]
    public void NonInteractableControlsAreSkipped()
    {
        a.Select();
        b.interactable = false;
        d.interactable = false;
        Tap(KeyCode.RightArrow);
        // With b out of play the search goes on to e, although e lies 900 units away and 20 units
        // above the row.
        Assert.Same(e, EventSystem.currentSelected);
    }

    [Fact]
    public void AnExplicitLinkOverridesTheNearestControlUnlessItCannotBeReached()
    {
        a.selectOnRight = e;
        a.Select();
        Tap(KeyCode.RightArrow);
        Assert.Same(e, EventSystem.currentSelected);

        // The link still points at e, but an inactive target is passed over and the nearest
        // control to the right is used.
        e.gameObject.SetActive(false);
        a.Select();
        Tap(KeyCode.RightArrow);
        Assert.Same(b, EventSystem.currentSelected);
    }

    [Fact]
    public void AHeldArrowRepeatsAfterADelay()
    {
        // Extra buttons 200 units apart give every repeat a new target, so the selected one tells
        // how many steps were taken.
        var row = new[] { a, b, Grid("f", 500, 500), Grid("g", 700, 500), Grid("h", 900, 500) };
        a.Select();
        Key(KeyCode.RightArrow, true, frames: 1);
        Assert.Same(b, EventSystem.currentSelected);
        Frames(15); // 0.32 s: before the repeat delay
        Assert.Same(b, EventSystem.currentSelected);
        Frames(8); // 0.48 s: one repeat, the next is due 0.12 s after it
        Assert.Same(row[2], EventSystem.currentSelected);
        // This brings the hold to 32 frames, 0.64 s in all, by which time exactly two repeats have
        // happened.
        Frames(8);
        Assert.Same(row[3], EventSystem.currentSelected);
        Key(KeyCode.RightArrow, false);
    }

    [Fact]
    public void ASelectedSliderTakesLeftAndRightButNotUpAndDown()
    {
        // The slider sits between the two rows, so Down has a control to reach while Right has to
        // stay with the slider.
        var rt = Place(canvas.transform, "volume", 80, 400, 300, 30);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.keyStep = 0.25f;
        slider.Select();
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.RightArrow);
        // Two presses of 0.25 each from a start of 0.
        Assert.Equal(0.5f, slider.value, 3);
        Assert.Same(slider, EventSystem.currentSelected);
        Tap(KeyCode.DownArrow);
        Assert.Same(c, EventSystem.currentSelected);
    }

    [Fact]
    public void EscapeIsLeftToTheGame()
    {
        a.Select();
        Tap(KeyCode.Escape);
        Assert.Same(a, EventSystem.currentSelected);
        Assert.Empty(clicks);
    }
}

public class PopupNavigationTests : UiTest
{
    [Fact]
    public void ArrowsStayInsideAPopupThatCoversThePanelBelow()
    {
        // These buttons stay active under the pop-up, so only its cover keeps the arrows away from
        // them. Without that rule the first press would pick a, the top-left control.
        var below = new[] { NewButton("a", 100, 500), NewButton("b", 300, 500), NewButton("c", 100, 100) };
        var dim = Place(canvas.transform, "popup", 0, 0, 1280, 720).gameObject.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.6f);
        var yes = NewButton("yes", 500, 300, parent: dim.transform);
        var no = NewButton("no", 700, 300, parent: dim.transform);

        Tap(KeyCode.DownArrow);
        Assert.Same(yes, EventSystem.currentSelected);
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.LeftArrow);
        Assert.Same(yes, EventSystem.currentSelected);
        Tap(KeyCode.RightArrow);
        Assert.Same(no, EventSystem.currentSelected);

        // once the pop-up closes the panel's controls are reachable again
        dim.gameObject.SetActive(false);
        // The selected button went inactive with its parent, so this press starts afresh at the
        // top-left control instead of moving down from the old one.
        Tap(KeyCode.DownArrow);
        Assert.Same(below[0], EventSystem.currentSelected);
        Tap(KeyCode.RightArrow);
        Assert.Same(below[1], EventSystem.currentSelected);
    }
}
