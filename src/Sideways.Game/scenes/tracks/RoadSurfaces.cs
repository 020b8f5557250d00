using Sideways.Engine;

namespace Sideways.Game.Scenes.Tracks;

/// <summary>
/// The two road surfaces of every track. The skid marks tell dry from wet by these very instances
/// (smoke on the dry one, spray on the wet one), so every road shares them.
/// </summary>
public static class RoadSurfaces
{
    /// <summary>Tyre grip of the wet road against the dry one.</summary>
    public const float WetGrip = 0.72f;

    public static readonly PhysicMaterial Dry = new("RoadDry") { grip = 1f, rollingFriction = 0.012f, staticFriction = 0.9f };
    public static readonly PhysicMaterial Wet = new("RoadWet") { grip = WetGrip, rollingFriction = 0.015f, staticFriction = 0.6f };

    /// <summary>The ground beside the road and the floor of the yards: a little less grip than the road.</summary>
    public static readonly PhysicMaterial Ground = new("TrackGround") { grip = 0.85f, rollingFriction = 0.02f, staticFriction = 0.8f };

    /// <summary>Border walls: cars scrape along them rather than stick.</summary>
    public static readonly PhysicMaterial Barrier = new("TrackBarrier") { grip = 1f, dynamicFriction = 0.3f, staticFriction = 0.4f, bounciness = 0.1f };

    public static PhysicMaterial For(Weather weather) => weather == Weather.Rain ? Wet : Dry;
}
