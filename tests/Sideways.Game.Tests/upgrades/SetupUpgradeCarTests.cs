/*
 * Checks how car upgrades are tuned, saved, applied to a spawned car and shown as figures. The
 * constructor writes the tuning table and then calls Initialize, so each test starts from known
 * factors. Car builds a reference car whose data has been read. Tests that apply upgrades note the
 * stock values, save levels, call SetCarUpgrades and compare. Levels are saved under the car's
 * name, and GetData works out figures from the data table without changing the car.
 */
using Sideways.Engine;
using Sideways.Vehicle;
using static Sideways.Game.SetupUpgradeCar;

namespace Sideways.Game.Tests;

public sealed class SetupUpgradeCarTests : GameTest
{
    /// <summary>
    /// Each factor is the change per level. Exhaust is malformed on purpose, to show that a bad
    /// factor counts as 0.
    /// </summary>
    const string Tuning =
        "[Upgrades]\n" +
        "Suspension=0.1\nWeight=-0.05\nCamberFront=-0.5\nCamberRear=-0.25\nSteeringAngle=2\n" +
        "Engine=0.05\nShiftTime=0.1\nIntake=0.02\nTurbo=0.1\nExhaust=oops\n" +
        "CostPerLevel=750\n";

    static GameObject Car()
    {
        var template = ReferenceCar.BuildTemplate<MobileCarController>("UpgradeTestCar");
        var car = Sideways.Engine.Object.Instantiate(template);
        // Saved levels are keyed by the car's name, so the copy gets the template's name back and
        // the keys stay predictable.
        car.name = template.name;
        // the vehicle package reads the car's data table when the car starts; no physics step needed
        Time.timeScale = 0f;
        EngineLoop.Frame(0.02f);
        // Time scale is global, so it goes back to 1 before the test body runs.
        Time.timeScale = 1f;
        Assert.True(car.GetComponent<Setup>()!.loaded);
        return car;
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one of them. The table
    /// must be in place before Initialize reads it.
    /// </summary>
    public SetupUpgradeCarTests()
    {
        Table("Overall", Tuning);
        Initialize();
    }

    [Fact]
    public void TuningIsReadLenientlyAndThePriceStrictly()
    {
        Assert.Equal(0.05f, UpgradeValues[(int)UpgradeType.Engine]);
        Assert.Equal(0f, UpgradeValues[(int)UpgradeType.Exhaust]);
        Assert.Equal(750f, UpgradeCostPerLevel);

        // Removes only the price line and reads the table again. A missing price must throw,
        // whereas a bad factor is quietly taken as 0.
        Table("Overall", Tuning.Replace("CostPerLevel=750\n", ""));
        Assert.Throws<FormatException>(() => Initialize());
    }

    /// <summary>
    /// The multiplier is 1 plus level times factor, or 1 minus it when not increasing. Engine at
    /// level 3 gives 1 + 3 × 0.05 = 1.15, and ShiftTime 1 - 3 × 0.1 = 0.7. Weight counts as
    /// increasing, but its factor is negative: 1 + 2 × -0.05 = 0.9.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.Engine, 3, true, 1.15f)]
    [InlineData(UpgradeType.ShiftTime, 3, false, 0.7f)]
    [InlineData(UpgradeType.Weight, 2, true, 0.9f)]
    [InlineData(UpgradeType.Exhaust, 5, true, 1f)]      // a malformed factor has no effect
    [InlineData(UpgradeType.Turbo, 0, true, 1f)]
    public void MultipliersGrowWithTheLevel(UpgradeType type, int level, bool increasing, float expected)
    {
        Assert.Equal(expected, UpgradeMultiplier(level, type, increasing), 5);
    }

    [Fact]
    public void StockCarChangesOnlyBySteeringOneDegree()
    {
        var car = Car();
        var drivetrain = car.GetComponent<Drivetrain>()!;
        var axles = car.GetComponent<Axles>()!;
        // Noted before the call, because SetCarUpgrades writes into these same components.
        float power = drivetrain.maxPower, shift = drivetrain.shiftTime, mass = car.GetComponent<Rigidbody>()!.mass;
        float steer = axles.frontAxle.maxSteeringAngle, travel = axles.rearAxle.suspensionTravel, camber = axles.frontAxle.camber;

        SetCarUpgrades(car);

        Assert.Equal(power, drivetrain.maxPower);
        Assert.Equal(shift, drivetrain.shiftTime);
        Assert.Equal(mass, car.GetComponent<Rigidbody>()!.mass);
        Assert.Equal(travel, axles.rearAxle.suspensionTravel);
        Assert.Equal(camber, axles.frontAxle.camber);
        // One degree is added even at level 0, on the axle and on its wheels alike. The rear axle
        // must stay at 0, or it would begin to steer.
        Assert.Equal(steer + 1f, axles.frontAxle.maxSteeringAngle);
        foreach (var w in axles.frontAxle.wheels) Assert.Equal(steer + 1f, w.maxSteeringAngle);
        Assert.Equal(0f, axles.rearAxle.maxSteeringAngle);
    }

    [Fact]
    public void InstalledLevelsChangeTheSpawnedCar()
    {
        var car = Car();
        var drivetrain = car.GetComponent<Drivetrain>()!;
        var axles = car.GetComponent<Axles>()!;
        var body = car.GetComponent<Rigidbody>()!;
        float power = drivetrain.maxPower, rpm = drivetrain.maxPowerRPM, shift = drivetrain.shiftTime, mass = body.mass;
        float frontTravel = axles.frontAxle.suspensionTravel, rearCamber = axles.rearAxle.camber, steer = axles.frontAxle.maxSteeringAngle;

        // Levels are saved first because SetCarUpgrades takes them from the store, not from
        // arguments.
        SaveUpgradeLevel(car, UpgradeType.Engine, 3);
        SaveUpgradeLevel(car, UpgradeType.Turbo, 1);
        SaveUpgradeLevel(car, UpgradeType.ShiftTime, 3);
        SaveUpgradeLevel(car, UpgradeType.Suspension, 2);
        SaveUpgradeLevel(car, UpgradeType.Weight, 2);
        SaveUpgradeLevel(car, UpgradeType.CamberRear, 4);
        SaveUpgradeLevel(car, UpgradeType.SteeringAngle, 2);
        SetCarUpgrades(car);

        // the power upgrades multiply
        Assert.Equal(power * 1.15f * 1.1f, drivetrain.maxPower, 2);
        Assert.Equal(rpm * 1.15f * 1.1f, drivetrain.maxPowerRPM, 1);
        Assert.Equal(shift * 0.7f, drivetrain.shiftTime, 4);
        Assert.Equal(mass * 0.9f, body.mass, 2);
        Assert.Equal(frontTravel * 1.2f, axles.frontAxle.suspensionTravel, 4);
        // Wheels hold their own copy of the travel, so they are checked besides the axle.
        // Comparing the rear wheels with the front axle works only while the reference car has
        // equal travel at both ends.
        foreach (var w in axles.frontAxle.wheels.Concat(axles.rearAxle.wheels))
            Assert.Equal(axles.frontAxle.suspensionTravel, w.suspensionTravel, 4);
        // Camber is added in degrees, not multiplied: 4 levels × -0.25 = -1.
        Assert.Equal(rearCamber - 1f, axles.rearAxle.camber, 4);
        foreach (var w in axles.rearAxle.wheels) Assert.Equal(rearCamber - 1f, w.camber, 4);
        // Two levels × 2° plus the one degree every car gets.
        Assert.Equal(steer + 5f, axles.frontAxle.maxSteeringAngle, 4);
    }

    [Fact]
    public void BoughtLevelsStayBought()
    {
        var car = Car();
        Assert.Equal(0, LoadUpgradeLevel(car, UpgradeType.Turbo));
        // Level 0 counts as bought with nothing saved, while higher levels need a purchase.
        Assert.True(WasBoughtBefore(car, UpgradeType.Turbo, 0));
        Assert.False(WasBoughtBefore(car, UpgradeType.Turbo, 2));

        // Going back to level 0 changes the installed level but must not forget the purchase of
        // level 2. The key ending in an underscore holds the installed level; the same key
        // followed by a level number marks that level as bought.
        SaveUpgradeLevel(car, UpgradeType.Turbo, 2);
        SaveUpgradeLevel(car, UpgradeType.Turbo, 0);
        Assert.Equal(0, LoadUpgradeLevel(car, UpgradeType.Turbo));
        Assert.True(WasBoughtBefore(car, UpgradeType.Turbo, 2));
        Assert.Equal(0, SettingsStore.GetInt("UpgradeTestCar_Turbo_"));
        Assert.Equal(1, SettingsStore.GetInt("UpgradeTestCar_Turbo_2"));
        Assert.Equal(1, SettingsStore.GetInt("UpgradeTestCar_Turbo_0"));
        // per car: another car's state is apart
        Assert.False(WasBoughtBefore(new GameObject("OtherCar"), UpgradeType.Turbo, 2));
    }

    [Fact]
    public void PowerFiguresStartFromTheOtherInstalledPowerUpgrades()
    {
        var car = Car();
        SaveUpgradeLevel(car, UpgradeType.Engine, 1);
        // Asks about Turbo level 2 without saving it. The base already includes the installed
        // Engine level, so a table power of 200 would show 200 × 1.05 = 210 before and 210 × 1.2 =
        // 252 after.
        var figures = GetData(car, UpgradeType.Turbo, 2);

        float tablePower = GameData.ReadFloat("maxPower", "engine", ReferenceCar.DataTable);
        float tableRpm = GameData.ReadFloat("maxPowerRPM", "engine", ReferenceCar.DataTable);
        Assert.Equal(2, figures.Count);
        Assert.Equal("TID_POWER_DESC", figures[0].valName);
        Assert.Equal(tablePower * 1.05f, figures[0].baseVal, 3);
        Assert.Equal(tablePower * 1.05f * 1.2f, figures[0].modifiedVal, 3);
        Assert.Equal(0, figures[0].shownPrecision);
        Assert.Equal("TID_UPGRD_POWER_RPM", figures[1].valName);
        Assert.Equal(tableRpm * 1.05f * 1.2f, figures[1].modifiedVal, 1);
    }

    /// <summary>
    /// The expected figure is the table value times factor plus added. Scaled upgrades leave added
    /// at 0; camber and steering leave factor at 1. Steering at level 1 adds 2 + 1 = 3, so the
    /// degree given to every car shows up here as well.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.Suspension, "TID_UPGRD_SUSPENSION_TRAVEL_FRONT", "suspensions-frontAxle", "suspensionTravel", 3, 1.3f, 0f, 3)]
    [InlineData(UpgradeType.Weight, "TID_WEIGHT", "body", "weight", 2, 0.9f, 0f, 0)]
    [InlineData(UpgradeType.CamberFront, "TID_UPGRD_CamberFront", "suspensions-frontAxle", "camber", 2, 1f, -1f, 3)]
    [InlineData(UpgradeType.CamberRear, "TID_UPGRD_CamberRear", "suspensions-rearAxle", "camber", 2, 1f, -0.5f, 3)]
    [InlineData(UpgradeType.SteeringAngle, "TID_UPGRD_SteeringAngle", "suspensions-frontAxle", "maxSteeringAngle", 1, 1f, 3f, 2)]
    [InlineData(UpgradeType.ShiftTime, "TID_SHIFT_TIME", "transmission", "shiftTime", 2, 0.8f, 0f, 4)]
    public void FiguresComeFromTheDataTable(UpgradeType type, string label, string section, string key, int level,
        float factor, float added, int precision)
    {
        var car = Car();
        float table = GameData.ReadFloat(key, section, ReferenceCar.DataTable);
        // Only the first figure is compared, as an upgrade may return more than one.
        var first = GetData(car, type, level)[0];
        Assert.Equal(label, first.valName);
        Assert.Equal(table, first.baseVal);
        Assert.Equal(table * factor + added, first.modifiedVal, 4);
        Assert.Equal(precision, first.shownPrecision);
    }

    /// <summary>
    /// A bare object has no data table to take figures from, and GetData must throw instead of
    /// returning zeros.
    /// </summary>
    [Fact]
    public void CarWithoutDataTableIsAnError()
    {
        Assert.Throws<InvalidOperationException>(() => GetData(new GameObject("NoTable"), UpgradeType.Weight, 1));
    }
}
