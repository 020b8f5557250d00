/*
 * Checks that a disabled button or toggle reacts to no form of input, whether it is disabled
 * itself or through a parent CanvasGroup. Each case first runs the activation with everything
 * enabled, which proves that the input does reach the controls, then blocks them and repeats it.
 * Button clicks, pointer downs and pointer ups share one counter, so a single leaked event fails
 * the test.
 */
namespace Sideways.Engine.Tests.ui;

public class InteractableTests : UiTest
{
    public enum Blocker { ButtonFlag, ParentGroup }

    public enum Activation { MouseClick, BoundKey, EnterWhileSelected }

    /// <summary>
    /// Pairs each blocker with each activation, giving 2 × 3 = 6 cases; a new enum value joins the
    /// matrix by itself.
    /// </summary>
    public static TheoryData<Blocker, Activation> Cases()
    {
        var data = new TheoryData<Blocker, Activation>();
        foreach (var b in Enum.GetValues<Blocker>())
        foreach (var a in Enum.GetValues<Activation>())
            data.Add(b, a);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ANonInteractableControlNeverFires(Blocker blocker, Activation activation)
    {
        var panel = Place(canvas.transform, "panel", 0, 0, 1280, 720);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var button = NewButton("b", 100, 100, parent: panel);
        var trigger = button.gameObject.AddComponent<EventTrigger>();
        button.gameObject.AddComponent<KeyBindings>().Bind(KeyCode.W);
        int fired = 0;
        button.onClick.AddListener(() => fired++);
        trigger.Add(EventTriggerType.PointerDown, _ => fired++);
        trigger.Add(EventTriggerType.PointerUp, _ => fired++);
        var toggle = NewToggle(panel, 300, 100);
        toggle.gameObject.AddComponent<KeyBindings>().Bind(KeyCode.W);

        // the same activation works while the controls are interactable
        Activate(activation, button);
        // One click, one pointer down and one pointer up. Each activation must add up to exactly
        // these three.
        Assert.Equal(3, fired);
        // Enter goes only to the selected button, so the toggle stays off in that case.
        Assert.True(toggle.isOn || activation == Activation.EnterWhileSelected);

        fired = 0;
        bool toggleBefore = toggle.isOn;
        if (blocker == Blocker.ButtonFlag) { button.interactable = false; toggle.interactable = false; }
        else group.interactable = false;
        Activate(activation, button);
        // Aims at the toggle, which covers 300 to 340 across, so even the Enter case tries to flip
        // it while blocked.
        Click(320, 120);

        Assert.Equal(0, fired);
        Assert.Equal(toggleBefore, toggle.isOn);
        Assert.Equal(Selectable.State.Disabled, button.currentState);
    }

    void Activate(Activation how, Button button)
    {
        switch (how)
        {
            case Activation.MouseClick:
                Click(120, 120);
                Click(320, 120);
                break;
            case Activation.BoundKey:
                Tap(KeyCode.W);
                break;
            case Activation.EnterWhileSelected:
                EventSystem.SetSelected(button);
                Tap(KeyCode.Return);
                // Enter clicks without a press, so the trigger's pair is counted by a mouse press
                Press(120, 120);
                // Letting go outside the button still raises its pointer up but no click, so the
                // total stays at three with the click from Enter.
                Release(700, 700);
                break;
        }
    }

    Toggle NewToggle(Transform parent, float x, float y)
    {
        var rt = Place(parent, "toggle", x, y, 40, 40);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Toggle>();
    }
}
