using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Drives the cycle offset parameter of the animation controller on its object, so copies of one animation run out of step.</summary>
public sealed class AnimOffsetHelper : Component
{
    public float animCycleOffset;
    Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator != null) animator.SetFloat(AnimHelper.OffsetParameter, animCycleOffset);
    }
}
