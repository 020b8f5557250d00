namespace Sideways.Vehicle;

/// <summary>
/// One axle's setting and its wheels. The wheels simulate with their own copies of these values;
/// <see cref="ApplyToWheels"/> hands the axle's values down (the car's data table is loaded that
/// way). The anti-roll bar belongs to the axle alone.
/// </summary>
[Serializable]
public sealed class Axle
{
    /// <summary>The wheels of this axle, left first.</summary>
    public Wheel[] wheels = Array.Empty<Wheel>();

    /// <summary>Whether the engine drives this axle.</summary>
    public bool powered;

    /// <summary>Suspension travel from full droop to full bump, m.</summary>
    public float suspensionTravel = 0.2f;

    /// <summary>Spring rate, N/m.</summary>
    public float suspensionRate = 35000f;

    /// <summary>Damping while the spring compresses, N·s/m.</summary>
    public float bumpRate = 2500f;

    /// <summary>Damping while the spring extends, N·s/m.</summary>
    public float reboundRate = 3200f;

    /// <summary>Anti-roll bar rate, N/m of compression difference between left and right.</summary>
    public float antiRollBarRate = 10000f;

    /// <summary>Camber, degrees (negative tops the wheels inwards).</summary>
    public float camber;

    /// <summary>Largest steering angle of the wheels, degrees (0: the axle does not steer).</summary>
    public float maxSteeringAngle;

    /// <summary>Grip factor along the tyre's heading (drive and braking).</summary>
    public float forwardGripFactor = 1f;

    /// <summary>Grip factor across the tyre (cornering).</summary>
    public float sidewaysGripFactor = 1f;

    /// <summary>Tyre pressure, bar.</summary>
    public float tyrePressure = TyreModel.OptimalPressure;

    /// <summary>Brake torque of each wheel at full brake input, N·m.</summary>
    public float brakeFrictionTorque = 2000f;

    /// <summary>Handbrake torque of each wheel at full handbrake input, N·m (0: no handbrake here).</summary>
    public float handbrakeFrictionTorque;

    /// <summary>Copies the axle's setting to each of its wheels.</summary>
    public void ApplyToWheels()
    {
        foreach (var w in wheels)
        {
            if (w is null) continue;
            w.suspensionTravel = suspensionTravel;
            w.suspensionRate = suspensionRate;
            w.bumpRate = bumpRate;
            w.reboundRate = reboundRate;
            w.camber = camber;
            w.maxSteeringAngle = maxSteeringAngle;
            w.forwardGripFactor = forwardGripFactor;
            w.sidewaysGripFactor = sidewaysGripFactor;
            w.pressure = tyrePressure;
            w.brakeFrictionTorque = brakeFrictionTorque;
            w.handbrakeFrictionTorque = handbrakeFrictionTorque;
        }
    }
}
