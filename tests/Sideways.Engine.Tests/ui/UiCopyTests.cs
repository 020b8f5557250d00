/*
 * Checks that instantiating a slider gives the copy its own fill and key list, by dragging the
 * copy with the mouse and moving the original with a key.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.ui;

public class UiCopyTests : UiTest
{
    [Fact]
    public void ACopiedSliderMovesItsOwnFillAndKeepsItsOwnKeys()
    {
        var rt = Place(canvas.transform, "slider", 100, 100, 400, 40);
        rt.gameObject.AddComponent<Image>();
        var fill = Place(rt, "fill", 0, 0, 0, 0);
        fill.Stretch();
        var original = rt.gameObject.AddComponent<Slider>();
        original.fillRect = fill;
        var keys = rt.gameObject.AddComponent<KeyBindings>();
        keys.increase.Add(KeyCode.D);

        var copyObject = Object.Instantiate(rt.gameObject, canvas.transform);
        var copyRt = (RectTransform)copyObject.transform;
        copyRt.anchoredPosition = new Vector2(100, 300);
        var copy = copyObject.GetComponent<Slider>()!;
        // If the two shared one key list, this write would take D away from the original too, and
        // holding D below would move neither slider.
        copyObject.GetComponent<KeyBindings>()!.increase[0] = KeyCode.E;
        Frames(1);

        Assert.NotSame(original.fillRect, copy.fillRect);
        Press(400, 320); // three quarters along the copy
        Release(400, 320);
        Key(KeyCode.D, true, frames: 5);
        Key(KeyCode.D, false);

        Assert.Equal(0.75f, copy.value, 2);
        Assert.Equal(0.75f, copy.fillRect!.anchorMax.X, 2);
        // The press left the original at zero, and D, no longer bound on the copy, moved only this
        // one.
        Assert.Equal(0.2f, original.value, 2); // 2 × range per second for 0.1 s
        Assert.Equal(0.2f, original.fillRect!.anchorMax.X, 2);
    }
}
