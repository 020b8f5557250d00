/*
 * Covers moving between GenericPanels with SwitchTo and the back key, and how the pause panel
 * stops and restores game time. The early tests build bare panels, while the later ones take the
 * race and pause panels from a HudFixture. All of them revolve around the static
 * GenericPanel.CurrentPanel, so a frame runs after setup to let the active panel become current
 * before anything is switched or pressed.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class PanelTests : GameTest
{
    /// <summary>
    /// Panels that serve as a destination are created inactive, so that SwitchTo is what shows them
    /// and they do not compete to be the current panel at the start.
    /// </summary>
    static T Panel<T>(string name, bool popup = false, bool active = true) where T : GenericPanel, new()
    {
        var go = new GameObject(name);
        var p = go.AddComponent<T>();
        p.isPopup = popup;
        go.SetActive(active);
        return p;
    }

    /// <summary>
    /// The tap is only acted on when a frame runs, so the result can be checked as soon as this
    /// returns.
    /// </summary>
    static void PressBack()
    {
        Input.TapKey(KeyCode.Escape);
        Frames(1);
    }

    [Fact]
    public void GoingThereAndBackHidesShowsAndSwapsTheCurrentPanel()
    {
        var a = Panel<GenericPanel>("A");
        var b = Panel<GenericPanel>("B", active: false);
        Frames(1);
        Assert.Same(a, GenericPanel.CurrentPanel);

        a.SwitchTo(b);
        Assert.False(a.gameObject.activeSelf);
        Assert.True(b.gameObject.activeSelf);
        // The new panel is active but still fully transparent, because its fade starts at zero and
        // no frame has run since the switch.
        Assert.Equal(0f, b.canvasGroup!.alpha);
        Assert.Same(a, b.BackPanel);
        Frames(5);

        PressBack();
        Assert.False(b.gameObject.activeSelf);
        Assert.True(a.gameObject.activeSelf);
        Assert.Same(a, GenericPanel.CurrentPanel);
        // A had nowhere to go back to: a second back returns to B
        Assert.Same(b, a.BackPanel);
        Frames(1);
        PressBack();
        Assert.Same(b, GenericPanel.CurrentPanel);
        Assert.True(b.gameObject.activeSelf);
    }

    /// <summary>
    /// For a popup, SwitchTo leaves the caller active underneath, so going back only has to hide
    /// the popup and make the caller current again.
    /// </summary>
    [Fact]
    public void APopupOpensOverItsCallerAndBackLeavesTheCallerAsItWas()
    {
        var a = Panel<GenericPanel>("A");
        var popup = Panel<GenericPanel>("Popup", popup: true, active: false);
        Frames(1);
        a.SwitchTo(popup);
        Assert.True(a.gameObject.activeSelf);
        Frames(2);
        PressBack();
        Assert.True(a.gameObject.activeSelf);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Same(a, GenericPanel.CurrentPanel);
    }

    [Fact]
    public void ANonClosingPanelIgnoresBackAndABackButtonRunsAfterGoingBack()
    {
        var a = Panel<GenericPanel>("A");
        var fixedPanel = Panel<GenericPanelNonClose>("Fixed", active: false);
        Frames(1);
        a.SwitchTo(fixedPanel);
        Frames(2);
        PressBack();
        Assert.Same(fixedPanel, GenericPanel.CurrentPanel);
        Assert.True(fixedPanel.gameObject.activeSelf);

        var b = Panel<GenericPanel>("B", active: false);
        var clicks = new List<GenericPanel?>();
        var button = new GameObject("Back").AddComponent<Button>();
        // Records which panel is current at the moment of the click. A list holding just A proves
        // both that the button ran once and that the panels had already changed by then.
        button.onClick.AddListener(() => clicks.Add(GenericPanel.CurrentPanel));
        b.backButtonFunc = button;
        // The fixed panel refused to close, so A is still hidden and not current; both are put
        // right by hand before the second half.
        a.gameObject.SetActive(true);
        GenericPanel.CurrentPanel = a;
        a.SwitchTo(b);
        Frames(2);
        PressBack();
        Assert.Equal(new GenericPanel?[] { a }, clicks);
    }

    [Fact]
    public void PanelsFadeInOverAQuarterSecondOfRealTimeEvenWhilePaused()
    {
        var a = Panel<GenericPanel>("A");
        var b = Panel<GenericPanel>("B", active: false);
        Frames(1);
        Time.timeScale = 0f;
        a.SwitchTo(b);
        // Six frames of 0.025 make 0.15 seconds, and 0.15 / 0.25 is an alpha of 0.6. Five more
        // reach 0.275 seconds, past the end of the fade, where alpha must stop at 1. With
        // timeScale at 0, only unscaled time can drive this.
        Frames(6, 0.025f);
        Assert.Equal(0.6f, b.canvasGroup!.alpha, 3);
        Frames(5, 0.025f);
        Assert.Equal(1f, b.canvasGroup.alpha);
    }

    [Fact]
    public void EscapePausesTheRaceAndBringsItBackWithTheTimeScaleItHad()
    {
        var f = new HudFixture();
        var race = f.hud.nonControlUI!.transform.parent!.GetComponent<GenericPanel>()!;
        // The pause panel is the race panel's BackPanel, so pausing is simply going back from the
        // race.
        var pause = race.BackPanel!;
        Frames(1);
        Assert.Same(race, GenericPanel.CurrentPanel);

        // The second pass at 0.8 shows that resuming restores the remembered scale; a plain reset
        // to 1 would pass the first round only.
        foreach (float scale in new[] { 1f, 0.8f })
        {
            Time.timeScale = scale;
            PressBack();
            Assert.True(pause.gameObject.activeSelf);
            Assert.False(race.gameObject.activeSelf);
            Assert.Equal(0f, Time.timeScale);
            Frames(3);
            Assert.True(pause.gameObject.activeSelf); // the press that opened it did not also close it

            PressBack();
            Assert.False(pause.gameObject.activeSelf);
            Assert.True(race.gameObject.activeSelf);
            Assert.Equal(scale, Time.timeScale);
            Frames(2);
        }

        // the resume button does what the back key does
        PressBack();
        pause.transform.Find("Card/ResumeButton")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(race.gameObject.activeSelf);
        // The 0.8 comes from the last pass of the loop, which was the scale in force when this
        // pause began.
        Assert.Equal(0.8f, Time.timeScale);
    }

    [Fact]
    public void LosingFocusDuringTheRacePausesItButNotWhenAnotherPanelIsCurrent()
    {
        var f = new HudFixture();
        var race = f.hud.nonControlUI!.transform.parent!.GetComponent<GenericPanel>()!;
        var pause = race.BackPanel!;
        Frames(1);
        EngineLoop.NotifyFocus(false);
        Assert.True(pause.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        // Regaining focus does not resume the race, which stays paused behind the panel.
        EngineLoop.NotifyFocus(true);
        Assert.True(pause.gameObject.activeSelf);

        EngineLoop.NotifyFocus(false); // the pause panel is current now: nothing changes
        Assert.True(pause.gameObject.activeSelf);
        Assert.False(race.gameObject.activeSelf);
    }

    [Fact]
    public void TheFinishScreenTakesTheBackKeyWithoutClosing()
    {
        var f = new HudFixture();
        Frames(1);
        // Showing the finish screen also has to make its panel current, which is what takes the
        // keys away from the race panel.
        f.hud.ShowFinishScreen(false, true);
        Frames(1);
        Assert.Same(f.hud.levelFinishScreen!.GetComponent<GenericPanel>(), GenericPanel.CurrentPanel);
        Input.TapKey(KeyCode.P); // the pause key binding is on the hidden HUD
        Frames(2);
        Assert.True(f.hud.levelFinishScreen.activeSelf);
        // Opening the pause panel would have set the scale to 0, so a running clock shows that the
        // key did not reach it.
        Assert.NotEqual(0f, Time.timeScale);
    }
}
