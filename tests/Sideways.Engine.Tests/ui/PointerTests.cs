/*
 * Checks which control receives the mouse and what a press, release, hover or drag does to it. The
 * tests place overlapping graphics at known canvas positions, drive the pointer with the UiTest
 * helpers and compare click counts, tints or positions. Hit order, masks, canvas groups and scroll
 * lists each get a case where a click must reach one control and miss another.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.ui;

public class PointerTests : UiTest
{
    [Fact]
    public void AClickThatStartsAndEndsOnAButtonFiresItOnce()
    {
        var button = NewButton("ok", 100, 100);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The press alone only marks the button as pressed. The click is counted at the release,
        // and only if both happen on the same button.
        Press(150, 120);
        Assert.Equal(0, clicks);
        Assert.True(button.isPressed);
        Release(150, 120);
        Assert.Equal(1, clicks);
        Assert.False(button.isPressed);

        // pressed on the button, let go elsewhere: no click
        Press(150, 120);
        Release(400, 400);
        Assert.Equal(1, clicks);

        // pressed elsewhere, let go on the button: no click either
        Press(400, 400);
        Release(150, 120);
        Assert.Equal(1, clicks);

        // a click shorter than a frame still counts, once
        MouseTo(150, 120);
        // The button goes down and up before any frame runs. The second frame shows that the tap
        // is not counted again.
        Input.TapMouseButton(0);
        Frames(2);
        Assert.Equal(2, clicks);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void TheTopmostGraphicTakesTheHit()
    {
        var below = NewButton("below", 100, 100, 200, 100);
        var above = NewButton("above", 150, 120, 100, 40); // created later, drawn on top
        int belowClicks = 0, aboveClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        above.onClick.AddListener(() => aboveClicks++);

        // (200, 140) lies inside both buttons, while (110, 110) is only inside the larger one, so
        // each should get one click.
        Click(200, 140);
        Click(110, 110);
        Assert.Equal((1, 1), (belowClicks, aboveClicks));

        // a plain image on top that does not take the pointer lets the click through
        var overlay = Place(canvas.transform, "overlay", 0, 0, 1280, 720).gameObject.AddComponent<Image>();
        overlay.raycastTarget = false;
        Click(200, 140);
        Assert.Equal(2, aboveClicks);

        // one that does take it blocks everything below
        overlay.raycastTarget = true;
        Click(200, 140);
        Assert.Equal((1, 2), (belowClicks, aboveClicks));
        // The overlay has no click handler, yet it still counts as something under the pointer.
        Assert.True(EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void ACanvasWithAHigherSortOrderIsOnTopWhateverItsCreationOrder()
    {
        var popup = NewCanvas("popup", 10);
        var under = NewButton("under", 100, 100);
        var over = NewButton("over", 100, 100, parent: popup.transform);
        int underClicks = 0, overClicks = 0;
        under.onClick.AddListener(() => underClicks++);
        over.onClick.AddListener(() => overClicks++);

        Click(120, 120);
        Assert.Equal((0, 1), (underClicks, overClicks));

        // The pop-up canvas was created later, so only its sort order can put it beneath the other
        // one. The change takes effect on a canvas already in use.
        popup.sortOrder = -1;
        Click(120, 120);
        Assert.Equal((1, 1), (underClicks, overClicks));
    }

    [Fact]
    public void HoverChangesTheButtonsLookAndPressDeepensIt()
    {
        var button = NewButton("b", 100, 100);
        var image = button.GetComponent<Image>()!;
        button.colors.highlightedColor = new Color(1f, 0.5f, 0.5f);
        button.colors.pressedColor = new Color(0.2f, 0.2f, 0.2f);
        button.colors.selectedColor = new Color(0.5f, 1f, 0.5f);
        // Without a fade the tint jumps to its target, so reading it one frame later gives the
        // exact colour and not a blend.
        button.colors.fadeDuration = 0f;

        Frames(1);
        Assert.Equal(Color.white, image.currentTint);
        MouseTo(120, 120);
        Frames(1);
        Assert.True(button.isHovered);
        Assert.Equal(button.colors.highlightedColor, image.currentTint);
        Press(120, 120);
        Frames(1);
        // The pointer is still over the button, so the pressed colour wins over the highlighted
        // one.
        Assert.Equal(button.colors.pressedColor, image.currentTint);
        // let go elsewhere: no longer hovered or pressed, but the click made it the menu's selection
        Release(600, 600);
        Frames(1);
        Assert.Equal(button.colors.selectedColor, image.currentTint);
        // Selection outlasts the release, so it has to be cleared before the normal white returns.
        EventSystem.SetSelected(null);
        Frames(1);
        Assert.Equal(Color.white, image.currentTint);
    }

    [Fact]
    public void HitsAreClippedByAMaskAndSkippedWhereAGroupLetsThePointerThrough()
    {
        var viewport = Place(canvas.transform, "viewport", 100, 100, 200, 100);
        viewport.gameObject.AddComponent<RectMask>();
        // The viewport covers y 100…200. This button's local y of 150 puts it at 250…290, so the
        // click at y = 270 is inside the button but outside the mask.
        var outside = NewButton("scrolled-out", 0, 150, 100, 40, viewport); // above the viewport's top edge
        var inside = NewButton("visible", 0, 10, 100, 40, viewport);
        int outsideClicks = 0, insideClicks = 0;
        outside.onClick.AddListener(() => outsideClicks++);
        inside.onClick.AddListener(() => insideClicks++);

        Click(150, 270);
        Click(150, 130);
        Assert.Equal((0, 1), (outsideClicks, insideClicks));

        var group = viewport.gameObject.AddComponent<CanvasGroup>();
        // The group sits on the parent, so its setting reaches the button inside it.
        group.blocksRaycasts = false;
        Click(150, 130);
        Assert.Equal(1, insideClicks);
    }

    [Fact]
    public void PointerDownAndUpTriggersPairUpEvenWhenThePointerLeaves()
    {
        var button = NewButton("throttle", 100, 100);
        var trigger = button.gameObject.AddComponent<EventTrigger>();
        var events = new List<string>();
        trigger.Add(EventTriggerType.PointerDown, _ => events.Add("down"));
        trigger.Add(EventTriggerType.PointerUp, _ => events.Add("up"));

        Press(120, 120);
        MouseTo(700, 500);
        // Several frames away from the button show that leaving it does not raise the up event.
        // Only the release does, and it goes to the object that was pressed.
        Frames(3);
        Assert.Equal(new[] { "down" }, events);
        Release(700, 500);
        Assert.Equal(new[] { "down", "up" }, events);
    }

    [Fact]
    public void DraggingAListTakesThePressAwayFromTheButtonUnderIt()
    {
        var view = Place(canvas.transform, "view", 100, 100, 200, 200);
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Place(view, "content", 0, 0, 200, 600, anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        scroll.content = content;
        scroll.horizontal = false;
        var item = NewButton("item", 0, -60, 200, 60, content);
        // Moving the anchors to the top left makes the −60 count from the content's top at y =
        // 300, so the item covers 240…300.
        item.GetComponent<RectTransform>()!.anchorMin = item.GetComponent<RectTransform>()!.anchorMax = new Vector2(0, 1);
        int clicks = 0;
        item.onClick.AddListener(() => clicks++);
        Frames(1);
        float topBefore = content.canvasBounds.yMax;

        // pulling the list up by 40 units shows what lies below
        Press(150, 270);
        // The drag is made in two steps of 20. The content must follow the full 40, so none of the
        // travel may be lost before scrolling starts.
        MouseTo(150, 290);
        Frames(1);
        MouseTo(150, 310);
        Frames(1);
        Release(150, 310);

        Assert.Equal(0, clicks);
        Assert.False(item.isPressed);
        Assert.Equal(topBefore + 40f, content.canvasBounds.yMax, 1);

        Click(150, 290); // the item moved up to 280…340; a press without a drag still clicks it
        Assert.Equal(1, clicks);
    }
}
