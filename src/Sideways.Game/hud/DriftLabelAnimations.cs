/*
 * Builds the animator controller that stages the drift-score label. Apart from Idle, which has no
 * clip, each state pairs a name from ScoringAnimations with a clip of two- or three-key curves.
 * The height curves are baked around the resting height passed in, so each call makes a new
 * controller, and a label that is moved later needs a new one. HudBuilder calls it once the label
 * has been placed.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The drift-score label's animations: it pops in when a drift starts, rises and fades when the
/// drift is banked, and drops, turns red and fades when it is lost.
/// </summary>
public static class DriftLabelAnimations
{
    /// <summary>
    /// Together with the blue value 0.16 this repeats HudBuilder.AccentColour; change them
    /// together, or the label shifts colour when a clip takes over.
    /// </summary>
    const float AccentGreen = 0.78f;
    /// <summary>
    /// Used for blue as well as green, so with red left at 1 the lost label ends at (1, 0.18,
    /// 0.18).
    /// </summary>
    const float LostGreen = 0.18f;
    const float Rise = 44f;
    const float Drop = 36f;

    /// <summary>
    /// Only green and blue are animated; red keeps the value the label was created with.
    /// </summary>
    static readonly AnimationBinding Green = AnimationBinding.Of<Graphic>("color.g", (g, v) => g.color.g = v);
    static readonly AnimationBinding Blue = AnimationBinding.Of<Graphic>("color.b", (g, v) => g.color.b = v);

    /// <summary>A controller for a label resting at <paramref name="restY"/> (its anchored height).</summary>
    public static AnimatorController Controller(float restY)
    {
        var c = new AnimatorController("DriftScore");
        c.AddParameter(ScoringAnimations.IntensityParameter);
        c.AddState("Idle", null);

        c.AddState(ScoringAnimations.EntryState, new AnimationClip(ScoringAnimations.EntryState, 0.22f)
            .Add(AnimationBinding.GraphicAlpha, Curve(0f, 0f, 0.12f, 1f))
            .Add(AnimationBinding.LocalScale, Curve(0f, 1.45f, 0.22f, 1f))
            .Add(AnimationBinding.AnchoredPositionY, Curve(0f, restY, 0.22f, restY))
            .Add(Green, Curve(0f, AccentGreen, 0.01f, AccentGreen))
            .Add(Blue, Curve(0f, 0.16f, 0.01f, 0.16f)));

        // Starts at a pale (1, 1, 0.6) and settles to the accent by 0.3 s. With restY at -124 the
        // label climbs to -80 between 0.2 s and 1 s, and fades only after 0.45 s.
        c.AddState(ScoringAnimations.BankedState, new AnimationClip(ScoringAnimations.BankedState, 1f)
            .Add(AnimationBinding.LocalScale, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.15f, 1.3f), new Keyframe(1f, 1.1f)))
            .Add(AnimationBinding.AnchoredPositionY, Curve(0.2f, restY, 1f, restY + Rise))
            .Add(AnimationBinding.GraphicAlpha, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.45f, 1f), new Keyframe(1f, 0f)))
            .Add(Green, Curve(0f, 1f, 0.3f, AccentGreen))
            .Add(Blue, Curve(0f, 0.6f, 0.3f, 0.16f)));

        c.AddState(ScoringAnimations.LostState, new AnimationClip(ScoringAnimations.LostState, 0.8f)
            .Add(AnimationBinding.LocalScale, Curve(0f, 1f, 0.8f, 0.7f))
            .Add(AnimationBinding.AnchoredPositionY, Curve(0f, restY, 0.8f, restY - Drop))
            .Add(AnimationBinding.GraphicAlpha, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 1f), new Keyframe(0.8f, 0f)))
            .Add(Green, Curve(0f, AccentGreen, 0.12f, LostGreen))
            .Add(Blue, Curve(0f, 0.16f, 0.12f, LostGreen)));

        // Alpha is 1 at both keys, so the loop simply keeps the label opaque while points are
        // counted.
        c.AddState(ScoringAnimations.CountingState, new AnimationClip(ScoringAnimations.CountingState, 0.5f, loop: true)
            .Add(AnimationBinding.GraphicAlpha, Curve(0f, 1f, 0.5f, 1f)));
        c.AddState(ScoringAnimations.FadeOutState, new AnimationClip(ScoringAnimations.FadeOutState, 0.5f)
            .Add(AnimationBinding.GraphicAlpha, Curve(0f, 1f, 0.5f, 0f)));
        return c;
    }

    static AnimationCurve Curve(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));
}
