using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A border wall: touching it with the car loses the drift in progress and is announced on the bus.</summary>
public sealed class MapWall : Component
{
    public DriftSystem? driftSystem;
    public EventManager? eventManager;

    protected override void Start()
    {
        driftSystem = GameObject.FindWithTag(Tags.Car)?.GetComponent<DriftSystem>();
        eventManager = GameObject.FindWithTag(Tags.GameManager)?.GetComponent<EventManager>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other.tag != Tags.Car) return;
        if (eventManager) eventManager!.onCarHitBorder(collision);
        // a car created after the wall started carries its own drift scoring
        var drift = driftSystem ? driftSystem : other.GetComponent<DriftSystem>();
        if (drift) drift!.StopDrift(false);
    }
}
