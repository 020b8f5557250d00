/*
 * Drives cars on a test pad and a long strip and checks the measured result: standing height,
 * slide length, sprint times, top speed and the gain from upgrades. Settling, sprinting and
 * sliding come from the CarTrial base, and most tests build a DrivenCar through it; the tilt test
 * instead instantiates the template and steers through the game's own controller. Strip runs go
 * through OnStrip, which hands out lanes from a shared counter. Upgrade tests compare times from
 * UpgradedSprint, so both sides of a comparison are measured in the same way and only the upgrades
 * differ.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Models.Cars;
using Xunit.Abstractions;
using UpgradeType = Sideways.Game.SetupUpgradeCar.UpgradeType;

namespace Sideways.Game.Tests;

/// <summary>How each car drives: its sprint, its top speed, a slide it can hold, and what upgrades do.</summary>
public sealed class CarFeelTests : CarTrial
{
    readonly ITestOutputHelper output;

    public CarFeelTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<string> Cars()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameCars.Names) data.Add(name);
        return data;
    }

    // Each run gets its own lane, so a later car never meets an earlier one.
    float lane;

    /// <summary>
    /// The counter moves on after the car is placed, so the first car stands 12 m to the negative X
    /// side of StripStart, the second 6 m and the third at 0. xUnit builds a new instance for each
    /// test case, so the count restarts at zero every time.
    /// </summary>
    DrivenCar OnStrip(string name)
    {
        var car = Settled(name, StripStart + new Vector3(lane - 12f, 0f, 0f));
        lane += 6f;
        return car;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_parked_car_settles_level_at_the_height_its_model_was_drawn_for(string name)
    {
        var car = Settled(name, PadMiddle + new Vector3(-60f, 0f, 0f));
        // The extra second and a half lets the suspension come to rest; the height, tilt and creep
        // limits below are only meaningful for a car that has stopped moving.
        EngineLoop.RunFor(1.5f, Step);
        float height = car.position.Y;
        float pitch = MathX.Angle(car.transform.up, Vector3.UnitY);
        output.WriteLine($"{name}: origin {height:F3} m above the ground, tilted {pitch:F2}°");
        Assert.InRange(height, CarTemplateBuilder.OriginHeight - 0.03f, CarTemplateBuilder.OriginHeight + 0.03f);
        Assert.True(pitch < 1.5f, $"{name} stands tilted by {pitch:F2}°");
        Assert.True(car.speed < 0.05f, $"{name} creeps at {car.speed:F2} m/s");
        for (int i = 0; i < 4; i++)
        {
            // Walks the front wheels first and then the rear ones. With two front wheels, i = 0
            // and 1 pick front 0 and 1, while i = 2 and 3 pick rear 0 and 1. The fixed offset of 2
            // holds only for two wheels on each axle.
            var w = car.axles.frontAxle.wheels.Length > i ? car.axles.frontAxle.wheels[i] : car.axles.rearAxle.wheels[i - 2];
            Assert.True(w.onGround, $"{name}'s wheel {w.gameObject.name} hangs in the air");
            Assert.True(w.compression < w.suspensionTravel * 0.9f, $"{name}'s wheel {w.gameObject.name} sits on its bump stop");
        }
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_holds_a_long_slide_after_a_pull_of_the_handbrake(string name)
    {
        var car = Settled(name, PadMiddle + new Vector3(0f, 0f, 120f));
        var (angle, held) = HoldSlide(car);
        output.WriteLine($"{name}: slide held {held:F1} s at {angle:F1}° on average");
        Assert.True(held >= 4.5f, $"{name} held its slide only {held:F1} s");
        // Duration alone is not enough: a car that spins or runs almost straight could also last,
        // so the average angle has to be that of a drift.
        Assert.InRange(angle, 22f, 50f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void On_the_throttle_button_and_the_tilt_it_reaches_100_and_the_handbrake_starts_a_slide(string name)
    {
        GameCars.RegisterAll();
        var template = Resources.LoadTemplate(name)!;
        var go = Sideways.Engine.Object.Instantiate(template, StripStart + new Vector3(0f, CarTemplateBuilder.OriginHeight + 0.02f, 0f), Quaternion.Identity);
        var car = go.GetComponent<MobileCarController>()!;
        MobileCarController.useAccelerometer = true;
        MobileCarController.tiltMaxAngle = 30f;
        // Gravity straight down the Y axis means the device is held without a sideways tilt, so
        // the car runs straight until the tilt further down.
        Input.acceleration = new Vector3(0f, -1f, 0f);
        EngineLoop.RunFor(1f, Step);
        // Only the part of the velocity along the car's nose counts, so sliding sideways cannot
        // help it to reach the target.
        float Speed() => Vector3.Dot(car.body!.velocity, go.transform.forward);

        car.throttleInput = 1f;
        // Velocities are in metres per second: 100 km/h divided by 3.6 is about 27.8.
        float t = RunUntil(() => Speed() >= 100f / 3.6f, 15f, $"{name} reaching 100 km/h (at {Speed() * 3.6f:F0} km/h, {car.HeadingToVelocityAngle:F0}° off its path)");
        output.WriteLine($"{name}: 100 km/h after {t:F2} s with the game's controller");

        // lift, tilt to the left and pull the handbrake
        car.throttleInput = 0f;
        Input.acceleration = new Vector3(-RingDriver.TiltFor(1f, MobileCarController.tiltMaxAngle), -1f, 0f);
        // The tilt acts for 0.2 s before the handbrake comes on, so the car is already turning in
        // when the rear lets go.
        EngineLoop.RunFor(0.2f, Step);
        car.handbrakeInput = 1f;
        RunUntil(() => car.HeadingToVelocityAngle > 20f, 2f, $"{name} stepping out on the handbrake");
        Assert.True(car.lastDriftMeasure > 3f, $"the slide of {name} does not count as a drift (measure {car.lastDriftMeasure:F1})");
    }

    [Fact]
    public void The_cars_keep_their_characters_in_sprint_and_top_speed()
    {
        // All cars are measured before any is compared, because each check needs the Phantom's or
        // the Kestrel's figures whatever their place in the list.
        var figures = new Dictionary<string, (float sprint, float top)>();
        foreach (var name in GameCars.Names)
        {
            var car = OnStrip(name);
            float sprint = ZeroToHundred(car);
            // Carries on with the same car after its sprint, so the order of these two calls
            // matters.
            float top = TopSpeed(car);
            figures[name] = (sprint, top);
            output.WriteLine($"{name}: 0-100 km/h {sprint:F2} s, top speed {top:F0} km/h");
            Sideways.Engine.Object.Destroy(car.gameObject);
        }
        foreach (var (name, (sprint, top)) in figures)
        {
            Assert.InRange(sprint, 3f, 11f);
            Assert.InRange(top, 170f, 350f);
            // The comparisons are strict, so a car checked against itself would fail; the second
            // loop skips the Kestrel for the same reason.
            if (name == GameCars.Phantom) continue;
            Assert.True(figures[GameCars.Phantom].sprint < sprint, $"the expensive car is not quicker to 100 than {name}");
            Assert.True(figures[GameCars.Phantom].top > top, $"the expensive car is not faster than {name}");
        }
        foreach (var (name, (sprint, top)) in figures)
        {
            if (name == GameCars.Kestrel) continue;
            Assert.True(figures[GameCars.Kestrel].sprint > sprint, $"the starter out-sprints {name}");
            Assert.True(figures[GameCars.Kestrel].top < top, $"the starter is faster than {name}");
        }
        // four driven wheels get away better than rear-wheel drive with more power per kilo
        Assert.True(figures[GameCars.Ridgeback].sprint < figures[GameCars.Bison].sprint);
    }

    // Up to 100 km/h the rear tyres, not the engine, set the pace of a rear-driven car, so what
    // an upgrade does shows from 100 to 160.
    float UpgradedSprint(string car, int level, params UpgradeType[] upgrades)
    {
        // Upgrades go on after the car has settled and before its figures are read, so the logged
        // power, mass and shift time are those the run is driven with. The order of the two
        // sprints matters too: the first brings the car to 100 km/h, and the second is timed from
        // there. Only the second time is returned; the first is just logged.
        SetupUpgradeCar.Initialize();
        var driven = OnStrip(car);
        foreach (var type in upgrades) SetupUpgradeCar.ModifyCar(driven.gameObject, type, level);
        float power = driven.drivetrain.maxPower, mass = driven.body.mass, shift = driven.drivetrain.shiftTime;
        float hundred = ZeroToHundred(driven);
        float t = SprintTo(driven, 160f);
        output.WriteLine($"{car} {string.Join("+", upgrades)} level {level}: {power:F0} kW, {mass:F0} kg, shift {shift:F3} s: 0-100 km/h {hundred:F2} s, 100-160 km/h {t:F2} s");
        Sideways.Engine.Object.Destroy(driven.gameObject);
        return t;
    }

    [Fact]
    public void Weight_and_shift_time_upgrades_shorten_the_sprint()
    {
        // With no upgrade types given, the loop that applies them has nothing to do, which makes
        // this the baseline.
        float stock = UpgradedSprint(GameCars.Mako, 0);
        float lighter = UpgradedSprint(GameCars.Mako, 3, UpgradeType.Weight);
        float quickerShifts = UpgradedSprint(GameCars.Mako, 3, UpgradeType.ShiftTime);
        // The weight gain is judged as a share and the shift gain in seconds: from a stock time of
        // 8.00 s, the lighter car must stay under 7.60 s and the quicker-shifting one under 7.95
        // s.
        Assert.True(lighter < stock * 0.95f, $"the weight upgrade took {stock - lighter:F2} s off {stock:F2} s");
        Assert.True(quickerShifts < stock - 0.05f, $"the shift-time upgrade took {stock - quickerShifts:F2} s off");
    }

    [Theory]
    [InlineData(UpgradeType.Engine)]
    [InlineData(UpgradeType.Intake)]
    [InlineData(UpgradeType.Turbo)]
    [InlineData(UpgradeType.Exhaust)]
    public void Each_power_upgrade_shortens_the_sprint(UpgradeType type)
    {
        float stock = UpgradedSprint(GameCars.Mako, 0);
        float upgraded = UpgradedSprint(GameCars.Mako, 3, type);
        Assert.True(upgraded < stock * 0.96f, $"{type} at level 3 took {stock - upgraded:F2} s off {stock:F2} s");
    }

    [Fact]
    public void The_four_power_upgrades_together_beat_the_strongest_alone()
    {
        float turbo = UpgradedSprint(GameCars.Mako, 3, UpgradeType.Turbo);
        float all = UpgradedSprint(GameCars.Mako, 3, UpgradeType.Engine, UpgradeType.Intake, UpgradeType.Turbo, UpgradeType.Exhaust);
        // Measured against the turbo alone rather than the stock car, so the other three upgrades
        // must add at least 3% between them.
        Assert.True(all < turbo * 0.97f, $"all four at level 3 took only {turbo - all:F2} s more off than the turbo alone ({turbo:F2} s)");
    }
}
