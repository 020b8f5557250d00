/*
 * Checks how a Slider turns pointer positions and assigned numbers into its value, and how its
 * fill follows. NewSlider builds the track, fill and range, and the tests then press at a share of
 * the 400-unit track or set properties directly.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.ui;

public class SliderTests : UiTest
{
    // a 400-unit track from x = 100 to 500 at y 100…140
    Slider NewSlider(float min, float max, bool whole, Slider.Direction direction = Slider.Direction.LeftToRight)
    {
        var rt = Place(canvas.transform, "slider", 100, 100, 400, 40);
        rt.gameObject.AddComponent<Image>();
        var fillArea = Place(rt, "fill area", 0, 0, 0, 0);
        fillArea.Stretch();
        var fill = Place(fillArea, "fill", 0, 0, 0, 0);
        fill.Stretch();
        var s = rt.gameObject.AddComponent<Slider>();
        s.fillRect = fill;
        s.direction = direction;
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        return s;
    }

    [Theory]
    [InlineData(0f, 10f, true, 0.37f, 4f)]
    [InlineData(0f, 10f, false, 0.37f, 3.7f)]
    [InlineData(-1f, 1f, false, 0.75f, 0.5f)]
    [InlineData(0f, 5f, true, 0.05f, 0f)]
    public void APressSetsTheValueWhereTheTrackWasHit(float min, float max, bool whole, float share, float expected)
    {
        var s = NewSlider(min, max, whole);
        // The share is mapped onto the range and then rounded if whole numbers are asked for: 0.37
        // of 0…10 is 3.7, or 4 when whole, and 0.75 of −1…1 is 0.5.
        Press(100 + 400 * share, 120);
        Assert.Equal(expected, s.value, 3);
        Release(100 + 400 * share, 120);
    }

    [Fact]
    public void DraggingMovesTheValueAndReportsEachWholeChangeOnce()
    {
        var s = NewSlider(0f, 10f, whole: true);
        var reported = new List<float>();
        s.onValueChanged.AddListener(reported.Add);

        Press(100 + 400 * 0.21f, 120);
        // The press at 0.21 gives 2, and 0.24 rounds to 2 again, so nothing is reported. 0.31 and
        // 0.33 both give 3, 0.62 gives 6, and 1.4 is past the end and stops at 10.
        foreach (var share in new[] { 0.24f, 0.31f, 0.33f, 0.62f, 1.4f })
        {
            MouseTo(100 + 400 * share, 130);
            Frames(1);
        }
        Release(900, 130);

        Assert.Equal(new[] { 2f, 3f, 6f, 10f }, reported);
        Assert.Equal(1f, s.normalizedValue);
        Assert.Equal(Vector2.One, s.fillRect!.anchorMax);
    }

    [Fact]
    public void AReversedSliderCountsFromTheOtherEndAndItsFillFollows()
    {
        var s = NewSlider(0f, 100f, whole: false, Slider.Direction.RightToLeft);
        Press(100 + 400 * 0.25f, 120);
        Assert.Equal(75f, s.value, 2);
        // The fill grows from the right end, so it covers 0.25 to 1 of the track for a value of
        // 75.
        Assert.Equal(0.25f, s.fillRect!.anchorMin.X, 3);
        Assert.Equal(1f, s.fillRect.anchorMax.X, 3);
    }

    [Fact]
    public void ChangingTheRangeClampsTheValue()
    {
        var s = NewSlider(0f, 10f, whole: false);
        s.value = 8.6f;
        s.maxValue = 5f;
        Assert.Equal(5f, s.value);
        s.maxValue = 10f;
        s.value = 2.4f;
        s.wholeNumbers = true;
        Assert.Equal(2f, s.value);
        // NaN is ignored and the old value stays.
        s.value = float.NaN;
        Assert.Equal(2f, s.value);
    }
}
