namespace Sideways.Engine.Tests.animation;

/// <summary>A stand-in for a label's colour: one float an animation can fade.</summary>
sealed class Fader : Component
{
    public float alpha = -1f;

    public static readonly AnimationBinding Alpha = AnimationBinding.Of<Fader>("alpha", (f, v) => f.alpha = v);
}

/// <summary>
/// A small controller like the drift-score label's: an entry that scales and fades in, a looping
/// counting state driven by "speedMultiplier" and "cycleOffset", and two exits.
/// </summary>
static class AnimatorKit
{
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("label");
        c.AddParameter("speedMultiplier", 1f).AddParameter("cycleOffset", 0f);
        c.AddState("Idle", new AnimationClip("idle", 1f).Add(Fader.Alpha, AnimationCurve.Constant(0f, 1f, 0f)));
        c.AddState("AnimIN", new AnimationClip("in", 0.5f)
            .Add(AnimationBinding.LocalScale, AnimationCurve.Linear(0f, 0f, 0.5f, 1f))
            .Add(Fader.Alpha, AnimationCurve.Linear(0f, 0f, 0.5f, 1f)));
        var counting = c.AddState("AnimCOUNTING", new AnimationClip("counting", 1f, loop: true)
            .Add("glow", AnimationBinding.LocalPositionX, AnimationCurve.Linear(0f, 0f, 1f, 10f)));
        counting.speedParameter = "speedMultiplier";
        counting.cycleOffsetParameter = "cycleOffset";
        c.AddState("ScoreOut", new AnimationClip("out", 0.25f)
            .Add(Fader.Alpha, AnimationCurve.Linear(0f, 1f, 0.25f, 0f))).nextState = "Idle";
        c.AddState("ScoreCrush", new AnimationClip("crush", 0.4f)
            .Add(AnimationBinding.LocalScaleY, AnimationCurve.Linear(0f, 1f, 0.4f, 0.1f)));
        return c;
    }

    public static (Animator animator, Fader fader, Transform glow) Label(AnimatorController? controller = null)
    {
        var go = new GameObject("label");
        var fader = go.AddComponent<Fader>();
        var glow = new GameObject("glow", go.transform).transform;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller ?? Controller();
        return (animator, fader, glow);
    }
}
