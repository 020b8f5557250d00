using System.Numerics;

namespace Sideways.Vehicle;

/// <summary>
/// One physics step of a car as its sub-steps see it: the body's motion as they predict it, what
/// they have handed to the body so far, and the driver's inputs for the step.
/// </summary>
internal struct StepState
{
    public float dt, h, mass, share;
    public int subSteps;
    public Quaternion startInverse, rotation;  // orientation at the step's start (inverted) and predicted now
    public Vector3 up, forward, right, inverseInertia, gravity;
    public Vector3 velocity, angularVelocity;  // predicted
    public Vector3 startVelocity, startAngularVelocity;
    public Vector3 totalImpulse, totalSpinChange;
    public float steering, throttle, brake, handbrake, clutch;
    public bool abs, tcs;
    public float tcsFactor, espThrottle, ratio, forwardSpeed;
    public float frontDrivenSlip;              // largest slip ratio of a driven front wheel in the last sub-step
    public float slide;                        // share of a held slide, 0…1 (slide control)

    public readonly Vector3 PointVelocity(Vector3 r) => velocity + Vector3.Cross(angularVelocity, r);
}
