using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A particle effect (children included) that keeps moving while the game is paused.</summary>
public sealed class UnscaledTimeParticles : Component
{
    public ParticleSystem? particleSystem;

    protected override void Awake()
    {
        particleSystem = GetComponent<ParticleSystem>();
        GraphicsQuality.AdjustParticles(particleSystem);
    }

    protected override void Update()
    {
        if (Time.timeScale != 0f || particleSystem == null) return;
        particleSystem.Simulate(Time.unscaledDeltaTime, true, false);
        particleSystem.Play(true);
    }
}
