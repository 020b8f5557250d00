using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// One waypoint of a track's ring: a trigger across the road whose right axis points along the
/// driving direction. It announces every entry of one of the car's colliders.
/// </summary>
public sealed class WayPoint : Component
{
    public Action onWayPointEnter = delegate { };

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.CarCollider)) onWayPointEnter();
    }
}
