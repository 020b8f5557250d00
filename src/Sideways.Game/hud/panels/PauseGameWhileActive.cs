using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Freezes game time while its object is active and gives back the time scale it found.</summary>
public sealed class PauseGameWhileActive : Component
{
    public float currTimeScale = 1f;

    protected override void OnEnable()
    {
        currTimeScale = Time.timeScale;
        Time.timeScale = 0f;
    }

    protected override void OnDisable() => Time.timeScale = currTimeScale;
}
