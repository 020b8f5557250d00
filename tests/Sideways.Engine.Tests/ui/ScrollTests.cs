using System.Numerics;

namespace Sideways.Engine.Tests.ui;

public class ScrollTests : UiTest
{
    readonly ScrollRect scroll;
    readonly RectTransform view, content;
    readonly Scrollbar bar;

    public ScrollTests()
    {
        // a 200-high viewport over a 1000-high list of championship buttons, with a scroll bar beside it
        view = Place(canvas.transform, "view", 100, 100, 300, 200);
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask>();
        content = Place(view, "content", 0, 0, 300, 1000, anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        var barRt = Place(canvas.transform, "bar", 410, 100, 20, 200);
        barRt.gameObject.AddComponent<Image>();
        var slide = Place(barRt, "sliding area", 0, 0, 0, 0);
        slide.Stretch();
        var handle = Place(slide, "handle", 0, 0, 0, 0);
        handle.gameObject.AddComponent<Image>();
        bar = barRt.gameObject.AddComponent<Scrollbar>();
        bar.handleRect = handle;
        scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.verticalScrollbar = bar;
        Frames(2);
    }

    [Theory]
    [InlineData(1f, 300f)]
    [InlineData(0f, 1100f)]
    [InlineData(0.5f, 700f)]
    public void TheScrollBarValuePlacesTheContent(float value, float contentTop)
    {
        // value 1 − id ÷ (count − 1) puts the first entry at the top
        bar.value = value;
        Frames(1);
        Assert.Equal(contentTop, content.canvasBounds.yMax, 2);
        Assert.Equal(value, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void TheBarsHandleShowsTheVisibleShareAndFollowsTheWheel()
    {
        Assert.Equal(0.2f, bar.size, 3);
        Assert.Equal(1f, bar.value, 3);

        MouseTo(200, 200);
        Input.mouseScrollDelta = -2f; // two notches down: 80 units further into the list
        Frames(1);
        Assert.Equal(380f, content.canvasBounds.yMax, 2);
        Assert.Equal(1f - 80f / 800f, bar.value, 3);

        // far past the end the list stops at its bottom
        Input.mouseScrollDelta = -100f;
        Frames(1);
        Assert.Equal(100f, content.canvasBounds.yMin, 2);
        Assert.Equal(0f, bar.value, 3);
    }

    [Fact]
    public void DraggingTheHandleScrollsTheList()
    {
        // the handle covers the top fifth of the bar (y 260…300); drag it down by half the free track
        Press(420, 280);
        MouseTo(420, 200);
        Frames(1);
        Release(420, 200);
        Assert.Equal(0.5f, bar.value, 2);
        Assert.Equal(700f, content.canvasBounds.yMax, 1);
    }
}
