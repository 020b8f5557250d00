using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The player car's input controller: once per physics step it turns the touch controls or the
/// device tilt into the vehicle's inputs, measures the drift (angle between heading and velocity ×
/// speed² ÷ 1000), hands it to the drift scoring and, with drift assistance on, counter-steers.
/// This part holds the shared settings and the arithmetic of one step.
/// </summary>
public partial class MobileCarController
{
    // shared by every car; written by the settings, the HUD and the level start
    public static bool useAccelerometer = true;
    public static float tiltMaxAngle;
    public static bool driftAssistance;
    public static float driftAssistStr;
    public static float driftAssistIntenstityCap;
    public static bool useThrottleSliderForTilt;

    const float TiltGranulation = 100f;
    const float DegreesPerG = 90f;
    const float TiltResponseExponent = 1.5f;
    const float DriftMeasureScale = 1000f;

    /// <summary>Steering from the tilt: full lock at <paramref name="maxAngle"/> degrees, gentler near the centre.</summary>
    public static float TiltSteering(float accelX, float maxAngle)
    {
        // a car can drive before the saved tilt range is loaded: steer with the default range then
        if (!(maxAngle > 0f)) maxAngle = Settings.TiltSensitivityToAngle(Settings.DefaultTiltSensitivity);
        float c = Math.Clamp(accelX * DegreesPerG / maxAngle, -1f, 1f);
        return Mathf.Sign(c) * MathF.Pow(MathF.Abs(c), TiltResponseExponent);
    }

    /// <summary>Steering from the arrow buttons; left wins when both are held.</summary>
    public static float ButtonSteering(bool left, bool right) => left ? -1f : right ? 1f : 0f;

    /// <summary>The drift measure: angle in degrees × squared speed (m²/s²) ÷ 1000.</summary>
    public static float DriftMeasure(float angle, float sqrSpeed) => angle * sqrSpeed / DriftMeasureScale;

    /// <summary>
    /// Pulls <paramref name="steering"/> towards the side the car slides to, by the drift angle as a
    /// share of full lock, the more the larger the measure and the less the more the player steers.
    /// Not clamped.
    /// </summary>
    public static float AssistedSteering(float steering, float measure, float angle, float maxSteer, float side)
    {
        // zero tuning or a car without steering lock would divide by zero; assistance then stays out
        if (driftAssistStr <= 0f || driftAssistIntenstityCap <= 0f || maxSteer <= 0f) return steering;
        float share = Math.Clamp(measure, 0f, driftAssistStr) / driftAssistStr;
        float target = side * Math.Clamp(angle, 0f, maxSteer) / maxSteer;
        return steering + share * (target - steering) * (1f - MathF.Abs(steering) / driftAssistIntenstityCap);
    }

    /// <summary>The gear to ask for: one up or down while only that button is held.</summary>
    public static int WantedGear(int currentGear, bool up, bool down) =>
        up && !down ? currentGear + 1 : down && !up ? currentGear - 1 : currentGear;

    /// <summary>Angle in degrees (0…180) between a heading and a velocity; 0 standing still.</summary>
    public static float HeadingAngle(Vector3 forward, Vector3 velocity) =>
        velocity.LengthSquared() < 1e-12f ? 0f : MathX.Angle(forward, velocity);

    /// <summary>+1 when the velocity points to the car's right (or straight ahead), −1 to its left.</summary>
    public static float SlideSide(Quaternion carRotation, Vector3 velocity)
    {
        var local = Vector3.Transform(velocity, Quaternion.Inverse(carRotation));
        return Mathf.Sign(local.X);
    }
}
