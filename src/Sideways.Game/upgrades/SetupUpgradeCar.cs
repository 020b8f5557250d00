using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game;

/// <summary>
/// The upgrade model: ten upgrade types, one tuning number per type from the "Overall" table, the
/// price of a level, the saved per-car state (installed level, levels ever bought), the changes a
/// level makes to a spawned car's physics and the before/after figures of the shop. Cars are known
/// by the name of their template.
/// </summary>
public static partial class SetupUpgradeCar
{
    public enum UpgradeType
    {
        Suspension = 0,
        Weight = 1,
        CamberFront = 2,
        CamberRear = 3,
        SteeringAngle = 4,
        Engine = 5,
        ShiftTime = 6,
        Intake = 7,
        Turbo = 8,
        Exhaust = 9,
    }

    /// <summary>One figure the shop shows for an upgrade: its label, the value without and with the level.</summary>
    public struct UpgradeInfo
    {
        public string valName;
        public float baseVal;
        public float modifiedVal;
        public int shownPrecision;

        public UpgradeInfo(string valName, float baseVal, float modifiedVal, int shownPrecision)
        {
            this.valName = valName;
            this.baseVal = baseVal;
            this.modifiedVal = modifiedVal;
            this.shownPrecision = shownPrecision;
        }
    }

    public const string FilePath = "Overall";
    public const string UpgradeSectionName = "Upgrades";
    public const int TypeCount = 10;

    /// <summary>The effect of one level of each type, indexed by the type's value.</summary>
    public static float[] UpgradeValues = new float[TypeCount];

    public static float UpgradeCostPerLevel { get; private set; }

    /// <summary>Loads the tuning numbers (missing or malformed counts as 0) and the price of a level (strict).</summary>
    public static void Initialize()
    {
        UpgradeValues = new float[TypeCount];
        for (int t = 0; t < TypeCount; t++)
            UpgradeValues[t] = GameData.ReadFloatOrZero(((UpgradeType)t).ToString(), UpgradeSectionName, FilePath);
        UpgradeCostPerLevel = GameData.ReadFloat("CostPerLevel", UpgradeSectionName, FilePath);
    }

    static float Effect(int level, UpgradeType type) => UpgradeValues[(int)type] * level;

    public static float UpgradeMultiplier(int selectedLevel, UpgradeType upType, bool increasing) =>
        increasing ? 1f + Effect(selectedLevel, upType) : 1f - Effect(selectedLevel, upType);

    public static float UpgradeAddition(int selectedLevel, UpgradeType selectedUpgrade) => Effect(selectedLevel, selectedUpgrade);

    static string InstalledKey(string car, UpgradeType type) => car + "_" + type + "_";

    static string BoughtKey(string car, UpgradeType type, int level) => car + "_" + type + "_" + level;

    public static void SaveUpgradeLevel(GameObject car, UpgradeType type, int level)
    {
        SettingsStore.SetInt(InstalledKey(car.name, type), level);
        SettingsStore.SetInt(BoughtKey(car.name, type, level), 1);
    }

    public static int LoadUpgradeLevel(GameObject car, UpgradeType type) => SettingsStore.GetInt(InstalledKey(car.name, type), 0);

    /// <summary>Level 0 is stock and always owned; any other level once bought stays bought.</summary>
    public static bool WasBoughtBefore(GameObject car, UpgradeType type, int level) =>
        level == 0 || SettingsStore.GetInt(BoughtKey(car.name, type, level), 0) > 0;

    /// <summary>The product of the installed multipliers of the given types; 1 for none.</summary>
    public static float BatchUpgrade(GameObject car, UpgradeType[] upgrades)
    {
        float product = 1f;
        foreach (var t in upgrades) product *= UpgradeMultiplier(LoadUpgradeLevel(car, t), t, true);
        return product;
    }
}
