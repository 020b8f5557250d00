/*
 * Drives an Animator through the controller from AnimatorKit and checks the pose, state info,
 * events and warnings that come out. A test builds a label with Label(), picks a state with Play,
 * advances time with Frames, then reads the fader's alpha, the glow child's X or the object's
 * scale. The first evaluation after Play shows the requested start without advancing, so n frames
 * after a Play move playback by only n − 1 steps; the expected numbers depend on that.
 */
using System.Numerics;
using static Sideways.Engine.Tests.animation.AnimatorKit;

namespace Sideways.Engine.Tests.animation;

public class AnimatorPlaybackTests : EngineTest
{
    /// <summary>
    /// Seconds per frame: at speed 1 one step moves the 0.5 s AnimIN by 0.2 of its length and the 1
    /// s AnimCOUNTING by 0.1.
    /// </summary>
    const float Dt = 0.1f;

    [Fact]
    public void ItStartsInTheFirstStateOfEachLayer()
    {
        var (animator, fader, _) = Label();
        Frames(1, Dt);
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
        // The fader is created at −1, so reading 0 proves that Idle's constant curve was really
        // written.
        Assert.Equal(0f, fader.alpha);
    }

    /// <summary>
    /// A time past the end clamps the pose but not the reported time: 1.5 still shows alpha 1 while
    /// the info reads 1.5. ScoreOut fades from 1 to 0, so 0.25 gives 0.75.
    /// </summary>
    [Theory]
    [InlineData("AnimIN", 0f, 0f)]
    [InlineData("AnimIN", 0.5f, 0.5f)]
    [InlineData("AnimIN", 1f, 1f)]
    [InlineData("AnimIN", 1.5f, 1f)]
    [InlineData("ScoreOut", 0.25f, 0.75f)]
    [InlineData("ScoreOut", 0.8f, 0.2f)]
    public void PlayShowsThePoseAtTheNormalisedTimeAskedFor(string state, float normalizedTime, float alpha)
    {
        var (animator, fader, _) = Label();
        Frames(1, Dt);
        animator.Play(state, 0, normalizedTime);
        Frames(1, Dt);
        Assert.Equal(alpha, fader.alpha, 4);
        Assert.Equal(normalizedTime, animator.GetCurrentStateInfo().normalizedTime, 4);
    }

    /// <summary>
    /// Only the fraction of the normalised time picks the pose: 3.7 samples the curve at 0.7, and
    /// its 0 to 10 range gives X = 7.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1.25f, 2.5f)]
    [InlineData(3.7f, 7f)]
    public void LoopingStatesWrapTheirPose(float normalizedTime, float x)
    {
        var (animator, _, glow) = Label();
        animator.Play("AnimCOUNTING", 0, normalizedTime);
        Frames(1, Dt);
        Assert.Equal(x, glow.localPosition.X, 3);
    }

    [Fact]
    public void PlaybackAdvancesByGameTimeAndAStateThatDoesNotLoopHoldsItsEnd()
    {
        var (animator, fader, _) = Label();
        Frames(1, Dt);
        animator.Play("AnimIN");
        Frames(1, Dt);
        Assert.Equal(0f, fader.alpha, 4);
        // Three steps are 0.3 s of a 0.5 s clip, hence 0.6 for both alpha and scale.
        Frames(3, Dt);
        Assert.Equal(0.6f, fader.alpha, 3);
        Assert.Equal(new Vector3(0.6f), animator.transform.localScale);
        Assert.True(animator.IsPlaying());

        // 0.7 s in total runs past the end. AnimIN has no next state, so it stays current and
        // holds its last pose while IsPlaying turns false.
        Frames(4, Dt);
        var info = animator.GetCurrentStateInfo();
        Assert.True(info.IsName("AnimIN"));
        Assert.True(info.normalizedTime >= 1f);
        Assert.False(animator.IsPlaying());
        Assert.Equal(1f, fader.alpha, 4);
    }

    [Fact]
    public void ALoopingStateCountsItsPassesAndKeepsPlaying()
    {
        var (animator, _, glow) = Label();
        animator.Play("AnimCOUNTING");
        Frames(13, Dt); // the first evaluation shows the start, twelve more advance 1.2 s
        // The whole part of the normalised time counts finished passes; the pose comes from the
        // remaining 0.2, so X is 2.
        Assert.Equal(1.2f, animator.GetCurrentStateInfo().normalizedTime, 3);
        Assert.Equal(2f, glow.localPosition.X, 3);
        Assert.True(animator.IsPlaying());
    }

    /// <summary>
    /// Four advancing steps make 0.4 s, so X = 0.4 × speed × multiplier × 10: 1 × 2 gives 8, 0.5 ×
    /// 2 gives 4, and a zero in either factor holds the start.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 4f)]
    [InlineData(1f, 2f, 8f)]
    [InlineData(0.5f, 2f, 4f)]
    [InlineData(2f, 0.5f, 4f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 3f, 0f)]
    public void SpeedAndTheSpeedParameterMultiply(float animatorSpeed, float multiplier, float x)
    {
        var (animator, _, glow) = Label();
        animator.speed = animatorSpeed;
        animator.SetFloat("speedMultiplier", multiplier);
        animator.Play("AnimCOUNTING");
        Frames(5, Dt);
        Assert.Equal(x, glow.localPosition.X, 3);
        Assert.Equal(animatorSpeed * multiplier, animator.GetCurrentStateInfo().speed, 4);
    }

    [Fact]
    public void TheSpeedParameterOnlyAffectsTheStatesThatUseIt()
    {
        var (animator, fader, _) = Label();
        animator.SetFloat("speedMultiplier", 4f);
        Frames(1, Dt);
        animator.Play("AnimIN");
        Frames(3, Dt);
        // AnimIN names no speed parameter, so the multiplier of 4 is ignored: two steps make 0.2 s
        // of 0.5 s, which is 0.4.
        Assert.Equal(0.4f, fader.alpha, 3);
    }

    /// <summary>
    /// The offset is added before wrapping and only for sampling: 0.75 + 0.5 = 1.25 wraps to 0.25,
    /// so X is 2.5, while the state info still reports 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 5f)]
    [InlineData(0.25f, 0.5f, 7.5f)]
    [InlineData(0.75f, 0.5f, 2.5f)]
    [InlineData(2.1f, 0f, 1f)]
    public void TheCycleOffsetShiftsWhereTheLoopIsSampled(float offset, float normalizedTime, float x)
    {
        var (animator, _, glow) = Label();
        animator.SetFloat("cycleOffset", offset);
        animator.Play("AnimCOUNTING", 0, normalizedTime);
        Frames(1, Dt);
        Assert.Equal(x, glow.localPosition.X, 3);
        Assert.Equal(normalizedTime, animator.GetCurrentStateInfo().normalizedTime, 4);
    }

    /// <summary>
    /// With the time scale at 0 a Normal animator stays at its start; an unscaled one takes five
    /// steps of 0.1 s and reaches X = 5.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 5f)]
    public void UnscaledAnimatorsPlayWhileTheGameIsPaused(AnimatorUpdateMode mode, float x)
    {
        var (animator, _, glow) = Label();
        animator.updateMode = mode;
        Time.timeScale = 0f;
        animator.Play("AnimCOUNTING");
        Frames(6, Dt);
        Assert.Equal(x, glow.localPosition.X, 3);
    }

    [Fact]
    public void AnExitCutsOffTheEntryAtOnce()
    {
        var (animator, fader, _) = Label();
        animator.Play("AnimIN");
        // The start plus 0.2 s of the 0.5 s entry brings alpha and scale to 0.4.
        Frames(3, Dt);
        animator.Play("ScoreOut");
        Frames(1, Dt);
        Assert.True(animator.GetCurrentStateInfo().IsName("ScoreOut"));
        // There is no blend: alpha jumps from 0.4 to the exit's own first value.
        Assert.Equal(1f, fader.alpha, 4);
        // the scale it reached stays: the exit does not animate it
        Assert.Equal(0.4f, animator.transform.localScale.X, 3);
    }

    [Fact]
    public void AFinishedStateReportsOnceAndGoesOnToItsNextState()
    {
        var (animator, fader, _) = Label();
        var finished = new List<string>();
        // Recording layer and name in a list checks the order and the number of events as well as
        // their content.
        animator.stateFinished += (_, layer, state) => finished.Add(layer + ":" + state.name);
        animator.Play("ScoreOut");
        Frames(3, Dt); // the start, then 0.2 of its 0.25 s
        Assert.Empty(finished);
        // This step reaches 0.3 s and crosses the 0.25 s end, which raises the event; Idle is
        // checked one frame later.
        Frames(1, Dt);
        Assert.Equal(new[] { "0:ScoreOut" }, finished);
        Frames(1, Dt);
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal(0f, fader.alpha);

        animator.Play("ScoreCrush");
        // Ten frames run well past the 0.4 s clip. Without a next state it stays current, and the
        // event must not repeat on the frames after the end.
        Frames(10, Dt);
        Assert.Equal(new[] { "0:ScoreOut", "0:ScoreCrush" }, finished);
        Assert.True(animator.GetCurrentStateInfo().IsName("ScoreCrush"));
    }

    [Fact]
    public void UnknownStatesAndParametersAreLoggedOnceAndChangeNothing()
    {
        var (animator, _, _) = Label();
        animator.Play("AnimIN");
        // The bad calls are repeated because Assert.Single then fails if a name is warned about
        // more than once.
        for (int i = 0; i < 3; i++)
        {
            animator.Play("AnimNOPE");
            animator.SetFloat("driftIntensity", 2f);
        }
        animator.Play("AnimIN", 4);
        // An unknown parameter reads as 0, and this read must not add a second warning for the
        // name either.
        Assert.Equal(0f, animator.GetFloat("driftIntensity"));
        Assert.True(animator.GetCurrentStateInfo().IsName("AnimIN"));
        var warnings = log.Messages(LogLevel.Warning).ToList();
        Assert.Single(warnings, m => m.Contains("'AnimNOPE'"));
        Assert.Single(warnings, m => m.Contains("'driftIntensity'"));
        Assert.Single(warnings, m => m.Contains("layer 4"));
        Assert.False(animator.HasState(0, "AnimNOPE"));
        Assert.True(animator.HasState(0, "ScoreCrush"));
    }

    [Fact]
    public void AMissingTargetIsLoggedAndTheOtherTracksStillPlay()
    {
        var (animator, fader, glow) = Label();
        // Destroyed before the first frame, so the "glow" tracks have no object to bind to.
        Object.DestroyImmediate(glow.gameObject);
        var clip = new AnimationClip("both", 1f)
            .Add("glow", AnimationBinding.LocalPositionX, AnimationCurve.Linear(0f, 0f, 1f, 1f))
            .Add(Fader.Alpha, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        // The controller is already assigned to the animator here, so states added later must
        // still be playable.
        animator.runtimeAnimatorController!.AddState("Both", clip);
        animator.Play("Both", 0, 0.5f);
        Frames(3, Dt);
        // Starting at 0.5, two steps of 0.1 reach 0.7, so the missing track did not hold up the
        // other one.
        Assert.Equal(0.7f, fader.alpha, 3);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("'glow'"));
    }

    [Fact]
    public void DisablingSendsTheAnimatorBackToItsFirstStateUnlessToldToKeepIt()
    {
        var (animator, _, _) = Label();
        animator.Play("AnimCOUNTING", 0, 0.5f);
        Frames(1, Dt);
        animator.enabled = false;
        animator.enabled = true;
        // Read with no frame in between: the reset must not wait for the next update.
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));

        animator.keepAnimatorStateOnDisable = true;
        animator.Play("AnimCOUNTING", 0, 0.5f);
        Frames(1, Dt);
        // The second half deactivates the whole object instead of the component, so the keep flag
        // is checked on that route.
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);
        Assert.True(animator.GetCurrentStateInfo().IsName("AnimCOUNTING"));
    }

    [Fact]
    public void ALaterLayerWinsOverTheSameProperty()
    {
        var c = Controller();
        // Flash is the first state of layer 1, so it plays without a Play call. It overrides the
        // alpha of 1 from layer 0 but leaves the scale, which it does not animate, to AnimIN.
        c.AddState("Flash", new AnimationClip("flash", 1f).Add(Fader.Alpha, AnimationCurve.Constant(0f, 1f, 0.33f)), layer: 1);
        var (animator, fader, _) = Label(c);
        animator.Play("AnimIN", 0, 1f);
        Frames(1, Dt);
        Assert.Equal(2, animator.layerCount);
        Assert.Equal(0.33f, fader.alpha, 4);
        Assert.Equal(1f, animator.transform.localScale.X, 4);
    }
}
