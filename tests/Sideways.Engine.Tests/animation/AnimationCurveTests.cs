/*
 * Checks animation curves through their public results: the shape between keys, the behaviour
 * outside them, key insertion and allocation. The curves are plain objects, so the class needs no
 * engine fixture and each test builds its own. Expected values are worked out by hand or, for
 * slopes, compared through finite differences.
 */
namespace Sideways.Engine.Tests.animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 5f)]
    [InlineData(2.75f, 1.25f)]
    [InlineData(9f, 0f)]
    public void LinearCurvesJoinTheirPointsWithStraightLines(float t, float expected)
    {
        // Sorted, the keys are (0, 0), (1, 10) and (3, 0). At 2.75 the value is 10 * (3 - 2.75) /
        // 2 = 1.25; times before 0 or after 3 hold the end values.
        var curve = AnimationCurve.Linear((1f, 10f), (0f, 0f), (3f, 0f)); // given out of order on purpose
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOutFollowsTheSmoothStep(float t, float expected)
    {
        // The expected values follow 3t² - 2t³: for t = 0.25 that is 0.1875 - 0.03125 = 0.15625.
        // The second curve has the same shape moved and stretched, so time 10.5 gives 2 + 2 *
        // 0.15625 = 2.3125.
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);
        Assert.Equal(2f + 2f * expected, AnimationCurve.EaseInOut(10f, 2f, 12f, 4f).Evaluate(10f + 2f * t), 5);
    }

    [Fact]
    public void TangentsSetTheSlopeAtEachKey()
    {
        // The last two arguments are the incoming and outgoing slopes. Only the outgoing 2 of the
        // first key and the incoming -1 of the second shape the segment between them.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, -1f, 0f));
        const float h = 1e-3f;
        Assert.Equal(2f, (curve.Evaluate(h) - curve.Evaluate(0f)) / h, 1);
        Assert.Equal(-1f, (curve.Evaluate(1f) - curve.Evaluate(1f - h)) / h, 1);
    }

    [Fact]
    public void SmoothCurvesPassThroughTheirPointsWithoutKinks()
    {
        var curve = AnimationCurve.Smooth((0f, 0f), (1f, 3f), (2f, 1f), (4f, 2f));
        Assert.Equal(3f, curve.Evaluate(1f), 5);
        Assert.Equal(1f, curve.Evaluate(2f), 5);
        const float h = 1e-3f;
        foreach (float key in new[] { 1f, 2f })
        {
            // A kink would show as different slopes just before and just after an inner key. The
            // uneven gap from 2 to 4 tests this for unequal spacing as well.
            float left = (curve.Evaluate(key) - curve.Evaluate(key - h)) / h;
            float right = (curve.Evaluate(key + h) - curve.Evaluate(key)) / h;
            Assert.Equal(left, right, 1);
        }
    }

    [Theory]
    [InlineData(0.99f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 2f)]
    [InlineData(5f, 3f)]
    public void StepCurvesHoldEachValueUntilTheNextKey(float t, float expected)
    {
        // A key's own time already belongs to its new value: 0.99 still gives 1, while 1 gives 2.
        Assert.Equal(expected, AnimationCurve.Steps((0f, 1f), (1f, 2f), (2f, 3f)).Evaluate(t));
    }

    [Theory]
    [InlineData(WrapMode.Clamp, 1.25f, 1f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, 3.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.25f)]
    public void WrapModesRepeatTheCurveOutsideItsKeys(WrapMode mode, float t, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Both sides get the same mode because the rows include times before the first key and
        // after the last. PingPong has a period of 2 here, so 2.25 folds to 0.25 and 1.25 runs
        // back to 0.75.
        curve.preWrapMode = mode;
        curve.postWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void AddedKeysStayInTimeOrderAndDuplicatesAreRefused()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0f, curve.Evaluate(3f));
        // AddKey returns the index the key lands at, so adding time 1 after time 2 gives 0 again.
        // A refused key returns -1 and leaves the stored value alone, hence 20 and not 99 at the
        // end.
        Assert.Equal(0, curve.AddKey(2f, 20f));
        Assert.Equal(0, curve.AddKey(1f, 10f));
        Assert.Equal(2, curve.AddKey(3f, 30f));
        Assert.Equal(-1, curve.AddKey(2f, 99f));
        Assert.Equal(-1, curve.AddKey(float.NaN, 1f));
        Assert.Equal(new[] { 1f, 2f, 3f }, curve.keys.Select(k => k.time));
        Assert.Equal(20f, curve.Evaluate(2f));
    }

    [Fact]
    public void EvaluatingAllocatesNothing()
    {
        var curve = AnimationCurve.Smooth((0f, 0f), (1f, 3f), (2f, 1f), (4f, 2f));
        curve.postWrapMode = WrapMode.PingPong;
        // Evaluated once before measuring, so first-call costs stay out of the count. The loop
        // then runs to 9.999, well past the last key at 4, and so covers the wrapped path too.
        float sum = curve.Evaluate(0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10000; i++) sum += curve.Evaluate(i * 0.001f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(float.IsFinite(sum));
    }
}
