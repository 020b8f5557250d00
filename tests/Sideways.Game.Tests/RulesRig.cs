using Sideways.Engine;

namespace Sideways.Game.Tests;

/// <summary>Feeds a drift measure to the car's drift scoring every physics step, as the input controller does.</summary>
public sealed class MeasureFeeder : Component
{
    public float measure;
    public DriftSystem? drift;

    protected override void FixedUpdate() => drift!.Evaluate(measure, Time.fixedDeltaTime);
}

/// <summary>Records the drift events of the bus in order.</summary>
public sealed class DriftEventLog
{
    public readonly List<string> events = new();
    public readonly List<float> updates = new();

    public DriftEventLog(EventManager bus)
    {
        bus.onCarDriftStart += _ => events.Add("start");
        bus.onCarDriftUpdate += (_, v) => updates.Add(v);
        bus.onCarDriftEnd += (_, ok) => events.Add(ok ? "banked" : "lost");
    }
}

/// <summary>
/// The persistent manager object with the bus and the level manager (no game manager, so no
/// language, music or settings start-up), and a car object with drift scoring fed by a
/// <see cref="MeasureFeeder"/>; a HUD when asked.
/// </summary>
public sealed class RulesRig
{
    public readonly GameObject manager;
    public readonly EventManager bus;
    public readonly LevelManager level;
    public readonly GameObject car;
    public readonly DriftSystem drift;
    public readonly MeasureFeeder feeder;
    public readonly HudControl? hud;
    public readonly EndLevelStats? results;
    public readonly DriftEventLog driftEvents;

    public RulesRig(bool withHud = true, bool withGameManager = false)
    {
        if (withHud)
        {
            var hudObject = new GameObject("HUD") { tag = Tags.HUD };
            hud = hudObject.AddComponent<HudControl>();
            results = hudObject.AddComponent<EndLevelStats>();
            hud.endLevelStats = results;
        }
        manager = new GameObject("GameManager") { tag = Tags.GameManager };
        if (withGameManager) manager.AddComponent<GameManager>();
        bus = manager.AddComponent<EventManager>();
        level = manager.AddComponent<LevelManager>();
        driftEvents = new DriftEventLog(bus);

        car = new GameObject("Car") { tag = Tags.Car };
        drift = car.AddComponent<DriftSystem>();
        feeder = car.AddComponent<MeasureFeeder>();
        feeder.drift = drift;
    }

    /// <summary>Puts the level in the running state without loading a scene.</summary>
    public void StartLevel(GameMode mode = GameMode.Drift)
    {
        level.gameMode = mode;
        level.gameEnded = false;
        level.hudControl = hud;
        level.driftSystem = drift;
        level.playerCar = car;
        level.longestDrift = new StatGameplay(false);
        level.biggestDriftAngle = new StatGameplay(false);
        level.topDriftSpeed = new StatGameplay(false);
    }
}

/// <summary>Cars for rule tests.</summary>
public static class TestCars
{
    /// <summary>A car object with the parts the rules read (body, drivetrain, controller), no wheels or setup.</summary>
    public static MobileCarController BareController()
    {
        var car = new GameObject("BareCar") { tag = Tags.Car };
        var body = car.AddComponent<Rigidbody>();
        body.useGravity = false;
        car.AddComponent<Sideways.Vehicle.Drivetrain>();
        car.AddComponent<DriftSystem>();
        return car.AddComponent<MobileCarController>();
    }

    /// <summary>Moves the car at a speed, its velocity turned by an angle to the right of its heading.</summary>
    public static void Slide(MobileCarController car, float metresPerSecond, float angleDegrees)
    {
        var heading = car.transform.forward;
        var direction = System.Numerics.Vector3.Transform(heading, MathX.AngleAxis(-angleDegrees, System.Numerics.Vector3.UnitY));
        car.body!.velocity = direction * metresPerSecond;
        car.drivetrain!.speed = metresPerSecond;
    }
}
