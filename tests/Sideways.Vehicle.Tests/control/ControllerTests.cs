/*
 * Checks how inputs become car controls: the scripted driver hook, the timed steering, the clutch
 * pedal and the keyboard. Most tests set inputs on the scripted controller through Car and run
 * physics steps, then read the smoothed controls or the car's motion. The keyboard test instead
 * presses keys in the shared Input state, which it has to release afterwards.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Vehicle.Tests;

public sealed class ControllerTests : VehicleTest
{
    [Fact]
    public void The_input_hook_is_asked_once_per_physics_step_and_its_values_drive_the_car()
    {
        var car = SettledCar(ProvingGround.DryStart);
        int calls = 0;
        car.controller.driver = c =>
        {
            calls++;
            c.throttleInput = 1f;
        };
        // Frames of varying length: the hook follows the physics steps, not the frames.
        for (int i = 0; i < 30; i++) EngineLoop.Frame(i % 3 == 0 ? 0.05f : 0.01f);
        // Ten frames of 0.05 s and twenty of 0.01 s make 0.7 s, or 35 steps from 30 frames. One
        // step either way is allowed for time carried between frames.
        int steps = (int)Math.Round((10 * 0.05f + 20 * 0.01f) / Step);
        Assert.InRange(calls, steps - 1, steps + 1);
        Assert.True(car.forwardSpeed > 0.5f);
        Assert.Equal(1f, car.controller.throttleInput);
    }

    [Fact]
    public void Steering_follows_the_input_at_its_set_speed_and_returns_faster()
    {
        var car = SettledCar(ProvingGround.DryStart);
        car.controller.steerTime = 0.2f;
        car.controller.steerReleaseTime = 0.1f;
        car.Set(steer: 1f);
        Run(0.1f);
        // At 0.2 s for full travel, 0.1 s gives half.
        Assert.Equal(0.5f, car.controller.steering, 0.02f);
        Run(0.1f);
        Assert.Equal(1f, car.controller.steering, 0.001f);
        Assert.Equal(car.axles.frontAxle.wheels[0].maxSteeringAngle, car.Wheel(0).steerAngle, 0.01f);
        Assert.Equal(0f, car.Wheel(2).steerAngle);

        // Set without arguments releases every input it covers. At 0.1 s for full travel, 0.06 s
        // takes off 0.6 and leaves 0.4.
        car.Set();
        Run(0.06f);
        Assert.Equal(0.4f, car.controller.steering, 0.02f);
    }

    [Fact]
    public void The_pressed_clutch_leaves_the_revving_engine_off_the_wheels()
    {
        var car = SettledCar(ProvingGround.DryStart);
        // Set does not touch the clutch, so it is pressed separately.
        car.controller.clutchInput = 1f;
        car.Set(throttle: 1f);
        car.controller.clutchInput = 1f;
        Run(2f);
        Assert.True(car.speed < 0.1f, $"moved at {car.speed:F2} m/s");
        Assert.True(car.drivetrain.rpm > 5000f, $"engine at {car.drivetrain.rpm:F0} rpm");
        Assert.Equal(0f, car.drivetrain.clutchEngagement);
    }

    [Fact]
    public void The_keyboard_controller_drives_from_the_keys()
    {
        // Key state is static, so the keys are released even when an assertion throws; held keys
        // could otherwise steer a later test.
        try
        {
            DriveByKeys();
        }
        finally
        {
            Input.ReleaseAll();
        }
    }

    static void DriveByKeys()
    {
        // Built directly, since the Car wrapper looks for a scripted controller, which this car
        // does not have.
        var go = ReferenceCar.Build<KeyboardCarController>();
        go.transform.position = ProvingGround.DryStart + new Vector3(0f, ReferenceCar.RideHeight, 0f);
        Run(1f);
        Input.SetKey(KeyCode.UpArrow, true);
        Run(2f);
        var controller = go.GetComponent<KeyboardCarController>()!;
        Assert.Equal(1f, controller.throttleInput);
        Assert.True(go.GetComponent<Rigidbody>()!.velocity.Length() > 3f);

        Input.SetKey(KeyCode.LeftArrow, true);
        Input.SetKey(KeyCode.Space, true);
        Run(0.3f);
        Assert.Equal(-1f, controller.steerInput);
        Assert.True(controller.steering < -0.9f);
        Assert.Equal(1f, controller.handbrake);
    }
}
