/*
 * Works out the before and after figures the shop shows for one upgrade, without touching the
 * car's physics. GetData finds the car's table through CarDataTablePath, reads the stock value and
 * applies the same level effect that ModifyCar applies to a spawned car, so a change to a formula
 * in one must be repeated in the other. Initialize has to run first, because until then the tuning
 * numbers are zero and the levels appear to change nothing.
 */
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game;

public static partial class SetupUpgradeCar
{
    const string FrontAxleSection = "suspensions-frontAxle";
    const string RearAxleSection = "suspensions-rearAxle";

    // for each power upgrade, the other three whose installed levels form the base it starts from
    static readonly UpgradeType[] OthersOfEngine = { UpgradeType.Intake, UpgradeType.Turbo, UpgradeType.Exhaust };
    static readonly UpgradeType[] OthersOfIntake = { UpgradeType.Engine, UpgradeType.Turbo, UpgradeType.Exhaust };
    static readonly UpgradeType[] OthersOfTurbo = { UpgradeType.Intake, UpgradeType.Engine, UpgradeType.Exhaust };
    static readonly UpgradeType[] OthersOfExhaust = { UpgradeType.Intake, UpgradeType.Turbo, UpgradeType.Engine };

    /// <summary>
    /// The figures of one upgrade at one level for the shop, from the car's data table (not the live
    /// car). A missing or malformed table value is a data error.
    /// </summary>
    public static List<UpgradeInfo> GetData(GameObject car, UpgradeType selectedUpgrade, int selectedLevel)
    {
        // A car without a data table throws here, before any figure is made.
        string table = CarDataTablePath(car);
        float Base(string key, string section) => GameData.ReadFloat(key, section, table);
        // This is 1 + tuning number × level, so at level 0 it is exactly 1.
        float factor = UpgradeMultiplier(selectedLevel, selectedUpgrade, true);
        float addition = UpgradeAddition(selectedLevel, selectedUpgrade);
        var figures = new List<UpgradeInfo>(2);
        switch (selectedUpgrade)
        {
            case UpgradeType.Suspension:
            {
                float front = Base("suspensionTravel", FrontAxleSection), rear = Base("suspensionTravel", RearAxleSection);
                figures.Add(new UpgradeInfo("TID_UPGRD_SUSPENSION_TRAVEL_FRONT", front, front * factor, 3));
                figures.Add(new UpgradeInfo("TID_UPGRD_SUSPENSION_TRAVEL_REAR", rear, rear * factor, 3));
                break;
            }
            case UpgradeType.Weight:
            {
                // The rising form of the multiplier is used, so only a negative tuning number
                // lightens the car: -0.05 at level 2 gives 0.9, and 1200 becomes 1080.
                float weight = Base("weight", "body");
                figures.Add(new UpgradeInfo("TID_WEIGHT", weight, weight * factor, 0));
                break;
            }
            case UpgradeType.CamberFront:
            {
                float camber = Base("camber", FrontAxleSection);
                figures.Add(new UpgradeInfo("TID_UPGRD_CamberFront", camber, camber + addition, 3));
                break;
            }
            case UpgradeType.CamberRear:
            {
                float camber = Base("camber", RearAxleSection);
                figures.Add(new UpgradeInfo("TID_UPGRD_CamberRear", camber, camber + addition, 3));
                break;
            }
            case UpgradeType.SteeringAngle:
            {
                float angle = Base("maxSteeringAngle", FrontAxleSection);
                // Adding the factor is deliberate: its leading 1 is the extra degree ModifyCar
                // also adds. With a tuning number of 2 at level 3, the factor is 7 and 30 degrees
                // becomes 37.
                figures.Add(new UpgradeInfo("TID_UPGRD_SteeringAngle", angle, angle + factor, 2));
                break;
            }
            case UpgradeType.ShiftTime:
            {
                float shift = Base("shiftTime", "transmission");
                // The falling form, 1 - effect, makes shifts shorter: 0.1 at level 2 turns 0.5
                // into 0.4.
                figures.Add(new UpgradeInfo("TID_SHIFT_TIME", shift, shift * UpgradeMultiplier(selectedLevel, selectedUpgrade, false), 4));
                break;
            }
            default:
            {
                // The power upgrades multiply together, so the base includes the installed levels
                // of the other three but leaves out this type's own. With others at 1.1, 1.2 and
                // 1, a table power of 200 starts at 264, and a factor of 1.05 shows 277.2.
                float others = BatchUpgrade(car, OtherPowerUpgrades(selectedUpgrade));
                float power = Base("maxPower", "engine") * others, rpm = Base("maxPowerRPM", "engine") * others;
                figures.Add(new UpgradeInfo("TID_POWER_DESC", power, power * factor, 0));
                figures.Add(new UpgradeInfo("TID_UPGRD_POWER_RPM", rpm, rpm * factor, 0));
                break;
            }
        }
        return figures;
    }

    /// <summary>
    /// GetData calls this only from its default case, which leaves Exhaust for the last arm.
    /// </summary>
    static UpgradeType[] OtherPowerUpgrades(UpgradeType type) => type switch
    {
        UpgradeType.Engine => OthersOfEngine,
        UpgradeType.Intake => OthersOfIntake,
        UpgradeType.Turbo => OthersOfTurbo,
        _ => OthersOfExhaust,
    };

    /// <summary>The data table the vehicle package's setup component of the car loads.</summary>
    public static string CarDataTablePath(GameObject car)
    {
        var setup = car.GetComponent<Setup>();
        if (setup == null || setup.filePath.Length == 0)
            throw new InvalidOperationException($"car \"{car.name}\" has no data table (no setup component with a file path)");
        return setup.filePath;
    }
}
