using System.Numerics;
using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>
/// One wheel: a ray-cast suspension and a tyre. The object's starting local position is the wheel
/// centre at full droop; the suspension ray starts <see cref="suspensionTravel"/> above it. The
/// car's <see cref="CarDynamics"/> steps it; the wheel's transform follows its compression, steering
/// and spin. Sliding wheels add skid marks every physics step and ask for smoke every frame.
/// </summary>
public sealed class Wheel : Component
{
    /// <summary>Position on the car for per-tyre effects: 0 front left, 1 front right, 2 rear left, 3 rear right.</summary>
    public int wheelPos;

    /// <summary>Rolling radius, m.</summary>
    public float radius = 0.32f;

    /// <summary>Tread width, m (the width of its skid marks).</summary>
    public float width = 0.225f;

    /// <summary>Rotational inertia of wheel, tyre, brake disc and half-shaft, kg·m².</summary>
    public float inertia = 1.2f;

    public float suspensionTravel = 0.2f;
    public float suspensionRate = 35000f;
    public float bumpRate = 2500f;
    public float reboundRate = 3200f;

    /// <summary>Camber, degrees (negative tops the wheel inwards).</summary>
    public float camber;

    /// <summary>Largest steering angle, degrees.</summary>
    public float maxSteeringAngle;

    public float forwardGripFactor = 1f;
    public float sidewaysGripFactor = 1f;

    /// <summary>Tyre pressure, bar.</summary>
    public float pressure = TyreModel.OptimalPressure;

    public float brakeFrictionTorque = 2000f;
    public float handbrakeFrictionTorque;

    /// <summary>Sliding speed, m/s, above which the tyre leaves skid marks.</summary>
    public float skidmarkThreshold = 2.5f;

    /// <summary>Sliding speed, m/s, above which the tyre smokes.</summary>
    public float smokeThreshold = 4f;

    // ---- state, written by the car's dynamics every physics step ----

    /// <summary>Spin, rad/s (positive rolls the car forwards).</summary>
    public float angularVelocity;

    /// <summary>Suspension compression, m, from 0 (full droop) to the travel.</summary>
    public float compression;

    /// <summary>Whether the tyre touches the ground.</summary>
    public bool onGround;

    /// <summary>Vertical load on the tyre, N (mean over the last physics step).</summary>
    public float load;

    /// <summary>Slip ratio (wheel surface speed − road speed) / road speed.</summary>
    public float slipRatio;

    /// <summary>Slip angle, degrees (positive when the contact slides to the tyre's right).</summary>
    public float slipAngle;

    /// <summary>Speed, m/s, at which the tread slides over the ground.</summary>
    public float slidingSpeed;

    /// <summary>Current steering angle, degrees (positive to the right).</summary>
    public float steerAngle;

    /// <summary>Where the tyre touches the ground and the ground's normal there (valid while <see cref="onGround"/>).</summary>
    public Vector3 contactPoint, contactNormal;

    /// <summary>Velocity of the car body at the contact point, m/s.</summary>
    public Vector3 contactVelocity;

    /// <summary>The surface under the tyre: the collider's material (null in the air or on an unset surface).</summary>
    public PhysicMaterial? surface;

    /// <summary>Mark number of this wheel's previous skid-mark section, −1 when it is not marking.</summary>
    public int lastSkid = -1;

    /// <summary>Local position of the wheel centre at full droop (its starting position).</summary>
    internal Vector3 droopPosition;

    internal float spinAngle;
    bool positioned;

    internal CarDynamics? car;

    /// <summary>Whether the wheel sits left of the car's centre line.</summary>
    public bool isLeft => droopPosition.X < 0f;

    protected override void Awake() => RememberDroopPosition();

    internal void RememberDroopPosition()
    {
        if (positioned) return;
        droopPosition = transform.localPosition;
        positioned = true;
    }

    /// <summary>Moves the wheel object to its suspension, steering and spin.</summary>
    internal void UpdateVisual()
    {
        transform.localPosition = droopPosition + new Vector3(0f, compression, 0f);
        transform.localRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steerAngle * (MathF.PI / 180f)) *
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    protected override void Update()
    {
        var marks = car?.skidmarks;
        if (marks is null || !onGround || slidingSpeed <= smokeThreshold) return;
        if (surface is { smoke: false }) return;
        marks.PlaySmoke(contactPoint, contactVelocity * 0.05f, 1, wheelPos, surface);
    }
}
