/*
 * Checks how the text table named by a car's Setup reaches its body, drivetrain, axles and wheels,
 * and what happens when that table is wrong or absent. Most tests edit the reference table with
 * string replacements, register the result as a resource and spawn a car whose file path is
 * changed before its first step. One step must run before anything is read, because loading
 * happens then. The last test leaves tables aside and checks which objects copies of a template
 * share.
 */
using System.Text;
using Sideways.Engine;

namespace Sideways.Vehicle.Tests;

public sealed class SetupTests : VehicleTest
{
    static string ReferenceText => Resources.LoadText(ReferenceCar.DataTable)!.text;

    /// <summary>
    /// Spawns a car that reads the given table. The path is set through beforeStart, ahead of the
    /// first step; by the end of that step the table is loaded and its errors are collected.
    /// </summary>
    static Car SpawnWithTable(string text)
    {
        Resources.Register("cars/Variant", new TextAsset("Variant", Encoding.UTF8.GetBytes(text)));
        var car = SpawnCar(ProvingGround.DryStart, beforeStart: go => go.GetComponent<Setup>()!.filePath = "cars/Variant");
        Run(Step);
        return car;
    }

    [Fact]
    public void The_reference_table_loads_every_value_into_the_car()
    {
        // A replacement that finds no match changes nothing, so if the reference table's wording
        // changes, the old value loads and the matching assertion below fails. The radius and
        // width pair also depends on the two lines being adjacent with a plain newline between
        // them.
        var text = ReferenceText
            .Replace("weight=1250", "weight=1111")
            .Replace("maxPower=150", "maxPower=123")
            .Replace("gearRatios=-3.4 0 3.6 2.2 1.55 1.2 1 0.85", "gearRatios=-3 0 3.1 2")
            .Replace("maxSteeringAngle=40", "maxSteeringAngle=44")
            .Replace("handbrakeFrictionTorque=3000", "handbrakeFrictionTorque=2750")
            .Replace("transmissionType=RWD", "transmissionType=AWD")
            .Replace("radius=0.32\nwidth=0.245", "radius=0.33\nwidth=0.255");
        var car = SpawnWithTable(text);

        Assert.True(car.setup.loaded);
        Assert.Empty(car.setup.errors);
        Assert.Equal(1111f, car.body.mass);
        Assert.Equal(123f, car.drivetrain.maxPower);
        // The list shrinks from eight entries to four, so the table sets the number of gears as
        // well as their ratios.
        Assert.Equal(new[] { -3f, 0f, 3.1f, 2f }, car.drivetrain.gearRatios);
        Assert.Equal(44f, car.axles.frontAxle.maxSteeringAngle);
        // The axle's value must also have been handed down to its wheels.
        Assert.All(car.axles.frontAxle.wheels, w => Assert.Equal(44f, w.maxSteeringAngle));
        Assert.All(car.axles.rearAxle.wheels, w => Assert.Equal(2750f, w.handbrakeFrictionTorque));
        Assert.All(car.axles.rearAxle.wheels, w => Assert.Equal((0.33f, 0.255f), (w.radius, w.width)));
        Assert.True(car.axles.frontAxle.powered && car.axles.rearAxle.powered);
    }

    /// <summary>
    /// Each row gives the text to find, its replacement, and the section, key and kind the error
    /// must name. Renaming the [aids] header makes the keys under it missing, and the decimal comma
    /// in -1,5 counts as malformed.
    /// </summary>
    [Theory]
    [InlineData("maxPower=150\n", "", "[engine]", "maxPower", "missing")]
    [InlineData("maxPower=150", "maxPower=lots", "[engine]", "maxPower", "malformed")]
    [InlineData("[aids]", "[aidz]", "[aids]", "ABS", "missing")]
    [InlineData("camber=-1.5", "camber=-1,5", "[suspensions-frontAxle]", "camber", "malformed")]
    [InlineData("transmissionType=RWD", "transmissionType=4WD", "[transmission]", "transmissionType", "malformed")]
    public void A_bad_value_is_an_error_naming_file_section_and_key_and_the_car_keeps_a_working_value(
        string original, string replacement, string section, string key, string kind)
    {
        var car = SpawnWithTable(ReferenceText.Replace(original, replacement));
        // Exactly one error may contain the key. For maxPower this also rules out an error about
        // maxPowerRPM, since that name contains it.
        var error = Assert.Single(car.setup.errors, e => e.Contains(key, StringComparison.Ordinal));
        Assert.Contains("cars/Variant", error);
        Assert.Contains(section, error);
        Assert.Contains(kind, error);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(key, StringComparison.Ordinal));

        // The built-in value stands in, so the car still drives.
        car.Set(throttle: 1f);
        Run(2f);
        Assert.True(car.forwardSpeed > 3f);
    }

    [Fact]
    public void A_missing_table_is_logged_and_the_car_keeps_its_built_in_setup()
    {
        var car = SpawnCar(ProvingGround.DryStart, beforeStart: go => go.GetComponent<Setup>()!.filePath = "cars/NoSuchCar");
        Run(Step);
        Assert.False(car.setup.loaded);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("cars/NoSuchCar", StringComparison.Ordinal));
        // A newly constructed Drivetrain supplies the expected built-in value, so the test keeps
        // up when that default changes.
        Assert.Equal(new Drivetrain().maxPower, car.drivetrain.maxPower);
    }

    [Fact]
    public void Cars_made_from_one_template_own_their_axles_wheels_and_gear_ratios()
    {
        var template = ReferenceCar.BuildTemplate<ScriptedCarController>();
        var a = new Car(Sideways.Engine.Object.Instantiate(template, ProvingGround.DryStart + new System.Numerics.Vector3(0, 1, 0), System.Numerics.Quaternion.Identity));
        var b = new Car(Sideways.Engine.Object.Instantiate(template, ProvingGround.DryStart + new System.Numerics.Vector3(10, 1, 0), System.Numerics.Quaternion.Identity));
        Run(Step);

        Assert.NotSame(a.axles.frontAxle, b.axles.frontAxle);
        Assert.NotSame(a.drivetrain.gearRatios, b.drivetrain.gearRatios);
        // Surfaces are the track's: every copy points at the same ones.
        Assert.Same(a.dynamics.physicMaterials[0], b.dynamics.physicMaterials[0]);
        // Each wheel sits two levels below its car's root, so climbing two parents must end at
        // this copy and not at the template.
        Assert.All(a.axles.frontAxle.wheels, w => Assert.Same(a.gameObject, w.transform.parent!.parent!.gameObject));

        // Changes one car, then makes a third copy: neither the second car nor the template behind
        // the new copy may have picked up the change.
        a.axles.frontAxle.maxSteeringAngle = 55f;
        a.drivetrain.gearRatios[2] = 9f;
        var fresh = new Car(Sideways.Engine.Object.Instantiate(template));
        Assert.NotEqual(55f, b.axles.frontAxle.maxSteeringAngle);
        Assert.NotEqual(9f, b.drivetrain.gearRatios[2]);
        Assert.NotEqual(55f, fresh.axles.frontAxle.maxSteeringAngle);
    }
}
