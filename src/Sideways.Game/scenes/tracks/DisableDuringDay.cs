using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Keeps its object only in night scenes: on creation it deactivates it unless the active scene's name contains "night".</summary>
public sealed class DisableDuringDay : Component
{
    public const string NightMark = "night";

    protected override void Awake()
    {
        if (!SceneManager.GetActiveScene().name.Contains(NightMark, StringComparison.Ordinal)) gameObject.SetActive(false);
    }
}
