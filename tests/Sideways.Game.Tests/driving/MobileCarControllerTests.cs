/*
 * Checks the arithmetic behind the car's controls and a few display and tilt helpers against
 * worked numbers. The first class calls static functions directly, without building a car; the
 * assistance tests set two static tuning values before each call. The second class covers time
 * text, colour alpha and tilt smoothing. Smoothing depends on the time step in force, so a small
 * probe component calls it from inside the physics step or the frame update and keeps the result
 * for the test to read.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class MobileCarControllerMathTests : GameTest
{
    /// <summary>
    /// The reading is scaled to c = accelX * 90 / maxAngle, clamped to -1..1, and raised to the
    /// power 1.5 with its sign kept. With the default 37.5 degrees, 0.25 gives c = 0.6 and 0.6^1.5
    /// = 0.4648.
    /// </summary>
    [Theory]
    // accel x, tilt max angle, steering
    [InlineData(0.25f, 45f, 0.35355339f)]   // c = 0.5, 0.5^1.5
    [InlineData(-0.25f, 45f, -0.35355339f)]
    [InlineData(0.6f, 45f, 1f)]             // clamps to full lock
    [InlineData(-2f, 37.5f, -1f)]
    [InlineData(0f, 37.5f, 0f)]
    // before the saved range is loaded (0) the default range of 37.5 degrees applies
    [InlineData(0.25f, 0f, 0.4647580f)]
    [InlineData(0.25f, float.NaN, 0.4647580f)]
    public void TiltSteersGentlyNearTheCentre(float accelX, float maxAngle, float expected)
    {
        Assert.Equal(expected, MobileCarController.TiltSteering(accelX, maxAngle), 4);
    }

    [Theory]
    [InlineData(true, false, -1f)]
    [InlineData(false, true, 1f)]
    [InlineData(true, true, -1f)]
    [InlineData(false, false, 0f)]
    public void ArrowButtonsSteerLeftFirst(bool left, bool right, float expected)
    {
        Assert.Equal(expected, MobileCarController.ButtonSteering(left, right));
    }

    /// <summary>
    /// Speed comes in already squared: 400 stands for 20 m/s, so 30 * 400 / 1000 = 12. Either
    /// factor at 0 makes the measure 0.
    /// </summary>
    [Theory]
    [InlineData(30f, 400f, 12f)]
    [InlineData(0f, 400f, 0f)]
    [InlineData(30f, 0f, 0f)]
    public void DriftMeasureIsAngleTimesSquaredSpeedPerThousand(float angle, float sqrSpeed, float expected)
    {
        Assert.Equal(expected, MobileCarController.DriftMeasure(angle, sqrSpeed), 4);
    }

    /// <summary>
    /// From centred steering the result is strength * measure / 100, held to the cap, times angle /
    /// max steer, times side. A measure of 12 gives 1.2, capped to 1; a measure of 5 gives 0.5, and
    /// side -1 turns it to the left.
    /// </summary>
    [Theory]
    // steering, measure, angle, max steer, side, expected   (assist strength 10, cap 1)
    [InlineData(0f, 12f, 30f, 35f, 1f, 30f / 35f)]
    [InlineData(-1f, 12f, 30f, 35f, 1f, -1f)]          // full counter-lock by the player cancels it
    [InlineData(0f, 5f, 30f, 35f, -1f, -0.5f * 30f / 35f)]
    [InlineData(0f, 12f, 50f, 35f, 1f, 1f)]            // angle clamps to full lock
    [InlineData(0.5f, 0f, 30f, 35f, 1f, 0.5f)]         // no drift, no assistance
    public void AssistancePullsTowardsTheSlide(float steering, float measure, float angle, float maxSteer, float side, float expected)
    {
        // Both values are static and outlive the call, so they are set here for each row.
        MobileCarController.driftAssistStr = 10f;
        MobileCarController.driftAssistIntenstityCap = 1f;
        Assert.Equal(expected, MobileCarController.AssistedSteering(steering, measure, angle, maxSteer, side), 4);
    }

    /// <summary>
    /// Strength 0 cancels even a measure of 12, and the steering must come back exactly, as the
    /// comparison has no tolerance.
    /// </summary>
    [Fact]
    public void ZeroAssistTuningLeavesSteeringAlone()
    {
        MobileCarController.driftAssistStr = 0f;
        MobileCarController.driftAssistIntenstityCap = 1f;
        Assert.Equal(0.3f, MobileCarController.AssistedSteering(0.3f, 12f, 30f, 35f, 1f));
    }

    /// <summary>
    /// Up adds one gear and down takes one off, so holding both leaves the gear unchanged.
    /// </summary>
    [Theory]
    [InlineData(3, true, false, 4)]
    [InlineData(3, false, true, 2)]
    [InlineData(3, true, true, 3)]
    [InlineData(3, false, false, 3)]
    public void GearButtonsAskForOneGearAtATime(int gear, bool up, bool down, int expected)
    {
        Assert.Equal(expected, MobileCarController.WantedGear(gear, up, down));
    }

    [Fact]
    public void AngleAndSideOfTheSlide()
    {
        var heading = MathX.Euler(0f, 0f, 0f);
        var forward = Vector3.Transform(-Vector3.UnitZ, heading);
        // A standing car has no direction of travel, and its angle is defined as 0 rather than
        // NaN.
        Assert.Equal(0f, MobileCarController.HeadingAngle(forward, Vector3.Zero));
        Assert.Equal(180f, MobileCarController.HeadingAngle(forward, new Vector3(0f, 0f, 5f)), 3);
        // 0.5236 radians is 30 degrees, here to the right of a car facing -z.
        Assert.Equal(30f, MobileCarController.HeadingAngle(forward, new Vector3(MathF.Sin(0.5236f), 0f, -MathF.Cos(0.5236f))), 1);
        Assert.Equal(1f, MobileCarController.SlideSide(heading, new Vector3(2f, 0f, -5f)));
        Assert.Equal(-1f, MobileCarController.SlideSide(heading, new Vector3(-2f, 0f, -5f)));
        // Travel straight ahead has no side, and the tie counts as right (+1).
        Assert.Equal(1f, MobileCarController.SlideSide(heading, new Vector3(0f, 0f, -5f)));
        // turned a quarter to the left, a velocity along world -x is straight ahead; along -z is to its right
        var left = MathX.Euler(0f, 90f, 0f);
        Assert.Equal(1f, MobileCarController.SlideSide(left, new Vector3(0f, 0f, -5f)));
        Assert.Equal(-1f, MobileCarController.SlideSide(left, new Vector3(0f, 0f, 5f)));
    }
}

public sealed class ExtensionsTests : GameTest
{
    /// <summary>
    /// Fractions of a second are cut off, not rounded: 59.9 stays at 00:59. 3725 s is 1 h 2 min 5 s
    /// and shows as 02:05.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(95.5f, "01:35")]
    [InlineData(59.9f, "00:59")]
    [InlineData(600f, "10:00")]
    [InlineData(3725f, "02:05")]   // the hour is dropped
    public void SecondsToTimeShowsMinutesAndSeconds(float seconds, string expected)
    {
        Assert.Equal(expected, Extensions.SecondsToTime(seconds));
    }

    [Fact]
    public void InfinitySign() => Assert.Equal("∞", Extensions.InfnitySign());

    [Fact]
    public void SetAlphaKeepsTheColourAndIgnoresAbsentElements()
    {
        var go = new GameObject("label");
        var image = go.AddComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        Extensions.SetAlpha(image, 0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.color);

        var text = new GameObject("text").AddComponent<Text>();
        text.color = new Color(1f, 0f, 0f, 1f);
        Extensions.SetAlpha(text, 0f);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), text.color);

        // The casts pick the overload, and a null element must pass without an exception.
        Extensions.SetAlpha((Image?)null, 0.5f);
        Extensions.SetAlpha((Text?)null, 0.5f);
        Sideways.Engine.Object.DestroyImmediate(image);
        Extensions.SetAlpha(image, 0.9f);   // a destroyed element counts as absent
        Assert.Equal(0.25f, image.color.a);
    }

    [Fact]
    public void TiltIsQuantisedWithHalvesToEven()
    {
        // At 100 steps per g the readings are 12.5, 37.5 and -12.5, which round to the even 12, 38
        // and -12. Eighths are exact in binary, so these are true ties.
        Input.acceleration = new Vector3(0.125f, 0.375f, -0.125f);
        var smoothed = Vector3.Zero;
        Extensions.AccelSmooth(ref smoothed, 100f, true);
        Assert.Equal(new Vector3(0.12f, 0.38f, -0.12f), smoothed);
    }

    [Fact]
    public void TiltBlendsOverAFifthOfASecond()
    {
        Input.acceleration = new Vector3(1f, 0f, 0f);
        // inside a physics step the frame time is the step, 0.02 s: a tenth of the way
        var probe = new GameObject("probe").AddComponent<TiltProbe>();
        // One step covers 0.02 / 0.2 = 0.1 of the way from 0 to the reading of 1.
        Frames(1);
        Assert.Equal(0.1f, probe.value.X, 4);

        // a long frame jumps straight to the reading
        probe.useFrameTime = true;
        // A frame of 0.25 s is longer than the 0.2 s blend, so the share is limited to the whole
        // way and does not overshoot.
        EngineLoop.Frame(0.25f);
        Assert.Equal(1f, probe.frameValue.X, 4);
    }

    /// <summary>
    /// Takes one smoothing sample per callback, in the physics step or in the frame update as the
    /// flag selects.
    /// </summary>
    sealed class TiltProbe : Component
    {
        public Vector3 value, frameValue;
        public bool useFrameTime;

        protected override void FixedUpdate()
        {
            if (useFrameTime) return;
            // Starting from zero each time makes the value the share of a single step; carried
            // over, a second step would give 0.19.
            value = Vector3.Zero;
            Extensions.AccelSmooth(ref value, 100f, false);
        }

        protected override void Update()
        {
            if (!useFrameTime) return;
            frameValue = Vector3.Zero;
            Extensions.AccelSmooth(ref frameValue, 100f, false);
        }
    }
}
