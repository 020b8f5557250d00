namespace Sideways.Vehicle;

public sealed partial class Drivetrain
{
    // Torque at 0 rpm as a share of the peak: a running engine pulls from idle.
    const float IdleTorqueShare = 0.45f;

    /// <summary>
    /// Full-throttle engine torque, N·m, at an engine speed. The curve rises to
    /// <see cref="maxTorque"/> at <see cref="maxTorqueRPM"/>, passes through
    /// <see cref="maxPower"/> at <see cref="maxPowerRPM"/> with zero power slope there (so the
    /// power peaks at that speed) and falls linearly beyond it. Values are read every call, so a
    /// tuning change takes effect at once. Does not allocate.
    /// </summary>
    public float Torque(float rpmValue)
    {
        if (rpmValue <= 0f) return maxTorque * IdleTorqueShare;
        float torquePeakRpm = MathF.Max(maxTorqueRPM, 1f);
        float powerTorque = maxPower * 1000f / (MathF.Max(maxPowerRPM, 1f) * RpmToRadPerSecond);
        // dT/drpm at the power peak that makes dP/drpm zero there.
        float powerSlope = -powerTorque / MathF.Max(maxPowerRPM, 1f);

        if (rpmValue <= torquePeakRpm)
        {
            float u = 1f - rpmValue / torquePeakRpm;
            return maxTorque * (1f - (1f - IdleTorqueShare) * u * u);
        }
        if (maxPowerRPM > torquePeakRpm && rpmValue < maxPowerRPM)
        {
            float span = maxPowerRPM - torquePeakRpm;
            float t = (rpmValue - torquePeakRpm) / span;
            float t2 = t * t, t3 = t2 * t;
            float h00 = 2f * t3 - 3f * t2 + 1f;
            float h01 = -2f * t3 + 3f * t2;
            float h11 = t3 - t2;
            return h00 * maxTorque + h01 * powerTorque + h11 * span * powerSlope;
        }
        float startRpm = MathF.Max(maxPowerRPM, torquePeakRpm);
        float startTorque = maxPowerRPM > torquePeakRpm ? powerTorque : maxTorque;
        return MathF.Max(0f, startTorque + powerSlope * (rpmValue - startRpm));
    }

    /// <summary>Full-throttle engine power, kW, at an engine speed.</summary>
    public float Power(float rpmValue) => Torque(rpmValue) * rpmValue * RpmToRadPerSecond / 1000f;

    /// <summary>Friction torque, N·m (positive, opposing rotation), of the engine at an engine speed.</summary>
    public float FrictionTorque(float rpmValue) =>
        engineFrictionFactor * maxTorque * Math.Clamp(rpmValue / MathF.Max(maxRPM, 1f), 0f, 1.5f);
}
