using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Drives the speed and cycle offset parameters of the animation controller on its object.</summary>
public sealed class AnimHelper : Component
{
    public const string SpeedParameter = "speedMultiplier";
    public const string OffsetParameter = "cycleOffset";

    public float speed = 1f;
    public float offset = 1f;
    Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator == null) return;
        animator.SetFloat(SpeedParameter, speed);
        animator.SetFloat(OffsetParameter, offset);
    }
}
