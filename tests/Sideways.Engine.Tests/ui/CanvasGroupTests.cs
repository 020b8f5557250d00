/*
 * Checks how CanvasGroup opacity reaches drawn graphics and whether it affects clicks. The tests
 * build a small hierarchy, set alpha on its groups, then read the alpha stored in the draw list
 * and compare it with the expected value or with CanvasGroup.EffectiveAlpha.
 */
namespace Sideways.Engine.Tests.ui;

public class CanvasGroupTests : UiTest
{
    /// <summary>
    /// Rebuilds the draw list first, so changes made just before the call are included. A graphic
    /// absent from the list throws, which keeps "not drawn" distinct from an alpha of 0.
    /// </summary>
    static float DrawnAlpha(Graphic g)
    {
        UiSystem.Build();
        foreach (var item in UiSystem.drawItems)
            if (item.graphic == g) return item.alpha;
        throw new InvalidOperationException($"{g.name} is not drawn");
    }

    [Theory]
    [InlineData(1f, 1f, false, 1f)]
    [InlineData(0.5f, 0.5f, false, 0.25f)]
    [InlineData(0.2f, 0.5f, true, 0.5f)]
    [InlineData(0f, 1f, false, 0f)]
    [InlineData(1.5f, 0.5f, false, 0.5f)]
    public void NestedGroupOpacitiesMultiply(float outer, float inner, bool innerIgnoresParents, float expected)
    {
        var panel = Place(canvas.transform, "panel", 0, 0, 400, 400);
        var outerGroup = panel.gameObject.AddComponent<CanvasGroup>();
        var box = Place(panel, "box", 10, 10, 200, 200);
        var innerGroup = box.gameObject.AddComponent<CanvasGroup>();
        var image = Place(box, "icon", 0, 0, 50, 50).gameObject.AddComponent<Image>();
        // With 0.2 outside and 0.5 inside, ignoring parents gives 0.5 instead of 0.1. An outer 1.5
        // counts as 1, so the result is 0.5, not 0.75.
        outerGroup.alpha = outer;
        innerGroup.alpha = inner;
        innerGroup.ignoreParentGroups = innerIgnoresParents;

        Assert.Equal(expected, DrawnAlpha(image), 4);
        Assert.Equal(expected, CanvasGroup.EffectiveAlpha(image.gameObject), 4);
    }

    [Fact]
    public void AFadingPanelStillTakesClicksAndInactiveBranchesAreNotDrawn()
    {
        var panel = Place(canvas.transform, "panel", 0, 0, 400, 400);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var button = NewButton("b", 100, 100, parent: panel);
        var hidden = Place(panel, "hidden", 0, 0, 10, 10).gameObject.AddComponent<Image>();
        hidden.gameObject.SetActive(false);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        group.alpha = 0.1f; // a panel in the middle of its fade-in
        Click(120, 120);
        Assert.Equal(1, clicks);
        UiSystem.Build();
        Assert.DoesNotContain(UiSystem.drawItems, i => i.graphic == hidden);
    }
}
