using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The game's event bus, one multicast list per event, on the persistent "GameManager" object.
/// Raisers and listeners only know the bus. Every list starts with a do-nothing handler, so raising
/// never needs a null check; handlers run synchronously in the order they were added.
/// </summary>
public sealed class EventManager : Component
{
    public delegate void DefaultEvent();
    public delegate void CarDriftStartEvent(MobileCarController carControl);
    public delegate void CarDriftUpdateEvent(MobileCarController carControl, float driftVal);
    public delegate void CarDriftEndEvent(MobileCarController carControl, bool isSuccessful);
    public delegate void CarHitBorderEvent(Collision collision);
    public delegate void GameTimeUpdateEvent(float time);

    public CarDriftStartEvent onCarDriftStart = delegate { };
    public CarDriftUpdateEvent onCarDriftUpdate = delegate { };
    public CarDriftEndEvent onCarDriftEnd = delegate { };
    public CarHitBorderEvent onCarHitBorder = delegate { };
    public DefaultEvent onGameWon = delegate { };
    public DefaultEvent onGameLost = delegate { };
    public GameTimeUpdateEvent onGameTimeUpdate = delegate { };
}
