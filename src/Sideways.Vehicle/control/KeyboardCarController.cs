using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>
/// Drives a car by hand from the keyboard or a gamepad (the proving ground, test drives): arrows or
/// W/A/S/D for throttle, brake and steering, Space for the handbrake, Q/E to change gear when the
/// gearbox is manual; the gamepad's left stick steers and its triggers are throttle and brake.
/// </summary>
public sealed class KeyboardCarController : CarController
{
    protected override void GetInput(out float throttleInput, out float brakeInput, out float steerInput,
        out float handbrakeInput, out float clutchInput, out bool startEngineInput, out int targetGear)
    {
        bool up = Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W);
        bool down = Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S);
        bool left = Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A);
        bool right = Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D);

        throttleInput = MathF.Max(up ? 1f : 0f, Input.GetAxis(GamepadAxis.RightTrigger));
        brakeInput = MathF.Max(down ? 1f : 0f, Input.GetAxis(GamepadAxis.LeftTrigger));
        float keys = (right ? 1f : 0f) - (left ? 1f : 0f);
        float stick = Input.GetAxis(GamepadAxis.LeftX);
        steerInput = keys != 0f ? keys : stick;
        handbrakeInput = Input.GetKey(KeyCode.Space) || Input.GetButton(GamepadButton.East) ? 1f : 0f;
        clutchInput = handbrakeInput;
        startEngineInput = Input.GetKeyDown(KeyCode.Return);

        int gear = drivetrain?.gear ?? this.targetGear;
        if (Input.GetKeyDown(KeyCode.E) || Input.GetButtonDown(GamepadButton.RightShoulder)) gear++;
        if (Input.GetKeyDown(KeyCode.Q) || Input.GetButtonDown(GamepadButton.LeftShoulder)) gear--;
        targetGear = gear;
    }
}
