/*
 * Measures straight-line performance: sprint times from rest and from 100 km/h, and stopping
 * distances with and without ABS on dry and wet ground. Three helpers do the driving: each spawns
 * a settled car in its own lane, applies the change under test and returns one number. The tests
 * then hold that number against a range or against a second run, so most limits are relative to
 * the stock car. The helpers share the lane offset, which each call moves on by 8 m.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Sideways.Vehicle.Tests;

public sealed class LongitudinalTests : VehicleTest
{
    const float Kmh100 = 100f / 3.6f;
    readonly ITestOutputHelper output;

    public LongitudinalTests(ITestOutputHelper output) => this.output = output;

    // Each car gets its own lane, so a later car never runs into an earlier one.
    float lane;

    float ZeroToHundred(Action<Car>? tune = null)
    {
        var car = SettledCar(ProvingGround.DryStart + new Vector3(lane, 0f, 0f));
        // xUnit creates a new instance of the class for each test, so the first car of a test runs
        // at offset 0, the second at 8, and so on.
        lane += 8f;
        // The change reaches a car that has already settled, and before the timed run begins.
        tune?.Invoke(car);
        float t = AccelerateTo(car, Kmh100);
        // A car that veers covers extra ground and loses speed to its tyres, so its time would not
        // be a fair sprint result.
        Assert.True(MathF.Abs(car.heading) < 2f, $"the car wandered off line: heading {car.heading:F1}°");
        return t;
    }

    [Fact]
    public void The_reference_car_reaches_100_kmh_in_five_to_seven_seconds()
    {
        float t = ZeroToHundred();
        output.WriteLine($"0-100 km/h: {t:F2} s");
        Assert.InRange(t, 5f, 7f);
    }

    [Fact]
    public void More_power_through_the_drivetrain_values_shortens_the_sprint()
    {
        float stock = ZeroToHundred();
        float tuned = ZeroToHundred(car =>
        {
            // As the engine upgrades do: peak power and its engine speed both grow.
            car.drivetrain.maxPower *= 1.3f;
            // Torque is power over engine speed, so these factors leave about 1.3 / 1.1 = 1.18
            // times the torque at the power peak.
            car.drivetrain.maxPowerRPM *= 1.1f;
        });
        output.WriteLine($"stock {stock:F2} s, tuned {tuned:F2} s");
        Assert.True(tuned < stock - 0.2f, $"tuned {tuned:F2} s vs stock {stock:F2} s");
    }

    /// <summary>Seconds from 100 to 140 km/h at full throttle (the proving ground's straight ends soon after).</summary>
    float HundredToOneForty(Action<Car>? tune = null)
    {
        var car = SettledCar(ProvingGround.DryStart + new Vector3(lane, 0f, 0f));
        lane += 8f;
        tune?.Invoke(car);
        // The time of this first run is dropped; only the second call, which starts at 100 km/h,
        // is returned.
        AccelerateTo(car, Kmh100);
        return AccelerateTo(car, 140f / 3.6f);
    }

    [Fact]
    public void Peak_power_and_its_engine_speed_scaled_alike_shorten_the_sprint_from_100_to_140()
    {
        float stock = HundredToOneForty();
        float tuned = HundredToOneForty(car =>
        {
            // the four power upgrades at their third level, multiplied
            car.drivetrain.maxPower *= 1.6f;
            // With equal factors the torque at the power peak is unchanged (1.6 / 1.6 = 1), so the
            // gain has to come from higher engine speeds.
            car.drivetrain.maxPowerRPM *= 1.6f;
        });
        output.WriteLine($"100-140 km/h: stock {stock:F2} s, with power and its engine speed × 1.6 {tuned:F2} s");
        Assert.True(tuned < stock * 0.8f, $"tuned {tuned:F2} s vs stock {stock:F2} s");
    }

    /// <summary>
    /// Each row becomes one test case. A factor above 1 is expected to lengthen the sprint, any
    /// other to shorten it.
    /// </summary>
    public static TheoryData<string, float> LiveChanges => new()
    {
        // values the upgrades change; more of either makes the sprint slower
        { "mass", 1.25f },
        { "mass", 0.8f },
        { "shiftTime", 3f },
    };

    [Theory]
    [MemberData(nameof(LiveChanges))]
    public void Values_changed_on_a_running_car_act_at_once(string value, float factor)
    {
        float stock = ZeroToHundred();
        float changed = ZeroToHundred(car =>
        {
            // Any name other than "mass" scales shiftTime, so a new kind of row in LiveChanges
            // needs its own branch here.
            if (value == "mass") car.body.mass *= factor;
            else car.drivetrain.shiftTime *= factor;
        });
        output.WriteLine($"{value} × {factor}: {changed:F2} s against {stock:F2} s");
        if (factor > 1f) Assert.True(changed > stock + 0.1f, $"{changed:F2} s against {stock:F2} s");
        else Assert.True(changed < stock - 0.1f, $"{changed:F2} s against {stock:F2} s");
    }

    float StopFrom100(Vector3 place, bool abs, ITestOutputHelper? log, out float slowestWheelShare)
    {
        var car = SettledCar(place + new Vector3(lane, 0f, 0f));
        lane += 8f;
        car.controller.ABS = abs;
        // The car overshoots by 0.5 m/s and then coasts down, so braking begins with the throttle
        // released and the speed just at or under 100 km/h.
        AccelerateTo(car, Kmh100 + 0.5f);
        car.Set();
        RunUntil(() => car.forwardSpeed <= Kmh100, 2f, "slowing to 100 km/h");
        car.Set(brake: 1f);
        // A lambda cannot capture an out parameter, so the minimum is gathered in a local and
        // copied out after the stop.
        float slowest = float.MaxValue;
        float d = DistanceToStop(car, eachStep: () =>
        {
            // The share is the wheel's surface speed over road speed: 1 is free rolling, 0 is
            // locked, and 10 m/s of tread at 20 m/s of travel is 0.5. Near standstill the divisor
            // approaches zero and the ratio loses its meaning, so slow steps are left out.
            if (car.speed < 4f) return;
            for (int i = 0; i < 4; i++)
                slowest = MathF.Min(slowest, car.Wheel(i).angularVelocity * car.Wheel(i).radius / car.forwardSpeed);
        });
        slowestWheelShare = slowest;
        log?.WriteLine($"stop from 100 km/h at {place}, ABS {abs}: {d:F1} m, slowest wheel {slowest:F2} of road speed");
        return d;
    }

    [Fact]
    public void Braking_from_100_takes_31_to_40_metres_with_ABS_and_longer_with_locked_wheels()
    {
        float withAbs = StopFrom100(ProvingGround.DryStart, true, output, out float absWheels);
        float locked = StopFrom100(ProvingGround.DryStart, false, output, out float lockedWheels);
        Assert.InRange(withAbs, 31f, 40f);
        Assert.True(locked >= withAbs * 1.15f, $"locked {locked:F1} m vs ABS {withAbs:F1} m");
        // ABS keeps every wheel turning above 4 m/s; without it they lock.
        Assert.True(absWheels > 0.5f, $"with ABS a wheel slowed to {absWheels:F2} of road speed");
        Assert.True(lockedWheels < 0.05f, $"without ABS the slowest wheel kept {lockedWheels:F2} of road speed");
    }

    [Fact]
    public void On_the_wet_strip_the_stopping_distance_grows_about_as_one_over_grip()
    {
        float dry = StopFrom100(ProvingGround.DryStart, true, output, out _);
        float wet = StopFrom100(ProvingGround.WetStart, true, output, out _);
        // Stopping distance is v² / (2·µ·g), so from equal speeds it scales with 1 / grip: a grip
        // of 0.5 would predict twice the dry distance, accepted between 1.6 and 2.4 times.
        float expected = 1f / ProvingGround.WetGrip;
        Assert.InRange(wet / dry, expected * 0.8f, expected * 1.2f);
    }
}
