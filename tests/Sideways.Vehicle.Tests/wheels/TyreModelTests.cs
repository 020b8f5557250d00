/*
 * Checks the tyre curves directly, without a car or an engine: where side and drive force peak,
 * how much remains beyond the peak, how the two combine, and how load and pressure change grip.
 * Most limits are ratios or comparisons between calls to TyreModel.
 */
namespace Sideways.Vehicle.Tests;

public sealed class TyreModelTests
{
    /// <summary>
    /// Samples the curve's absolute value at even steps and returns the largest, with its place in
    /// "at". That place is only as fine as the step, and the first of several equal peaks wins. A
    /// curve that is zero throughout gives 0 at "from".
    /// </summary>
    static float PeakOf(Func<float, float> curve, float from, float to, float step, out float at)
    {
        float best = 0f;
        at = from;
        for (float x = from; x <= to; x += step)
        {
            float f = MathF.Abs(curve(x));
            if (f > best) { best = f; at = x; }
        }
        return best;
    }

    [Fact]
    public void Side_force_peaks_between_7_and_9_degrees_and_keeps_most_of_it_at_35()
    {
        float peak = PeakOf(TyreModel.Lateral, 0f, 60f, 0.05f, out float peakAngle);
        Assert.InRange(peakAngle, 7f, 9f);
        float at35 = MathF.Abs(TyreModel.Lateral(35f)) / peak;
        Assert.InRange(at35, 0.8f, 0.9f);
        // It opposes the slide.
        Assert.True(TyreModel.Lateral(5f) < 0f && TyreModel.Lateral(-5f) > 0f);
    }

    [Fact]
    public void Drive_force_peaks_near_a_tenth_of_slip_and_falls_to_about_sixty_percent_when_locked()
    {
        float peak = PeakOf(TyreModel.Longitudinal, 0f, 1f, 0.002f, out float peakSlip);
        Assert.InRange(peakSlip, 0.08f, 0.14f);
        // The peak was found on the drive side (slip 0 to 1), while a locked wheel is slip -1, so
        // the ratio also ties the braking side to the drive side.
        float locked = MathF.Abs(TyreModel.Longitudinal(-1f)) / peak;
        Assert.InRange(locked, 0.5f, 0.7f);
        Assert.True(TyreModel.Longitudinal(-0.05f) < 0f);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(8f)]
    [InlineData(15f)]
    [InlineData(25f)]
    [InlineData(35f)]
    public void A_locked_wheel_keeps_under_half_of_its_free_rolling_side_force(float slipAngle)
    {
        float free = MathF.Abs(TyreModel.Combined(0f, slipAngle).y);
        float locked = MathF.Abs(TyreModel.Combined(-1f, slipAngle).y);
        Assert.True(locked <= 0.45f * free, $"locked {locked:F3} vs free {free:F3} at {slipAngle}°");
    }

    [Fact]
    public void Combined_slip_never_exceeds_the_friction_limit()
    {
        for (float k = -1f; k <= 1f; k += 0.05f)
            for (float a = -60f; a <= 60f; a += 2.5f)
            {
                var (x, y) = TyreModel.Combined(k, a);
                // Forces are in units of the friction limit, so the pair must lie within a unit
                // circle; the extra 0.0001 absorbs rounding.
                Assert.True(x * x + y * y <= 1.0001f, $"slip {k}, angle {a}: |F| = {MathF.Sqrt(x * x + y * y)}");
            }
    }

    [Fact]
    public void Friction_coefficient_falls_as_the_load_grows()
    {
        float previous = float.MaxValue;
        for (float load = 1000f; load <= 9000f; load += 1000f)
        {
            float mu = TyreModel.LoadFactor(load);
            Assert.True(mu < previous, $"load {load}: {mu} not below {previous}");
            // The right side is the total force at the previous load: at 3000 N, mu * 3000 must
            // exceed the earlier mu * 2000. The first pass has no predecessor, which MaxValue
            // marks.
            Assert.True(mu * load > (load - 1000f) * previous || previous == float.MaxValue, "total force must still grow with load");
            previous = mu;
        }
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(3.4f)]
    public void Pressure_off_the_optimum_costs_grip_and_soft_tyres_roll_heavier(float pressure)
    {
        Assert.True(TyreModel.PressureGripFactor(pressure) < TyreModel.PressureGripFactor(TyreModel.OptimalPressure));
        // Comparing two booleans covers both directions: below the optimum the rolling factor must
        // be higher, at or above it must not be.
        Assert.Equal(pressure < TyreModel.OptimalPressure,
            TyreModel.PressureRollingFactor(pressure) > TyreModel.PressureRollingFactor(TyreModel.OptimalPressure));
    }
}
