/*
 * Plays one clip at a quarter of its length and checks that its tracks reach a label's text
 * colour, a child panel's opacity, and the label's anchored position and scale.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.animation;

public class UiBindingTests : EngineTest
{
    [Fact]
    public void ALabelsAlphaGroupOpacityPositionAndScaleFollowTheClip()
    {
        var go = new GameObject("DriftScore");
        var rect = go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        // The clip animates only alpha, so this red, green and blue must survive.
        text.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var group = new GameObject("panel", go.transform).AddComponent<CanvasGroup>();

        var c = new AnimatorController();
        c.AddState("AnimIN", new AnimationClip("in", 1f)
            .Add(AnimationBinding.GraphicAlpha, AnimationCurve.Linear(0f, 0f, 1f, 1f))
            .Add("panel", AnimationBinding.CanvasGroupAlpha, AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .Add(AnimationBinding.AnchoredPositionY, AnimationCurve.Linear(0f, -40f, 1f, 0f))
            .Add(AnimationBinding.LocalScale, AnimationCurve.Linear(0f, 2f, 1f, 1f)));
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        // At 0.25 the linear curves give alpha 0.25, panel 1 − 0.25 = 0.75, Y −40 + 10 = −30 and
        // scale 2 − 0.25 = 1.75.
        animator.Play("AnimIN", 0, 0.25f);
        Frames(1);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), text.color);
        Assert.Equal(0.75f, group.alpha, 5);
        Assert.Equal(-30f, rect.anchoredPosition.Y, 4);
        Assert.Equal(new Vector3(1.75f), go.transform.localScale);
        // The added RectTransform must be the object's transform, not a second one beside it.
        Assert.Same(rect, go.transform);
    }
}
