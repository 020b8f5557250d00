using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Models.Cars;
using Xunit.Abstractions;

namespace Sideways.Game.Tests;

/// <summary>
/// The keyboard player's drift: a flick of the handbrake, then nothing but full throttle and the
/// wheel held a little into the turn, with the game's drift assistance at its shipped tuning doing
/// the counter-steering. Every car must slide at 20–45° for seconds over a wide range of entry
/// speeds and steering inputs, up to the full lock an arrow key gives.
/// </summary>
public sealed class CarDriftAssistTests : CarTrial
{
    readonly ITestOutputHelper output;

    public CarDriftAssistTests(ITestOutputHelper output) => this.output = output;

    static readonly float[] EntrySpeeds = { 12f, 16f, 20f, 25f };
    static readonly float[] IntoTurn = { 0.1f, 0.3f, 0.6f, 1f };

    public static TheoryData<string> Cars()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameCars.Names) data.Add(name);
        return data;
    }

    /// <summary>Longest stretch, seconds, the slide stays between 20° and 45° within ten seconds after the flick.</summary>
    float AssistedSlide(string name, Vector3 place, float speed, float intoTurn)
    {
        var car = Settled(name, place);
        var c = car.controller;
        c.slideControl = true;   // as the game's controller sets it with drift assistance on
        float heading = car.heading;
        c.throttleInput = 1f;
        RunUntil(() =>
        {
            car.HoldHeading(heading);
            return car.forwardSpeed >= speed;
        }, 20f, $"{name} reaching {speed} m/s");

        // the flick: wheel into the turn, the handbrake pulled with the clutch pressed (as the game's controller does)
        c.steerInput = -0.6f;
        c.handbrakeInput = 1f;
        c.clutchInput = 1f;
        RunUntil(() => car.yawRate > 20f * MathX.Deg2Rad, 2f, $"{name} stepping out on the handbrake at {speed} m/s");
        c.handbrakeInput = 0f;
        c.clutchInput = 0f;

        int run = 0, longest = 0;
        var trace = new System.Text.StringBuilder();
        for (int i = 0; i < 500; i++)
        {
            var v = car.body.velocity;
            float angle = MobileCarController.HeadingAngle(car.transform.forward, v);
            if (angle > DriftSystem.maxDriftAngle) angle = 0f;
            float measure = MobileCarController.DriftMeasure(angle, v.LengthSquared());
            c.steerInput = MobileCarController.AssistedSteering(-intoTurn, measure, angle, car.axles.frontAxle.maxSteeringAngle,
                MobileCarController.SlideSide(car.transform.rotation, v));
            EngineLoop.Frame(Step);
            float slip = MathF.Abs(car.slipAngle);
            run = slip is >= 20f and <= 45f ? run + 1 : 0;
            longest = Math.Max(longest, run);
            if (i % 50 == 49) trace.Append($" {car.slipAngle:F0}°/{car.speed:F0}");
        }
        output.WriteLine($"{name}, {speed} m/s, {intoTurn} into the turn, slide angle/speed each second:{trace}");
        Sideways.Engine.Object.Destroy(car.gameObject);
        EngineLoop.Frame(Step);
        return longest * Step;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void With_drift_assistance_a_flick_and_held_throttle_slide_for_seconds_over_speeds_and_steering(string name)
    {
        Settings.LoadDriftAssistParams();
        Assert.True(MobileCarController.driftAssistStr > 0f && MobileCarController.driftAssistIntenstityCap > 0f);

        var failures = new List<string>();
        var table = new System.Text.StringBuilder($"{name}: seconds at 20–45° (rows m/s, columns steering into the turn)\n      ");
        foreach (var s in IntoTurn) table.Append($"{s,6:F1}");
        foreach (var speed in EntrySpeeds)
        {
            table.Append($"\n{speed,4:F0}  ");
            foreach (var s in IntoTurn)
            {
                float held = AssistedSlide(name, PadMiddle + new Vector3(0f, 0f, 130f), speed, s);
                table.Append($"{held,6:F1}");
                if (held < 3f) failures.Add($"{speed} m/s, {s}: {held:F1} s");
            }
        }
        output.WriteLine(table.ToString());
        Assert.True(failures.Count == 0, $"{name} slid under 3 s at " + string.Join("; ", failures));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_players_drift_assistance_switches_the_cars_slide_control(bool assistance)
    {
        MobileCarController.driftAssistance = assistance;
        MobileCarController.useAccelerometer = false;
        var go = GameCars.Build<MobileCarController>(GameCars.Mako);
        go.transform.position = PadMiddle + new Vector3(0f, CarTemplateBuilder.OriginHeight + 0.02f, 0f);
        var controller = go.GetComponent<MobileCarController>()!;
        controller.slideControl = !assistance;
        EngineLoop.RunFor(0.1f, Step);
        Assert.Equal(assistance, controller.slideControl);
    }
}
