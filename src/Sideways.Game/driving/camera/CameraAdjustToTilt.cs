using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Leans a camera against the device's tilt, looking down 30 degrees.</summary>
public sealed class CameraAdjustToTilt : Component
{
    public const float Pitch = 30f;
    const float MaxRoll = 90f;

    public float cameraRotSpeed = 3f;
    public float desiredAngle;

    protected override void Update()
    {
        desiredAngle = Mathf.Clamp(-Input.acceleration.X, -1f, 1f) * MaxRoll;
        // the engine's pitch is positive upwards
        transform.localRotation = MathX.Slerp(transform.localRotation, MathX.Euler(-Pitch, 0f, desiredAngle), Time.deltaTime * cameraRotSpeed);
    }
}
