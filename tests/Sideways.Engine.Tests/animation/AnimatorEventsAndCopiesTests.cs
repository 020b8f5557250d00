/*
 * Checks clip events, the independence of instantiated copies and allocation-free evaluation of
 * animators. The tests build their objects with AnimatorKit's helpers and step the engine by fixed
 * frames of 0.1 s, so playhead positions can be computed exactly. The first frame after Play shows
 * the starting position and time advances from the second, which is why n frames move the playhead
 * by n - 1 steps.
 */
using static Sideways.Engine.Tests.animation.AnimatorKit;

namespace Sideways.Engine.Tests.animation;

public class AnimatorEventsAndCopiesTests : EngineTest
{
    const float Dt = 0.1f;

    [Fact]
    public void ClipEventsFireWhenThePlayheadPassesThem()
    {
        var calls = new List<string>();
        var c = Controller();
        c.AddState("Pulse", new AnimationClip("pulse", 1f, loop: true)
            .Add(Fader.Alpha, AnimationCurve.Linear(0f, 0f, 1f, 1f))
            .AddEvent(0f, go => calls.Add("start"))
            .AddEvent(0.45f, go => calls.Add("mid:" + go.name)));
        // The playhead stands at 0 after one frame, 0.4 after five and 0.5 after six, when it has
        // passed 0.45. Ten more frames cross the wrap at 1.0 and then 1.45, firing each event once
        // more.
        var (animator, _, _) = Label(c);
        animator.Play("Pulse");
        Frames(1, Dt);
        Assert.Equal(new[] { "start" }, calls);
        Frames(4, Dt);  // 0.4 s
        Assert.Single(calls);
        Frames(1, Dt);  // 0.5 s
        Assert.Equal(new[] { "start", "mid:label" }, calls);
        Frames(10, Dt); // 1.5 s: past the wrap and the middle again
        Assert.Equal(new[] { "start", "mid:label", "start", "mid:label" }, calls);
    }

    [Fact]
    public void ACopyAnimatesItsOwnObjectsAndKeepsItsOwnParameters()
    {
        var (animator, fader, glow) = Label();
        animator.SetFloat("speedMultiplier", 2f);
        var copy = Object.Instantiate(animator.gameObject);
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copyGlow = copy.transform.Find("glow")!;
        copyAnimator.SetFloat("speedMultiplier", 1f);

        animator.Play("AnimCOUNTING");
        copyAnimator.Play("AnimCOUNTING", 0, 0.5f);
        Frames(3, Dt);

        // Three frames make two steps. At speed 2 the original reaches 0.4, and at speed 1 the
        // copy goes from 0.5 to 0.7; the glow's X is ten times that. Shared targets or parameters
        // would upset one of these values.
        Assert.Equal(4f, glow.localPosition.X, 3);
        Assert.Equal(7f, copyGlow.localPosition.X, 3);
        Assert.Equal(2f, animator.GetFloat("speedMultiplier"));
    }

    [Fact]
    public void ACopyMadeAfterPlayingFindsTheCopiedTargets()
    {
        var (animator, _, glow) = Label();
        animator.Play("AnimCOUNTING", 0, 0.1f);
        Frames(1, Dt); // the original has found its targets
        // Copied only after the original has bound its targets. If the copy kept those references,
        // it would move the original's glow, and the two positions below would not come out as 3
        // and 9.
        var copy = Object.Instantiate(animator.gameObject);
        var copyAnimator = copy.GetComponent<Animator>()!;
        copyAnimator.Play("AnimCOUNTING", 0, 0.9f);
        animator.Play("AnimCOUNTING", 0, 0.3f);
        Frames(1, Dt);
        Assert.Equal(3f, glow.localPosition.X, 3);
        Assert.Equal(9f, copy.transform.Find("glow")!.localPosition.X, 3);
    }

    [Fact]
    public void EvaluatingManyAnimatorsAllocatesNothing()
    {
        var c = Controller();
        var animators = new List<Animator>();
        for (int i = 0; i < 20; i++)
        {
            var (a, _, _) = Label(c);
            a.updateMode = i % 2 == 0 ? AnimatorUpdateMode.Normal : AnimatorUpdateMode.UnscaledTime;
            animators.Add(a);
        }
        Frames(2, Dt);
        string[] states = { "AnimIN", "AnimCOUNTING", "ScoreOut", "ScoreCrush" };
        // Starts all four states before measuring, so their first-use allocations fall outside the
        // count.
        for (int i = 0; i < animators.Count; i++) animators[i].Play(states[i % states.Length]);
        Frames(2, Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 30; f++)
        {
            for (int i = 0; i < animators.Count; i++)
            {
                animators[i].SetFloat("speedMultiplier", 1f + f * 0.1f);
                animators[i].SetFloat("cycleOffset", i * 0.05f);
                // Restarts at frames 0, 10 and 20 put Play inside the measured stretch. At frame
                // 10 the index shifts by two states, so that restart also switches to another
                // state.
                if (f % 10 == 0) animators[i].Play(states[(i + f) % states.Length], 0, 0.1f);
            }
            Frames(1, Dt);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
