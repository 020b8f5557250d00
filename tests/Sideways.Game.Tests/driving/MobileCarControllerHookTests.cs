/*
 * Drives a car through whole frames and checks what its input hook makes of button, slider and
 * tilt input. The constructor wires free-standing controls to a car template, clones it and hands
 * the clone's drift system to the level. The tests then send pointer events, set the tilt or the
 * body's velocity, run a step and read the resulting inputs. A step has to come before the first
 * press, because the controls get their event triggers in it. Tilt and drift assistance settings
 * are static, so a test sets those it depends on before stepping.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game.Tests;

/// <summary>The input hook as the vehicle package calls it, once per physics step, on the ring's car floating free.</summary>
public sealed class MobileCarControllerHookTests : GameTest
{
    readonly RulesRig rig;
    readonly MobileCarController car;
    readonly DriftSystem drift;
    readonly Button throttle, brake, handbrake, gearUp, gearDown, left, right;
    readonly Slider slider;

    static T Control<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    public MobileCarControllerHookTests()
    {
        // The rig's own car is destroyed at once, so that the clone made below takes its place.
        rig = new RulesRig();
        Sideways.Engine.Object.DestroyImmediate(rig.car);
        rig.StartLevel(GameMode.Sandbox);
        MobileCarController.tiltMaxAngle = 45f;
        MobileCarController.driftAssistance = false;

        var template = TestTrack.CarTemplate();
        var controller = template.GetComponent<MobileCarController>()!;
        // The controls are assigned to the template before it is cloned. They are objects of their
        // own, not children of the template, so a press on these fields reaches the clone.
        controller.throttleButton = throttle = Control<Button>("throttle");
        controller.brakeButton = brake = Control<Button>("brake");
        controller.handbrakeButton = handbrake = Control<Button>("handbrake");
        controller.gearUpButton = gearUp = Control<Button>("gearUp");
        controller.gearDownButton = gearDown = Control<Button>("gearDown");
        controller.turnLeftButton = left = Control<Button>("left");
        controller.turnRightButton = right = Control<Button>("right");
        controller.throttle_Slider = slider = Control<Slider>("slider");

        var instance = Sideways.Engine.Object.Instantiate(template);
        car = instance.GetComponent<MobileCarController>()!;
        drift = instance.GetComponent<DriftSystem>()!;
        // The level gets the clone's drift system by hand, because the sliding test reads the
        // score and the drift events through the rig.
        rig.level.driftSystem = drift;
        // Without gravity the car gains no falling speed, which would otherwise add to the
        // velocities the tests set.
        car.body!.useGravity = false;
    }

    /// <summary>
    /// The trigger must exist already: before the first step, or on an arrow button left unwired,
    /// this fails on null.
    /// </summary>
    static void Press(Component control) => control.GetComponent<EventTrigger>()!.OnPointerDown(new PointerEventData());
    static void Release(Component control) => control.GetComponent<EventTrigger>()!.OnPointerUp(new PointerEventData());

    void Step() => Frames(1);

    [Fact]
    public void FirstStepClearsTheInputsAndWiresTheControls()
    {
        // Non-zero values are put in first, so that the zeros below prove the step cleared them.
        car.throttleInput = 1f;
        car.handbrakeInput = 1f;
        Step();
        Assert.True(car.initialized);
        Assert.Equal(0f, car.throttleInput);
        Assert.Equal(0f, car.handbrakeInput);
        foreach (var c in new Component[] { throttle, brake, handbrake, gearUp, gearDown, slider })
            Assert.Equal(2, c.GetComponent<EventTrigger>()!.triggers.Count);
        // tilt steering was on at the first step, so the arrows stay unwired
        Assert.Null(left.GetComponent<EventTrigger>());
        Assert.Null(right.GetComponent<EventTrigger>());
    }

    [Fact]
    public void ButtonsDriveTheInputs()
    {
        Step();
        Press(throttle);
        Press(handbrake);
        Step();
        Assert.Equal(1f, car.throttleInput);
        Assert.Equal(1f, car.handbrakeInput);
        Assert.Equal(1f, car.clutchInput);            // the clutch opens while the handbrake is held
        Release(handbrake);
        Press(brake);
        Step();
        Assert.Equal(1f, car.brakeInput);
        Assert.Equal(0f, car.clutchInput);

        // letting go of the brake also ends the held throttle and reverse driving
        car.reverse = true;
        // The throttle button has been held since the start of the test. Its input drops to 0 in
        // the release event itself, as no step runs before the next two checks.
        Release(brake);
        Assert.Equal(0f, car.throttleInput);
        Assert.False(car.reverse);
        Step();
        Assert.Equal(0f, car.brakeInput);
    }

    [Fact]
    public void ThrottleSliderFollowsItsValueWhileHeld()
    {
        // One step wires the slider. After that each check follows directly on an event or a value
        // change, so the throttle is shown to follow without waiting for a step.
        Step();
        slider.value = 0.4f;
        Press(slider);
        Assert.Equal(0.4f, car.throttleInput);
        slider.value = 0.7f;
        Assert.Equal(0.7f, car.throttleInput);
        Release(slider);
        Assert.Equal(0f, car.throttleInput);
        slider.value = 0.9f;
        Assert.Equal(0f, car.throttleInput);
    }

    [Fact]
    public void HeldGearButtonAsksForOneMoreGearEveryStep()
    {
        // The automatic gearbox is off, so that the buttons decide the target gear.
        car.drivetrain!.automatic = false;
        Step();
        Press(gearUp);
        Step();
        // The target is compared with the current gear rather than a fixed number: up alone asks
        // for gear + 1, both held cancel out to the gear itself, and down alone asks for gear - 1.
        Assert.Equal(car.drivetrain.gear + 1, car.targetGear);
        Press(gearDown);
        Step();
        Assert.Equal(car.drivetrain.gear, car.targetGear);
        Release(gearUp);
        Step();
        Assert.Equal(car.drivetrain.gear - 1, car.targetGear);
    }

    [Fact]
    public void ArrowsSteerWhenTiltWasOffAtTheFirstStep()
    {
        // This must be set before the first step, since that step decides whether the arrows are
        // wired.
        MobileCarController.useAccelerometer = false;
        Step();
        Press(right);
        Step();
        Assert.Equal(1f, car.steerInput);
        // The right arrow is still held here, so -1 also shows that left wins when both are down.
        Press(left);
        Step();
        Assert.Equal(-1f, car.steerInput);
        Release(left);
        Release(right);
        Step();
        Assert.Equal(0f, car.steerInput);
    }

    [Fact]
    public void TiltSteersThroughTheSmoothing()
    {
        Input.acceleration = new Vector3(0.25f, -1f, 0f);
        // The bounds leave room for the unfinished smoothing: at 0.24 g, c = 0.48 and the steering
        // is 0.33, while the full 0.25 g gives 0.354.
        Frames(30);
        // after 0.6 s the smoothed tilt is within a few per cent of 0.25 g: c = 0.5, steering 0.35
        Assert.InRange(car.steerInput, 0.33f, 0.36f);
    }

    [Fact]
    public void SlidingCarIsMeasuredAndScored()
    {
        Step();
        // 30 degrees off its heading at 20 m/s, to the right
        var forward = car.transform.forward;
        car.body!.velocity = Vector3.Transform(forward, MathX.AngleAxis(-30f, Vector3.UnitY)) * 20f;
        Step();
        // The measure is angle times squared speed per thousand: 30 * 20 * 20 / 1000 = 12.
        Assert.Equal(12f, car.lastDriftMeasure, 1);
        Assert.True(drift.IsInTotalDrift);
        Assert.Equal(new[] { "start" }, rig.driftEvents.events);

        // rolling backwards: past 120 degrees the drift is lost and the measure is 0
        car.body.velocity = -forward * 5f;
        Step();
        Assert.Equal(0f, car.lastDriftMeasure);
        Assert.Equal(new[] { "start", "lost" }, rig.driftEvents.events);
        Assert.Equal(0f, rig.level.score);
    }

    [Fact]
    public void DriftAssistanceCounterSteersIntoTheSlide()
    {
        MobileCarController.driftAssistance = true;
        MobileCarController.driftAssistStr = 10f;
        MobileCarController.driftAssistIntenstityCap = 1f;
        // A level device gives no steering of its own, so what is measured below comes from the
        // assistance.
        Input.acceleration = new Vector3(0f, -1f, 0f);
        Step();
        var forward = car.transform.forward;
        car.body!.velocity = Vector3.Transform(forward, MathX.AngleAxis(-30f, Vector3.UnitY)) * 20f;
        Step();
        float maxSteer = car.axles!.frontAxle.maxSteeringAngle;
        // The leading 1 is the assistance at its cap, which a measure of 12 at strength 10
        // reaches. The slide angle is limited to the steering lock and divided by it, and the sign
        // is positive because the car slides to the right.
        Assert.Equal(1f * Math.Clamp(30f, 0f, maxSteer) / maxSteer, car.steerInput, 1);
        Assert.True(car.steerInput > 0.5f);
    }
}
