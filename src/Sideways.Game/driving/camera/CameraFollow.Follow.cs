using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The chase maths: the obstacle ray each physics step, the follow after all updates.</summary>
public sealed partial class CameraFollow
{
    /// <summary>The heading offset, degrees (positive turns left), that points the camera along a slide; 0 when not sliding.</summary>
    public static float SlideHeadingOffset(Vector3 velocity, Quaternion carRotation, bool veloBased)
    {
        if (!veloBased || velocity.LengthSquared() <= SlideSpeedSquared) return 0f;
        var forward = Vector3.Transform(-Vector3.UnitZ, carRotation);
        float drift = MathX.Angle(forward, velocity);
        if (drift <= SlideAngle) return 0f;
        var local = Vector3.Transform(velocity, Quaternion.Inverse(carRotation));
        float side = local.X >= 0f ? 1f : -1f;
        // travel to the car's right (+x) is a turn to the right: a negative heading about +y
        return -side * (drift < BackwardsAngle ? drift : 180f);
    }

    protected override void FixedUpdate()
    {
        if (target == null) return;
        var look = target.transform.position + lookPos;
        // the car's own body never hides it from the camera
        raycastHit = Physics.Raycast(look, -transform.forward, out hit, distance + WallGap, carBody);
    }

    protected override void LateUpdate()
    {
        if (!started)
        {
            if (Time.unscaledTime >= nextCarSearch)
            {
                nextCarSearch = Time.unscaledTime + CarSearchInterval;
                TryStart();
            }
            return;
        }
        if (target == null) return;
        float u = Time.unscaledDeltaTime;

        if (!isFixedPlace) Follow(u);

        if (MobileCarController.useAccelerometer && rollAgainstTilt)
        {
            Extensions.AccelSmooth(ref currentAccel, TiltGranulation, true);
            currAngle = Mathf.LerpAngle(currAngle, Mathf.Clamp(-MaxRoll * currentAccel.X, -MaxRoll, MaxRoll), cameraRotSpeed * u);
            var e = transform.eulerAngles;
            transform.eulerAngles = new Vector3(e.X, e.Y, currAngle);
        }
    }

    void Follow(float u)
    {
        var carRotation = CarRotation();
        var velocity = carBody != null ? carBody.velocity : Vector3.Zero;
        var carAngles = MathX.ToEuler(carRotation);
        float wantedHeading = carAngles.Y + SlideHeadingOffset(velocity, carRotation, isVeloBased) + angle.Y;
        // the engine's pitch is positive upwards; angle.x looks down
        float carPitch = invert ? -carAngles.X : carAngles.X;
        float wantedPitch = carPitch - angle.X;

        var current = transform.eulerAngles;
        float heading = Mathf.LerpAngle(current.Y, wantedHeading, u * rotationDamping);
        float pitch = Mathf.LerpAngle(current.X, wantedPitch, u * heightDamping);
        var q = MathX.Euler(pitch, heading, angle.Z);

        dist = Mathf.Lerp(dist, raycastHit ? hit.distance - WallGap : distance, u * DistanceRate);

        var look = CarPosition() + lookPos;
        transform.position = look - Vector3.Transform(-Vector3.UnitZ, q) * dist;
        transform.LookAt(look);

        if (cam != null) cam.fieldOfView = Mathf.Lerp(cam.fieldOfView, fov + FovPerSpeed * velocity.Length(), u);
    }
}
