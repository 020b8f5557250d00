using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game;

public static partial class SetupUpgradeCar
{
    /// <summary>Installs every saved upgrade level on a car fresh from its data table, once per spawn.</summary>
    public static void SetCarUpgrades(GameObject car)
    {
        for (int t = 0; t < TypeCount; t++) ModifyCar(car, (UpgradeType)t, LoadUpgradeLevel(car, (UpgradeType)t));
    }

    /// <summary>
    /// Applies one upgrade at one level on top of what the car's physics holds now; where a value lives
    /// both on the axle and on its wheels, the wheels change first, then the axle.
    /// </summary>
    public static void ModifyCar(GameObject car, UpgradeType type, int level)
    {
        float factor = UpgradeMultiplier(level, type, true);
        float addition = UpgradeAddition(level, type);
        switch (type)
        {
            case UpgradeType.Suspension:
                if (!TryGet(car, out Axles? axles, type)) return;
                ScaleTravel(axles!.frontAxle, factor);
                ScaleTravel(axles.rearAxle, factor);
                break;
            case UpgradeType.Weight:
                if (!TryGet(car, out Rigidbody? body, type)) return;
                body!.mass *= factor;
                break;
            case UpgradeType.CamberFront:
                if (!TryGet(car, out Axles? front, type)) return;
                AddCamber(front!.frontAxle, addition);
                break;
            case UpgradeType.CamberRear:
                if (!TryGet(car, out Axles? rear, type)) return;
                AddCamber(rear!.rearAxle, addition);
                break;
            case UpgradeType.SteeringAngle:
                // one degree more than the level's effect, also at level 0: the shop shows the same figure
                if (!TryGet(car, out Axles? steer, type)) return;
                AddSteering(steer!.frontAxle, addition + 1f);
                break;
            case UpgradeType.Engine:
            case UpgradeType.Intake:
            case UpgradeType.Turbo:
            case UpgradeType.Exhaust:
                if (!TryGet(car, out Drivetrain? engine, type)) return;
                engine!.maxPower *= factor;
                engine.maxPowerRPM *= factor;
                break;
            case UpgradeType.ShiftTime:
                if (!TryGet(car, out Drivetrain? gearbox, type)) return;
                gearbox!.shiftTime *= UpgradeMultiplier(level, type, false);
                break;
        }
    }

    static bool TryGet<T>(GameObject car, out T? part, UpgradeType type) where T : Component
    {
        part = car.GetComponent<T>();
        if (part != null) return true;
        Debug.LogWarning($"Upgrade {type} not applied: car \"{car.name}\" has no {typeof(T).Name}");
        return false;
    }

    static void ScaleTravel(Axle axle, float factor)
    {
        foreach (var w in axle.wheels) if (w != null) w.suspensionTravel *= factor;
        axle.suspensionTravel *= factor;
    }

    static void AddCamber(Axle axle, float degrees)
    {
        foreach (var w in axle.wheels) if (w != null) w.camber += degrees;
        axle.camber += degrees;
    }

    static void AddSteering(Axle axle, float degrees)
    {
        foreach (var w in axle.wheels) if (w != null) w.maxSteeringAngle += degrees;
        axle.maxSteeringAngle += degrees;
    }
}
