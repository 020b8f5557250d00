using Sideways.Engine;

namespace Sideways.Game;

/// <summary>What the graphics level decides for the skid marks and the tyre smoke when they are created.</summary>
public partial class GraphicsQuality
{
    /// <summary>The marks are drawn only above the lowest level; their sections are recorded at every level.</summary>
    public static void AdjustSkidMarks(Skidmarks marks)
    {
        if (marks.meshRenderer != null) marks.meshRenderer.enabled = EffectsEnabled(GetCurrentQualityLevel());
    }

    /// <summary>Tyre smoke is the same at every level.</summary>
    public static void AdjustSkidSmoke(List<ParticleSystem> onCar, ParticleSystem?[] onWheel) { }
}
