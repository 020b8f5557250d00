using System.Numerics;
using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>Per-wheel scratch of one physics step, computed once from the step's starting state.</summary>
internal struct WheelStep
{
    public Vector3 r;                  // contact point relative to the centre of mass
    public Vector3 r0, heading0;       // the same at the start of the step, and the steered heading
    public Vector3 fwd, side;          // tyre heading and right, in the ground plane
    public Vector3 normal, contact;
    public float kUp, kFwd, kSide;     // body inverse effective mass at the contact, per direction
    public float rayScale;             // compression per metre of travel along the suspension axis
    public float compression;
    public bool grounded;
    public PhysicMaterial? surface;
    public float grip, staticGrip, rolling;
    public float springImpulse;
    public Vector3 impulse;
    public float loadSum, slideSpeed, slipRatio, slipAngle;
    public int partner;                // the other wheel of the axle, −1 if none
    public float antiRoll;
    public float espTorque;
    public bool front;
    public bool held;                  // the brake holds the wheel still this sub-step
    public float holdLeft;             // friction impulse a held wheel may still use this sub-step
}
