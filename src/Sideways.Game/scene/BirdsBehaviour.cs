using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A flock's starting point. It switches itself off at the engine's lower quality presets; above
/// them it picks a start delay of 2, 3 or 4 seconds. The birds do not fly yet.
/// </summary>
public sealed class BirdsBehaviour : Component
{
    /// <summary>The engine quality preset at or below which there are no birds.</summary>
    public const int NoBirdsAtOrBelow = 2;
    public const int MinDelay = 2, MaxDelay = 4;

    public GameObject? birdsTemplate;
    public float birdTimer;

    static readonly Random random = new();

    protected override void Start()
    {
        if (QualitySettings.GetQualityLevel() <= NoBirdsAtOrBelow)
        {
            enabled = false;
            return;
        }
        birdTimer = random.Next(MinDelay, MaxDelay + 1);
    }
}
