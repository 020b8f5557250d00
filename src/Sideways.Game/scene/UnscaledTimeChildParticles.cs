using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Every particle effect under its object keeps moving while the game is paused, and plays on when it resumes.</summary>
public sealed class UnscaledTimeChildParticles : Component
{
    public readonly List<ParticleSystem> particleSystems = new();
    public bool lastFramePaused;

    protected override void Awake()
    {
        gameObject.GetComponentsInChildren(particleSystems, true);
        for (int i = 0; i < particleSystems.Count; i++) GraphicsQuality.AdjustParticles(particleSystems[i]);
    }

    protected override void Update()
    {
        if (Time.timeScale == 0f)
        {
            float dt = Time.unscaledDeltaTime;
            for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].Simulate(dt, false, false);
            lastFramePaused = true;
        }
        else if (lastFramePaused)
        {
            for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].Play(true);
            lastFramePaused = false;
        }
    }
}
