using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Models.Cars;
using Xunit.Abstractions;
using UpgradeType = Sideways.Game.SetupUpgradeCar.UpgradeType;

namespace Sideways.Game.Tests;

/// <summary>
/// The four power upgrades raise peak power and its engine speed by the same factor; the car must
/// feel it: every car, fully upgraded, runs from 100 to 160 km/h clearly quicker, with its rev
/// limit moved up with the power peak. Up to 100 most cars are held back by their tyres, so there
/// the upgrade may gain little, but it must never lose.
/// </summary>
public sealed class CarPowerUpgradeTests : CarTrial
{
    readonly ITestOutputHelper output;

    public CarPowerUpgradeTests(ITestOutputHelper output) => this.output = output;

    const int FullLevel = 3;
    static readonly UpgradeType[] PowerUpgrades = { UpgradeType.Engine, UpgradeType.Intake, UpgradeType.Turbo, UpgradeType.Exhaust };

    public static TheoryData<string> Cars()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameCars.Names) data.Add(name);
        return data;
    }

    float lane;

    (float hundred, float hundredToOneSixty, float power, float limit) Sprint(string name, int level)
    {
        SetupUpgradeCar.Initialize();
        var car = Settled(name, StripStart + new Vector3(lane - 12f, 0f, 0f));
        lane += 6f;
        foreach (var type in PowerUpgrades) SetupUpgradeCar.ModifyCar(car.gameObject, type, level);
        float power = car.drivetrain.maxPower;
        float hundred = ZeroToHundred(car);
        float more = SprintTo(car, 160f);
        float limit = car.drivetrain.maxRPM;
        Sideways.Engine.Object.Destroy(car.gameObject);
        EngineLoop.Frame(Step);
        return (hundred, more, power, limit);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_full_power_upgrade_is_felt_in_the_sprint(string name)
    {
        var stock = Sprint(name, 0);
        var tuned = Sprint(name, FullLevel);
        output.WriteLine($"{name}: stock {stock.power:F0} kW, limit {stock.limit:F0} rpm, 0-100 {stock.hundred:F2} s, 100-160 {stock.hundredToOneSixty:F2} s; " +
                         $"all four power upgrades at level {FullLevel}: {tuned.power:F0} kW, limit {tuned.limit:F0} rpm, 0-100 {tuned.hundred:F2} s, 100-160 {tuned.hundredToOneSixty:F2} s");
        Assert.True(tuned.limit > stock.limit * 1.5f, $"{name}: the rev limit stayed at {tuned.limit:F0} rpm");
        Assert.True(tuned.hundred < stock.hundred * 1.02f, $"{name}: 0-100 from {stock.hundred:F2} s to {tuned.hundred:F2} s");
        Assert.True(tuned.hundredToOneSixty < stock.hundredToOneSixty * 0.8f,
            $"{name}: 100-160 only from {stock.hundredToOneSixty:F2} s to {tuned.hundredToOneSixty:F2} s");
    }
}
