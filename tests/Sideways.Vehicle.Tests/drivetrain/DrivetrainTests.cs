/*
 * Checks the engine's torque curve, manual and automatic shifting, reversing, and how the rev
 * limit follows the power peak. Tests change the public fields of a settled car's drivetrain, run
 * physics steps and read back gear, engine speed and road speed. Gears are indices into the ratio
 * list: 0 is reverse, 1 neutral and 2 the first forward gear. A wanted gear goes through the
 * controller's targetGear, with the automatic switched off first.
 */
using System.Numerics;

namespace Sideways.Vehicle.Tests;

public sealed class DrivetrainTests : VehicleTest
{
    [Theory]
    [InlineData(150f, 6500f, 280f, 4500f)]
    [InlineData(300f, 7500f, 450f, 5000f)]
    [InlineData(90f, 5500f, 180f, 3000f)]
    public void The_torque_curve_peaks_at_its_torque_speed_and_the_power_at_its_power_speed(float power, float powerRpm, float torque, float torqueRpm)
    {
        // One step is enough here, as the curve is read through Torque and Power without driving.
        var car = SettledCar(ProvingGround.DryStart, seconds: Step);
        var d = car.drivetrain;
        d.maxPower = power;
        d.maxPowerRPM = powerRpm;
        d.maxTorque = torque;
        d.maxTorqueRPM = torqueRpm;

        float bestTorque = 0f, bestTorqueRpm = 0f, bestPower = 0f, bestPowerRpm = 0f;
        // Sweeps in steps of 10 rpm to 30 % beyond the power speed, keeping the highest torque and
        // power with their engine speeds. The first row runs from 500 to 8450 rpm.
        for (float rpm = 500f; rpm <= powerRpm * 1.3f; rpm += 10f)
        {
            if (d.Torque(rpm) > bestTorque) (bestTorque, bestTorqueRpm) = (d.Torque(rpm), rpm);
            if (d.Power(rpm) > bestPower) (bestPower, bestPowerRpm) = (d.Power(rpm), rpm);
        }
        Assert.Equal(torque, bestTorque, 0.5f);
        Assert.Equal(torqueRpm, bestTorqueRpm, 20f);
        Assert.Equal(power, d.Power(powerRpm), power * 0.005f);
        // The curve may top out slightly above the rated power, a little below its rated speed.
        // For 150 at 6500 rpm that allows up to 153, between 5800 and 6520 rpm.
        Assert.InRange(bestPower, power, power * 1.02f);
        Assert.InRange(bestPowerRpm, powerRpm - 700f, powerRpm + 20f);
        Assert.True(d.Torque(powerRpm * 1.2f) < d.Torque(powerRpm), "torque must fall beyond the power peak");
    }

    [Fact]
    public void A_gear_change_takes_the_shift_time_with_the_clutch_open()
    {
        var car = SettledCar(ProvingGround.DryStart, seconds: 0.5f);
        var d = car.drivetrain;
        d.automatic = false;
        d.shiftTime = 0.3f;
        car.controller.targetGear = 2;
        // Longer than the 0.3 s shift time, so the change into gear 2 is over before the measured
        // one begins.
        Run(0.4f);
        Assert.Equal(2, d.gear);

        car.controller.targetGear = 3;
        // With a shift time of 0.3 s, the checks fall at 0.02, 0.26 and 0.32 s after the request.
        // The old gear stays reported until the change is complete.
        Run(Step);
        Assert.True(d.changingGear);
        Assert.Equal(0f, d.clutchEngagement);
        Assert.Equal(2, d.gear);
        Run(0.24f);
        Assert.True(d.changingGear);
        Run(0.06f);
        Assert.False(d.changingGear);
        Assert.Equal(3, d.gear);
    }

    [Fact]
    public void The_automatic_gearbox_climbs_through_the_gears_and_drops_back_when_braking()
    {
        var car = SettledCar(ProvingGround.DryStart);
        int highest = car.drivetrain.gear;
        car.Set(throttle: 1f);
        // 600 steps make 12 s at full throttle. Engine speed is checked after each one, so a brief
        // overspeed during a shift also fails.
        for (int i = 0; i < 600; i++)
        {
            Run(Step);
            highest = Math.Max(highest, car.drivetrain.gear);
            Assert.True(car.drivetrain.rpm < car.drivetrain.maxRPM + 300f, $"engine overspeed: {car.drivetrain.rpm:F0} rpm");
        }
        // Index 5 is the fourth forward gear.
        Assert.True(highest >= 5, $"highest gear {highest}");
        car.Set(brake: 1f);
        RunUntil(() => car.speed < 1f, 20f, "stopping");
        Run(1f);
        // First gear is the highest allowed once the car has stood for a second.
        Assert.True(car.drivetrain.gear <= car.drivetrain.neutral + 1, $"still in gear {car.drivetrain.gear} at a standstill");
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_drives_backwards_in_reverse()
    {
        var car = SettledCar(ProvingGround.DryStart);
        // The same pedal that stops a moving car selects reverse once it stands, so no separate
        // reverse input is set.
        car.Set(brake: 1f);
        Run(3f);
        Assert.True(car.controller.reverse);
        Assert.Equal(Drivetrain.Reverse, car.drivetrain.gear);
        Assert.True(car.forwardSpeed < -2f, $"speed {car.forwardSpeed:F1} m/s");
        // The gauge speed is the ground speed; the signed one says which way.
        Assert.Equal(car.speed, car.drivetrain.speed, 0.01f);
        Assert.Equal(car.forwardSpeed, car.drivetrain.forwardSpeed, 0.05f);

        // Throttle now brakes the backwards car, then takes it forwards again.
        car.Set(throttle: 1f);
        RunUntil(() => car.forwardSpeed > 2f, 6f, "driving forwards again");
        Assert.False(car.controller.reverse);
    }

    [Fact]
    public void A_manual_gearbox_follows_the_wanted_gear_and_the_engine_stays_under_its_limit()
    {
        var car = SettledCar(ProvingGround.DryStart);
        car.drivetrain.automatic = false;
        car.controller.targetGear = 2;
        car.Set(throttle: 1f);
        Run(6f);
        Assert.Equal(2, car.drivetrain.gear);
        // Six seconds bring the engine up to its limiter in first gear. The window accepts the
        // swing around the limit, from 600 rpm below to 300 above.
        Assert.InRange(car.drivetrain.rpm, car.drivetrain.maxRPM - 600f, car.drivetrain.maxRPM + 300f);
        float topOfFirst = car.forwardSpeed;

        car.controller.targetGear = 3;
        Run(4f);
        Assert.Equal(3, car.drivetrain.gear);
        // The extra 3 m/s shows that the taller gear really carries the car past what the limiter
        // allowed in first.
        Assert.True(car.forwardSpeed > topOfFirst + 3f);
    }

    // The power upgrades scale peak power and its engine speed alike; the engine must be able to
    // reach the new peak, or a higher peak at a higher speed changes nothing below the old limit.
    [Theory]
    [InlineData(1.15f)]
    [InlineData(1.6f)]
    [InlineData(0.9f)]
    public void The_rev_limit_and_shift_points_follow_the_power_peak(float factor)
    {
        var car = SettledCar(ProvingGround.DryStart);
        var d = car.drivetrain;
        // Taken before the change, as the drivetrain overwrites the limit and shift points on the
        // next step.
        float limit = d.maxRPM, up = d.shiftUpRPM, down = d.shiftDownRPM, peak = d.maxPowerRPM;
        d.maxPower *= factor;
        d.maxPowerRPM *= factor;
        // The drivetrain notices the moved peak while stepping, so the new limits cannot be read
        // before this.
        Run(Step);
        // All three scale by the same factor as the peak: a limit of 8000 rpm would become 9200 at
        // 1.15.
        Assert.Equal(limit * factor, d.maxRPM, 1f);
        Assert.Equal(up * factor, d.shiftUpRPM, 1f);
        Assert.Equal(down * factor, d.shiftDownRPM, 1f);
        // the new peak lies below the new limit as the old one did below the old limit
        Assert.True(d.maxPowerRPM < d.maxRPM && d.maxRPM - d.maxPowerRPM > (limit - peak) * 0.8f);

        // once followed, a rev limit set by hand stays as set
        d.maxRPM = limit;
        Run(Step);
        // The power peak has not moved since the last step, so the limit must not be worked out
        // again.
        Assert.Equal(limit, d.maxRPM);
    }

    [Fact]
    public void With_the_power_peak_raised_the_engine_revs_past_the_old_limit_in_a_held_gear()
    {
        var car = SettledCar(ProvingGround.DryStart);
        var d = car.drivetrain;
        // Read before the peak is raised, because maxRPM itself then moves up.
        float oldLimit = d.maxRPM;
        d.maxPower *= 1.3f;
        d.maxPowerRPM *= 1.3f;
        // Holding first gear keeps the automatic from shifting up before the engine passes the old
        // limit.
        d.automatic = false;
        car.controller.targetGear = 2;
        car.Set(throttle: 1f);
        Run(6f);
        Assert.True(d.rpm > oldLimit + 500f, $"the engine stayed at {d.rpm:F0} rpm under the old limit {oldLimit:F0}");
        Assert.True(d.rpm < d.maxRPM + 300f);
    }
}
