/*
 * Checks Toggle and ToggleGroup: which toggles end up on, and which changes are reported in what
 * order. The constructor builds four toggles in one group, and each appends its index and new
 * state to the shared changes list. Tests that switch a toggle on as preparation clear that list
 * before the step they measure.
 */
namespace Sideways.Engine.Tests.ui;

public class ToggleTests : UiTest
{
    readonly ToggleGroup group;
    readonly Toggle[] toggles = new Toggle[4];
    readonly List<string> changes = new();

    public ToggleTests()
    {
        group = Place(canvas.transform, "styles", 0, 0, 1280, 100).gameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < toggles.Length; i++)
        {
            var rt = Place(group.transform, "style" + i, 100 + i * 100, 20, 60, 60);
            rt.gameObject.AddComponent<Image>();
            var check = Place(rt, "check", 10, 10, 40, 40).gameObject.AddComponent<Image>();
            var t = rt.gameObject.AddComponent<Toggle>();
            t.graphic = check;
            t.group = group;
            // The handler needs its own copy, because the loop variable is shared and would read 4
            // by the time a toggle changes.
            int id = i;
            t.onValueChanged.AddListener(on => changes.Add($"{id}:{(on ? "on" : "off")}"));
            toggles[i] = t;
        }
    }

    [Fact]
    public void SwitchingOneOnSwitchesTheOthersOffAndReportsBoth()
    {
        toggles[1].isOn = true;
        changes.Clear();
        Click(330, 50); // toggle 2
        Assert.Equal(new[] { false, false, true, false }, Array.ConvertAll(toggles, t => t.isOn));
        Assert.Equal(new[] { "1:off", "2:on" }, changes);
        Assert.True(toggles[2].graphic!.enabled);
        Assert.False(toggles[1].graphic!.enabled);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheLastToggleOnStaysOnUnlessTheGroupAllowsNone(bool allowSwitchOff, bool stillOn)
    {
        group.allowSwitchOff = allowSwitchOff;
        toggles[0].isOn = true;
        changes.Clear();

        // The point also lies over the check mark, a child image of the toggle.
        Click(130, 50);
        Assert.Equal(stillOn, toggles[0].isOn);
        // Setting the property obeys the same rule as the click. Where the click already switched
        // it off, this changes nothing and adds no second report.
        toggles[0].isOn = false;
        Assert.Equal(stillOn, toggles[0].isOn);
        Assert.Equal(stillOn ? Array.Empty<string>() : new[] { "0:off" }, changes);
    }

    [Fact]
    public void AllOffThenOneOnLeavesExactlyThatOneOn()
    {
        // the settings panel's refresh: switch every style toggle off, then the saved one on
        toggles[3].isOn = true;
        changes.Clear();
        // The list comes out the same whether toggle 3 goes off here or only when toggle 1 comes
        // on.
        foreach (var t in toggles) t.isOn = false;
        toggles[1].isOn = true;

        Assert.Equal(new[] { false, true, false, false }, Array.ConvertAll(toggles, t => t.isOn));
        Assert.Equal(new[] { "3:off", "1:on" }, changes);
        Assert.Same(toggles[1], group.ActiveToggle());
    }

    [Fact]
    public void WithoutAGroupAToggleFlipsOnEveryClickAndSilentSetsDoNotReport()
    {
        var solo = toggles[0];
        solo.group = null;
        Click(130, 50);
        Click(130, 50);
        Click(130, 50);
        // This does change the state, but the list keeps just the three entries from the clicks.
        solo.SetIsOnWithoutNotify(false);
        Assert.False(solo.isOn);
        Assert.Equal(new[] { "0:on", "0:off", "0:on" }, changes);
    }
}
