/*
 * Measures each driving aid by running the same manoeuvre with it on and off and comparing the
 * worst slip seen. Each helper settles a car in its own lane, sets the switches, drives the
 * manoeuvre and returns the largest value sampled after each physics step. Earlier cars stay in
 * the scene while later ones run, so the lanes keep them apart. The measured values are written to
 * the test output before the assertions, so they are there when one fails.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Sideways.Vehicle.Tests;

public sealed class AidTests : VehicleTest
{
    readonly ITestOutputHelper output;

    public AidTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Largest rear slip ratio during a full-throttle launch over two seconds, once past walking pace
    /// (below it the slip ratio is measured against a floor speed and says little).</summary>
    float LaunchSpin(bool tcs, float lane)
    {
        var car = SettledCar(ProvingGround.DryStart + new Vector3(lane, 0f, 0f));
        car.controller.TCS = tcs;
        car.Set(throttle: 1f);
        // Starting from zero means negative slip ratios, from wheels turning slower than the road,
        // do not count.
        float worst = 0f;
        // 100 steps of 0.02 s make the two seconds.
        for (int i = 0; i < 100; i++)
        {
            Run(Step);
            if (car.forwardSpeed > 2f)
                worst = MathF.Max(worst, MathF.Max(car.Wheel(2).slipRatio, car.Wheel(3).slipRatio));
        }
        return worst;
    }

    [Fact]
    public void Traction_control_keeps_the_driven_wheels_near_their_threshold()
    {
        // The lanes lie 20 m apart, because the first car is still there at full throttle during
        // the second launch.
        float with = LaunchSpin(true, -10f);
        float without = LaunchSpin(false, 10f);
        output.WriteLine($"rear slip ratio with TCS {with:F2}, without {without:F2}");
        Assert.True(with < 0.3f, $"with TCS the rear spun at {with:F2}");
        Assert.True(without > 1f, $"without TCS the rear only reached {without:F2}");
    }

    /// <summary>Largest slip angle after a handbrake stab at 60 km/h, the driver then doing nothing.</summary>
    float SpinAfterStab(bool esp, float lane)
    {
        var car = SettledCar(ProvingGround.DryStart + new Vector3(lane, 0f, 0f));
        car.controller.ESP = esp;
        car.controller.slideControl = false;   // it catches spins of its own; this measures ESP alone
        AccelerateTo(car, 60f / 3.6f);
        // Steers left with the rear wheels braked for 0.3 s. The next Set names just the throttle,
        // so steering and handbrake fall back to zero and the driver makes no correction.
        car.Set(steer: -0.4f, handbrake: 1f);
        Run(0.3f);
        car.Set(throttle: 0.3f);
        float worst = 0f;
        for (int i = 0; i < 100; i++)
        {
            Run(Step);
            worst = MathF.Max(worst, MathF.Abs(car.slipAngle));
        }
        return worst;
    }

    [Fact]
    public void Stability_control_catches_a_car_the_driver_lets_spin()
    {
        float with = SpinAfterStab(true, -10f);
        float without = SpinAfterStab(false, 10f);
        output.WriteLine($"largest slip angle with ESP {with:F0}°, without {without:F0}°");
        // The aid must cut the angle by more than 30 %: if the car without it reaches 100°, the
        // one with it must stay below 70°.
        Assert.True(with < without * 0.7f, $"with ESP {with:F0}°, without {without:F0}°");
    }

    /// <summary>Largest front slip angle in a full-lock turn at 25 m/s.</summary>
    float FrontSlipAtFullLock(bool assistance, bool slideControl, float lane)
    {
        var car = SettledCar(ProvingGround.DryStart + new Vector3(lane, 0f, 0f));
        car.controller.steerAssistance = assistance;
        car.controller.slideControl = slideControl;
        AccelerateTo(car, 25f);
        car.Set(throttle: 0.3f, steer: 1f);
        float worst = 0f;
        // 40 steps cover 0.8 s from the moment the wheel is turned, taking the worse of the two
        // front wheels by magnitude.
        for (int i = 0; i < 40; i++)
        {
            Run(Step);
            worst = MathF.Max(worst, MathF.Max(MathF.Abs(car.Wheel(0).slipAngle), MathF.Abs(car.Wheel(1).slipAngle)));
        }
        return worst;
    }

    [Fact]
    public void Steering_assistance_keeps_the_front_tyres_near_their_peak_slip_angle()
    {
        float with = FrontSlipAtFullLock(true, false, -10f);
        float bySlideControl = FrontSlipAtFullLock(false, true, 0f);
        float without = FrontSlipAtFullLock(false, false, 10f);
        output.WriteLine($"front slip angle at full lock with assistance {with:F1}°, with slide control {bySlideControl:F1}°, without either {without:F1}°");
        // The limits are multiples of the tyre model's peak angle, so they move with it. The gap
        // between 2 and 2.5 times keeps the aided and unaided results clearly apart.
        Assert.True(with < 2f * TyreModel.PeakSlipAngle, $"with assistance {with:F1}°");
        Assert.True(bySlideControl < 2f * TyreModel.PeakSlipAngle, $"with slide control {bySlideControl:F1}°");
        Assert.True(without > 2.5f * TyreModel.PeakSlipAngle, $"without assistance only {without:F1}°");
    }
}
