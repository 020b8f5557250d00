/*
 * Exercises the UiFactory helpers on the canvas that UiTest sets up. Each test builds an element
 * and places it with At or Inset. It then either compares canvas bounds or drives the mouse
 * through the real frame loop and reads the resulting state. Positions and expected values are in
 * canvas units, so each can be worked out from the placement numbers.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.ui;

public class UiFactoryTests : UiTest
{
    /// <summary>
    /// Compares each component within 0.01, because the bounds come from float layout arithmetic.
    /// </summary>
    static void AssertBounds(Rect expected, Rect actual) =>
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f &&
                    MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");

    [Fact]
    public void PlacementHelpersAnchorAndInsetElements()
    {
        // The anchor corner also serves as the pivot: the right edge is 1280 - 20 = 1260, less the
        // width 200 gives x = 1060, and 720 - 10 - 80 gives y = 630.
        var corner = UiFactory.Panel(canvas.transform, "corner").At(Vector2.One, new Vector2(-20, -10), new Vector2(200, 80));
        AssertBounds(new Rect(1060, 630, 200, 80), corner.rectTransform.canvasBounds);
        // The insets run left, bottom, right, top: x = 1060 + 10, y = 630 + 5, width = 200 - 10 -
        // 30, height = 80 - 5 - 15.
        var inner = UiFactory.Panel(corner.transform, "inner").Inset(10, 5, 30, 15);
        AssertBounds(new Rect(1070, 635, 160, 60), inner.rectTransform.canvasBounds);
    }

    [Fact]
    public void AFactoryButtonClicksThroughItsCaptionAndKeepsItsSceneBinding()
    {
        int clicks = 0, runtime = 0;
        var button = UiFactory.Button(canvas.transform, "play", "Play", () => clicks++).At(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 60));
        button.onClick.AddListener(() => runtime++);
        Click(200, 130); // on the caption
        // Removes the runtime listener only. The action given to the factory survives, so the
        // second click raises clicks to 2 and leaves runtime at 1.
        button.onClick.RemoveAllListeners();
        Click(200, 130);
        Assert.Equal((2, 1), (clicks, runtime));
        Assert.Equal("Play", button.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void AFactoryToggleFlipsFromItsCaptionAndShowsItsCheckMark()
    {
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var a = UiFactory.Toggle(canvas.transform, "a", "Tilt", isOn: true, group: group).At(Vector2.Zero, new Vector2(100, 300), new Vector2(300, 40));
        var b = UiFactory.Toggle(canvas.transform, "b", "Arrows", group: group).At(Vector2.Zero, new Vector2(100, 200), new Vector2(300, 40));
        Frames(1);
        Assert.True(a.graphic!.enabled);
        Assert.False(b.graphic!.enabled);

        Click(300, 220); // on b's caption, right of the box
        // The shared group allows one choice here, so switching b on also switches a off without a
        // click on it.
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Assert.True(b.graphic.enabled);
        Assert.False(a.graphic.enabled);
    }

    [Fact]
    public void AFactorySliderFollowsThePointerAlongItsTrack()
    {
        var slider = UiFactory.Slider(canvas.transform, "volume", 0, 10, 2, wholeNumbers: true)
            .At(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 30));
        Frames(1);
        Assert.Equal(0.2f, slider.fillRect!.anchorMax.X, 3);
        Press(400, 115);
        Release(400, 115);
        // The handle below ends at 0.8, not at the pointer's 0.75, because it follows the rounded
        // value.
        Assert.Equal(8f, slider.value); // 300 of 400 units, rounded
        Assert.Equal(0.8f, slider.handleRect!.anchorMin.X, 3);
    }

    [Fact]
    public void AFactoryListScrollsItsEntriesAndItsBarShowsTheVisibleShare()
    {
        var list = UiFactory.ScrollList(canvas.transform, "tracks", out var content, spacing: 0)
            .At(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 316)); // viewport 300 high
        for (int i = 0; i < 10; i++)
        {
            var entry = UiFactory.Button(content, "track" + i, "Track " + i);
            entry.rectTransform.sizeDelta = new Vector2(0, 60);
        }
        Frames(2);
        Assert.Equal(600f, content.canvasBounds.height, 1);
        // The bar size is the viewport over the content: 300 / 600.
        Assert.Equal(0.5f, list.verticalScrollbar!.size, 3);

        MouseTo(250, 250);
        Input.mouseScrollDelta = -3f;
        Frames(2);
        // Position 1 is the top. Three notches move 120 units, 40 each, out of the 600 - 300 = 300
        // that can scroll, which leaves 0.6.
        Assert.Equal(1f - 120f / 300f, list.verticalNormalizedPosition, 3);
        Assert.Equal(list.verticalNormalizedPosition, list.verticalScrollbar.value, 3);
    }
}
