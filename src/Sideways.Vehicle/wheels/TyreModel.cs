namespace Sideways.Vehicle;

/// <summary>
/// The tyre's force curves. Slips are normalised by their peak values, so one combined slip
/// magnitude drives both directions: a tyre that spins or locks loses side grip, and one that
/// slides sideways loses drive and braking grip. Forces are returned as shares of the tyre's
/// friction limit (grip × load); the caller multiplies them out.
/// </summary>
public static class TyreModel
{
    /// <summary>Slip angle, in degrees, at which the side force peaks.</summary>
    public const float PeakSlipAngle = 8f;

    /// <summary>Slip ratio at which the drive or braking force peaks.</summary>
    public const float PeakSlipRatio = 0.11f;

    /// <summary>Load, in newtons, at which the friction coefficient is exactly the tyre's nominal one.</summary>
    public const float NominalLoad = 4000f;

    /// <summary>How much the friction coefficient drops per unit of load above nominal.</summary>
    public const float LoadSensitivity = 0.12f;

    /// <summary>Tyre pressure, in bar, at which grip is best and rolling resistance as rated.</summary>
    public const float OptimalPressure = 2.2f;

    // A sliding tyre keeps most of its side grip (what lets a car hold a long slide) but loses
    // more of its grip along its heading, most of all when it locks.
    const float LateralTail = 0.85f;
    const float LateralFalloff = 3f;
    const float BrakingTail = 0.58f;
    const float DriveTail = 0.85f;
    const float LongitudinalFalloff = 4f;
    const float MinLoadFactor = 0.5f;

    static readonly float TanPeakSlipAngle = MathF.Tan(PeakSlipAngle * MathF.PI / 180f);

    /// <summary>Share of peak force (0…1) at a normalised slip (1 = peak), for a falling tail.</summary>
    public static float Curve(float normalisedSlip, float tail, float falloff)
    {
        float s = MathF.Abs(normalisedSlip);
        if (s <= 1f) return MathF.Sin(0.5f * MathF.PI * s);
        float d = (s - 1f) / falloff;
        return tail + (1f - tail) * MathF.Exp(-d * d);
    }

    /// <summary>Side force share for a pure slip angle in degrees (sign opposes the slip).</summary>
    public static float Lateral(float slipAngleDegrees) => Combined(0f, slipAngleDegrees).y;

    /// <summary>Drive force share for a pure slip ratio (positive when the tyre turns faster than the road).</summary>
    public static float Longitudinal(float slipRatio) => Combined(slipRatio, 0f).x;

    /// <summary>
    /// Force shares under combined slip. <paramref name="slipRatio"/> is (wheel surface speed − road
    /// speed) / road speed; <paramref name="slipAngleDegrees"/> is positive when the contact slides
    /// to the tyre's right. x is along the tyre's heading, y along its right; y opposes the slide.
    /// </summary>
    public static (float x, float y) Combined(float slipRatio, float slipAngleDegrees)
    {
        float sx = slipRatio / PeakSlipRatio;
        float clampedAngle = Math.Clamp(slipAngleDegrees, -89.9f, 89.9f);
        float sy = MathF.Tan(clampedAngle * MathF.PI / 180f) / TanPeakSlipAngle;
        return CombinedNormalised(sx, sy);
    }

    /// <summary>Force shares from slips already divided by their peak values.</summary>
    public static (float x, float y) CombinedNormalised(float sx, float sy)
    {
        float s2 = sx * sx + sy * sy;
        if (s2 < 1e-12f) return (0f, 0f);
        float s = MathF.Sqrt(s2);
        float wx = sx * sx / s2;
        float tail = sx >= 0f ? DriveTail : BrakingTail;
        float share = wx * Curve(s, tail, LongitudinalFalloff) + (1f - wx) * Curve(s, LateralTail, LateralFalloff);
        return (share * sx / s, -share * sy / s);
    }

    /// <summary>Friction coefficient multiplier for a tyre load in newtons: heavier-loaded tyres grip less per newton.</summary>
    public static float LoadFactor(float load)
    {
        float f = 1f - LoadSensitivity * (load - NominalLoad) / NominalLoad;
        return Math.Clamp(f, MinLoadFactor, 1f + LoadSensitivity);
    }

    /// <summary>Grip multiplier for a tyre pressure in bar: best at <see cref="OptimalPressure"/>.</summary>
    public static float PressureGripFactor(float pressure)
    {
        if (pressure <= 0f) return MinLoadFactor;
        float d = (pressure - OptimalPressure) / OptimalPressure;
        return Math.Clamp(1f - 0.5f * d * d, MinLoadFactor, 1f);
    }

    /// <summary>Rolling resistance multiplier for a tyre pressure in bar: soft tyres roll heavier.</summary>
    public static float PressureRollingFactor(float pressure) =>
        pressure <= 0f ? 4f : Math.Clamp(OptimalPressure / pressure, 0.5f, 4f);
}
