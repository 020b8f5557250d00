/*
 * Checks where RectTransform and ListLayout put elements, by comparing finished rectangles in
 * canvas units with hand-worked numbers. The tests hang elements on the canvas inherited from
 * UiTest, set their layout fields and then read canvasBounds. The tables feed one test method row
 * by row, so a new case needs only a new row. Canvas y grows upward, while the window pixels used
 * in the scaling test have y growing downward.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.ui;

public class LayoutTests : UiTest
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The offset runs from the anchor point to the pivot, and sizeDelta is added to the span
    /// between the anchors. In the margin row the anchors span 1280, so the width is 1280 − 40 =
    /// 1240, and the pivot at 640 puts the left edge at 640 − 620 = 20.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → canvas rectangle in a 1280×720 canvas
        { "bottom-left corner", V(0, 0), V(0, 0), V(0, 0), V(10, 20), V(100, 50), new Rect(10, 20, 100, 50) },
        { "centred pivot at centre", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(200, 100), new Rect(540, 310, 200, 100) },
        { "top-right corner, pivot top-right", V(1, 1), V(1, 1), V(1, 1), V(-10, -10), V(100, 50), new Rect(1170, 660, 100, 50) },
        { "stretched with a 20-unit margin", V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-40, -40), new Rect(20, 20, 1240, 680) },
        { "bottom strip, stretched across", V(0, 0), V(1, 0), V(0.5f, 0), V(0, 5), V(0, 60), new Rect(0, 5, 1280, 60) },
        { "right half, offset pivot", V(0.5f, 0), V(1, 1), V(0, 0), V(0, 0), V(0, 0), new Rect(640, 0, 640, 720) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndOffsetsPlaceTheRectangle(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos,
        Vector2 size, Rect expected)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(canvas.transform, false);
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;

        // canvasBounds is measured from the canvas corner but rect from the element's own pivot. A
        // 100-wide element with its pivot at the right edge therefore has rect.x = −100 wherever
        // it stands.
        AssertRect(expected, rt.canvasBounds);
        Assert.Equal(expected.width, rt.rect.width, 3);
        Assert.Equal(-pivot.X * expected.width, rt.rect.x, 3);
    }

    [Fact]
    public void ChildrenAreLaidOutInsideTheirParentsRectangle()
    {
        var panel = Place(canvas.transform, "panel", 100, 100, 400, 300);
        // With zero sizeDelta the anchors alone give the size: half of 400 by half of 300,
        // starting at x = 100 + 200.
        var inner = Place(panel, "inner", 0, 0, 0, 0);
        inner.anchorMin = V(0.5f, 0f);
        inner.anchorMax = V(1f, 0.5f);
        // The parent's top-right corner is (500, 250). Going in by 5 puts the leaf's own top-right
        // at (495, 245), and taking off its 20×10 size gives (475, 235).
        var leaf = Place(inner, "leaf", -5, -5, 20, 10, anchor: V(1, 1), pivot: V(1, 1));

        AssertRect(new Rect(300, 100, 200, 150), inner.canvasBounds);
        AssertRect(new Rect(475, 235, 20, 10), leaf.canvasBounds);
    }

    [Fact]
    public void RotationAndScaleTurnTheElementAboutItsPivot()
    {
        // a needle 100 long pointing right from its pivot at (640, 360); turned 90° it points up
        var needle = Place(canvas.transform, "needle", 0, 0, 100, 10, anchor: V(0.5f, 0.5f), pivot: V(0, 0.5f));
        needle.localEulerAngles = new Vector3(0, 0, 90);
        AssertRect(new Rect(635, 360, 10, 100), needle.canvasBounds);

        needle.localEulerAngles = new Vector3(0, 0, -90);
        // The scale acts along the needle's own x axis before the turn, so it lengthens the needle
        // to 200 and leaves it 10 thick. Turned by −90° it runs from y = 360 down to 160.
        needle.localScale = new Vector3(2, 1, 1);
        AssertRect(new Rect(635, 160, 10, 200), needle.canvasBounds);
    }

    /// <summary>
    /// The match value blends the two ratios geometrically. For 800×600 they are 0.625 and 0.83333,
    /// and halfway gives √(0.625 × 0.83333) = 0.72169, where a plain average would give 0.72917.
    /// The canvas size is the window divided by that factor.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> Windows => new()
    {
        // window, match (0 width … 1 height), scale factor, canvas width, canvas height
        { 1280, 720, 0.5f, 1f, 1280f, 720f },
        { 1920, 1080, 0.5f, 1.5f, 1280f, 720f },
        { 800, 600, 0.5f, 0.72169f, 1108.51f, 831.38f },
        { 800, 600, 0f, 0.625f, 1280f, 960f },
        { 800, 600, 1f, 0.83333f, 960f, 720f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheReferenceResolutionScalesToTheWindow(int w, int h, float match, float scale, float canvasW, float canvasH)
    {
        SetScreen(w, h);
        canvas.matchWidthOrHeight = match;
        Assert.Equal(scale, canvas.scaleFactor, 4);
        Assert.Equal(canvasW, canvas.canvasRect.width, 1);
        Assert.Equal(canvasH, canvas.canvasRect.height, 1);

        // a 100×50 button held 10 units in from the top-right corner keeps to that corner in window pixels
        var button = Place(canvas.transform, "corner", -10, -10, 100, 50, anchor: V(1, 1), pivot: V(1, 1));
        // Corner 0 is the bottom left and corner 2 the top right.
        Span<Vector2> c = stackalloc Vector2[4];
        button.GetWorldCorners(c);
        var topRight = canvas.CanvasToScreen(c[2]);
        var bottomLeft = canvas.CanvasToScreen(c[0]);
        Assert.Equal(w - 10 * scale, topRight.X, 1);
        // Window y counts down from the top edge, so the button's top is 10 units from zero and
        // its bottom 10 + 50 = 60, each times the scale.
        Assert.Equal(10 * scale, topRight.Y, 1);
        Assert.Equal(w - 110 * scale, bottomLeft.X, 1);
        Assert.Equal(60 * scale, bottomLeft.Y, 1);

        // and a window point maps back into the button's own space
        Assert.True(button.ContainsScreenPoint(new Vector2(w - 20 * scale, 20 * scale)));
        // Five units in from the right edge falls in the 10-unit gap beside the button.
        Assert.False(button.ContainsScreenPoint(new Vector2(w - 5 * scale, 20 * scale)));
    }

    /// <summary>
    /// Each component may be off by less than 0.01, which absorbs float rounding. A NaN fails too,
    /// since its comparisons are false.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Math.Abs(expected.x - actual.x) < 0.01f && Math.Abs(expected.y - actual.y) < 0.01f &&
                    Math.Abs(expected.width - actual.width) < 0.01f && Math.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}

public class ListLayoutTests : UiTest
{
    [Theory]
    [InlineData(ListLayout.Axis.Vertical)]
    [InlineData(ListLayout.Axis.Horizontal)]
    public void EntriesLineUpWithSpacingAndTheListFitsThem(ListLayout.Axis axis)
    {
        bool vertical = axis == ListLayout.Axis.Vertical;
        // The pivot at the top left keeps the top at y = 600 and the left edge at x = 100 while
        // the list changes the content's size from 300 to 170 along its axis.
        var content = Place(canvas.transform, "content", 100, 600, 300, 300, anchor: new Vector2(0, 0), pivot: new Vector2(0, 1));
        var list = content.gameObject.AddComponent<ListLayout>();
        list.axis = axis;
        list.spacing = 10;
        list.padding = 5;
        var lengths = new[] { 40f, 60f, 25f, 40f };
        var entries = new RectTransform[lengths.Length];
        // Entries get zero size across the line, so the 300 asserted below can only come from the
        // list stretching them. That stretch covers the full width or height, without the padding.
        for (int i = 0; i < lengths.Length; i++)
            entries[i] = Place(content, "entry" + i, 0, 0, vertical ? 0 : lengths[i], vertical ? lengths[i] : 0);
        entries[2].gameObject.SetActive(false); // hidden entries take no room
        Frames(1);

        // along the line: 5 | 40 | 10 | 60 | 10 | 40 | 5
        float[] starts = { 5f, 55f, float.NaN, 125f };
        for (int i = 0; i < lengths.Length; i++)
        {
            if (i == 2) continue;
            var b = entries[i].canvasBounds;
            if (vertical)
            {
                Assert.Equal(600f - starts[i], b.yMax, 2);
                Assert.Equal(lengths[i], b.height, 2);
                Assert.Equal((100f, 300f), (b.xMin, b.width));
            }
            else
            {
                Assert.Equal(100f + starts[i], b.xMin, 2);
                Assert.Equal(lengths[i], b.width, 2);
                Assert.Equal((300f, 300f), (b.yMin, b.height));
            }
        }
        Assert.Equal(170f, vertical ? content.canvasBounds.height : content.canvasBounds.width, 2);
    }
}
