using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The results panel as the level rules see it: it keeps the figures and the end reason it is
/// given; the results screen draws them.
/// </summary>
public class EndLevelStats : Component
{
    public float longestDrift { get; private set; }
    public float biggestDriftAngle { get; private set; }
    public float topDriftSpeed { get; private set; }

    /// <summary>The reason shown instead of the stars, or null when the stars are shown.</summary>
    public string? endReason { get; private set; }

    public int setDataCalls { get; private set; }

    public virtual void SetData(float longestDrift, float biggestDriftAngle, float topDriftSpeed)
    {
        this.longestDrift = longestDrift;
        this.biggestDriftAngle = biggestDriftAngle;
        this.topDriftSpeed = topDriftSpeed;
        setDataCalls++;
    }

    public virtual void ShowEndReasonInsteadStars(string reason) => endReason = reason;
}
