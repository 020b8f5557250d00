using System.Numerics;
using Sideways.Engine;
using Xunit.Abstractions;

namespace Sideways.Vehicle.Tests;

public sealed class DriftTests : VehicleTest
{
    readonly ITestOutputHelper output;

    public DriftTests(ITestOutputHelper output) => this.output = output;

    /// <summary>The game's measure of a drift: angle between heading and velocity × speed² / 1000.</summary>
    static float DriftMeasure(Car car) => MathF.Abs(car.slipAngle) * car.body.velocity.LengthSquared() / 1000f;

    /// <summary>Wheels turned left, a short pull on the handbrake with the clutch pressed, until the tail steps out.</summary>
    static void FlickIntoLeftSlide(Car car, float speed, Func<bool> tailOut)
    {
        AccelerateTo(car, speed);
        car.Set(throttle: 1f, steer: -0.6f, handbrake: 1f);
        car.controller.clutchInput = 1f;
        RunUntil(tailOut, 2f, "the tail stepping out");
        car.controller.clutchInput = 0f;
        car.Set(throttle: 1f, steer: -0.6f);
    }

    [Fact]
    public void The_handbrake_at_60_locks_the_rear_wheels_at_once_and_swings_the_tail_out()
    {
        var car = SettledCar(ProvingGround.DryStart);
        AccelerateTo(car, 60f / 3.6f);
        float startHeading = car.heading;
        car.Set(steer: -0.3f, handbrake: 1f);
        car.controller.clutchInput = 1f;   // as the game's controllers do with the handbrake

        Run(0.1f);
        Assert.True(MathF.Abs(car.Wheel(2).angularVelocity) < 1f && MathF.Abs(car.Wheel(3).angularVelocity) < 1f,
            $"rear wheels still turning: {car.Wheel(2).angularVelocity:F1}, {car.Wheel(3).angularVelocity:F1} rad/s");
        float t = 0.1f + RunUntil(() => MathF.Abs(Mathf.DeltaAngle(startHeading, car.heading)) > 30f, 1.4f, "yawing past 30°");
        output.WriteLine($"yawed past 30° after {t:F2} s; slip angle {car.slipAngle:F1}°");
        Assert.True(car.slipAngle > 15f, $"the car turned but did not slide: slip angle {car.slipAngle:F1}°");
    }

    [Fact]
    public void The_same_turn_without_the_handbrake_does_not_slide()
    {
        var car = SettledCar(ProvingGround.DryStart);
        AccelerateTo(car, 60f / 3.6f);
        car.Set(steer: -0.3f);
        float worst = 0f;
        for (int i = 0; i < 75; i++)
        {
            Run(Step);
            worst = MathF.Max(worst, MathF.Abs(car.slipAngle));
        }
        Assert.True(worst < 10f, $"slip angle reached {worst:F1}°");
    }

    [Fact]
    public void A_driver_closing_the_loop_on_slip_angle_holds_35_degrees_for_ten_seconds()
    {
        var car = SettledCar(ProvingGround.DryStart);
        car.controller.TCS = false;   // a drifter's first switch
        FlickIntoLeftSlide(car, 13f, () => car.slipAngle > 6f);

        const float target = 35f;
        float lastAngle = car.slipAngle;
        int held = 0, longest = 0;
        float lowestMeasure = float.MaxValue;
        for (int i = 0; i < 900 && longest * Step < 10f; i++)
        {
            // Counter-steer about the slide angle less 5°, more when the angle or its rate grows;
            // the throttle adds angle when the slide is too shallow.
            float angle = car.slipAngle;
            float rate = (angle - lastAngle) / Step;
            lastAngle = angle;
            float steerDegrees = angle - 5f + 0.5f * (angle - target) + 0.15f * rate;
            float speed = car.speed;
            float throttle = 0.8f + 0.03f * (target - angle) - 0.15f * MathF.Max(0f, speed - 18f) + 0.15f * MathF.Max(0f, 13f - speed);
            car.Set(throttle: Math.Clamp(throttle, 0.3f, 1f), steer: Math.Clamp(steerDegrees / car.axles.frontAxle.maxSteeringAngle, -1f, 1f));
            Run(Step);

            bool inWindow = MathF.Abs(car.slipAngle - target) <= 5f && car.speed is >= 12f and <= 20f;
            held = inWindow ? held + 1 : 0;
            if (held > 0) lowestMeasure = MathF.Min(lowestMeasure, DriftMeasure(car));
            else lowestMeasure = float.MaxValue;
            longest = Math.Max(longest, held);
        }
        output.WriteLine($"held {longest * Step:F1} s, lowest drift measure {lowestMeasure:F1}");
        Assert.True(longest * Step >= 10f, $"held 35° ± 5° at 12–20 m/s for only {longest * Step:F1} s");
        Assert.True(lowestMeasure > 3f, $"drift measure fell to {lowestMeasure:F1}");
    }

    // The game's drift assistance with its shipped tuning ("Intensity" 1.2, "Sensitivity" 30).
    const float AssistSensitivity = 30f, AssistIntensityCap = 1.2f;

    static float Assisted(Car car, float driverSteer)
    {
        var v = car.body.velocity;
        float angle = v.LengthSquared() < 1e-4f ? 0f : MathX.Angle(car.transform.forward, v);
        if (angle > 120f) angle = 0f;
        float measure = angle * v.LengthSquared() / 1000f;
        float share = Math.Clamp(measure, 0f, AssistSensitivity) / AssistSensitivity;
        float maxSteer = car.axles.frontAxle.maxSteeringAngle;
        float side = Vector3.Dot(v, car.transform.right) >= 0f ? 1f : -1f;
        float target = side * Math.Clamp(angle, 0f, maxSteer) / maxSteer;
        return driverSteer + share * (target - driverSteer) * (1f - MathF.Abs(driverSteer) / AssistIntensityCap);
    }

    /// <summary>
    /// After a flick at <paramref name="speed"/>, full throttle and the wheel held
    /// <paramref name="intoTurn"/> into the turn, the drift assistance doing the counter-steering:
    /// the longest stretch, seconds, the slide stays at 20–45° within ten seconds.
    /// </summary>
    float AssistedSlide(Car car, float speed, float intoTurn)
    {
        FlickIntoLeftSlide(car, speed, () => car.yawRate > 20f * MathF.PI / 180f);
        int run = 0, longest = 0;
        var trace = new System.Text.StringBuilder();
        for (int i = 0; i < 500; i++)
        {
            car.Set(throttle: 1f, steer: Assisted(car, -intoTurn));
            Run(Step);
            float angle = MathF.Abs(car.slipAngle);
            run = angle is >= 20f and <= 45f ? run + 1 : 0;
            longest = Math.Max(longest, run);
            if (i % 50 == 49) trace.Append($" {car.slipAngle:F0}°/{car.speed:F0}");
        }
        output.WriteLine($"{speed} m/s, {intoTurn} into the turn: {longest * Step:F1} s; each second{trace}");
        return longest * Step;
    }

    // With the car's own traction control left on and slide control on, over the speeds a player
    // throws a car in at and the steering a keyboard player holds into the turn. Without slide
    // control the car spins or straightens in all but a narrow band of these.
    [Theory]
    [InlineData(12f)]
    [InlineData(16f)]
    [InlineData(20f)]
    [InlineData(25f)]
    public void With_drift_assistance_holding_throttle_and_steering_into_the_turn_slides_for_seconds(float speed)
    {
        var short_ = new List<string>();
        foreach (float intoTurn in new[] { 0.1f, 0.3f, 0.6f })
        {
            var car = SettledCar(ProvingGround.DryStart);
            Assert.True(car.controller.TCS);
            car.controller.slideControl = true;   // the game switches it on with its drift assistance
            float held = AssistedSlide(car, speed, intoTurn);
            if (held < 3f) short_.Add($"{intoTurn}: {held:F1} s");
            Sideways.Engine.Object.Destroy(car.gameObject);
            Run(Step);
        }
        Assert.True(short_.Count == 0, $"at {speed} m/s the slide was short with steering " + string.Join("; ", short_));
    }

    [Fact]
    public void Without_slide_control_the_same_assisted_slide_spins_or_straightens()
    {
        var car = SettledCar(ProvingGround.DryStart);
        car.controller.slideControl = false;
        float without = AssistedSlide(car, 16f, 0.6f);
        Sideways.Engine.Object.Destroy(car.gameObject);
        Run(Step);
        car = SettledCar(ProvingGround.DryStart);
        car.controller.slideControl = true;
        float with = AssistedSlide(car, 16f, 0.6f);
        Assert.True(without < 2f && with > without + 3f, $"without slide control {without:F1} s, with it {with:F1} s");
    }
}
