using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game;

public partial class MobileCarController : CarController
{
    // the touch controls of the active layout, written into the car template by the HUD
    public Button? throttleButton, brakeButton, handbrakeButton, gearUpButton, gearDownButton, turnLeftButton, turnRightButton;
    public bool turnLeftArrowState, turnRightArrowState;
    public float brakeButtonState;
    public Text? driftAngleText, driftPowerText, driftTotalText;
    public Slider? throttle_Slider;
    public bool initialized;
    public bool gearUp, gearDown;
    public float currentAccel;
    public Vector3 testAccel;
    public DriftSystem? driftSystem;

    /// <summary>The drivetrain's speed in m/s.</summary>
    public float SpeedMetresPerSecond => drivetrain != null ? MathF.Abs(drivetrain.speed) : 0f;

    /// <summary>Angle in degrees between the car's heading and its velocity at the last physics step.</summary>
    public float HeadingToVelocityAngle { get; private set; }

    /// <summary>The drift measure handed to the drift scoring at the last physics step.</summary>
    public float lastDriftMeasure { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        driftSystem = GetComponent<DriftSystem>() ?? GameObject.FindWithTag(Tags.Car)?.GetComponent<DriftSystem>();
    }

    protected override void GetInput(out float throttleOut, out float brakeOut, out float steerOut,
        out float handbrakeOut, out float clutchOut, out bool startEngineOut, out int targetGearOut)
    {
        startEngineOut = false;
        throttleOut = throttleInput;
        brakeOut = brakeButtonState;
        handbrakeOut = handbrakeInput;
        // the clutch is fully pressed while the handbrake is held
        clutchOut = handbrakeInput;

        float steer;
        if (useAccelerometer)
        {
            Extensions.AccelSmooth(ref testAccel, TiltGranulation, false);
            steer = TiltSteering(testAccel.X, tiltMaxAngle);
        }
        else
        {
            steer = ButtonSteering(turnLeftArrowState, turnRightArrowState);
        }

        Vector3 velocity = body != null ? body.velocity : Vector3.Zero;
        float angle = HeadingAngle(transform.forward, velocity);
        HeadingToVelocityAngle = angle;
        if (angle > DriftSystem.maxDriftAngle)
        {
            if (driftSystem) driftSystem!.StopDrift(false);
            angle = 0f;
        }
        float measure = DriftMeasure(angle, velocity.LengthSquared());
        lastDriftMeasure = measure;
        if (driftSystem) driftSystem!.Evaluate(measure, Time.deltaTime);

        // the package's slide control is the other half of the assistance: it catches what steering alone cannot
        slideControl = driftAssistance;
        if (driftAssistance)
        {
            float maxSteer = axles != null ? axles.frontAxle.maxSteeringAngle : 0f;
            steer = AssistedSteering(steer, measure, angle, maxSteer, SlideSide(transform.rotation, velocity));
        }
        steerOut = steer;

        if (!initialized)
        {
            initialized = true;
            throttleOut = brakeOut = handbrakeOut = 0f;
            gearUp = gearDown = false;
            WireControls();
        }

        int gear = drivetrain != null ? drivetrain.gear : targetGear;
        targetGearOut = WantedGear(gear, gearUp, gearDown);
    }

    void WireControls()
    {
        AddTriggers(throttleButton, _ => throttleInput = 1f, _ => throttleInput = 0f);
        AddTriggers(brakeButton, _ => brakeButtonState = 1f, _ =>
        {
            // letting go of the brake also ends any held throttle and reverse driving
            reverse = false;
            throttleInput = 0f;
            brakeButtonState = 0f;
        });
        AddTriggers(handbrakeButton, _ => handbrakeInput = 1f, _ => handbrakeInput = 0f);
        AddTriggers(gearUpButton, _ => gearUp = true, _ => gearUp = false);
        AddTriggers(gearDownButton, _ => gearDown = true, _ => gearDown = false);
        AddTriggers(throttle_Slider, OnThrottleSliderDown, OnThrottleSliderUp);
        if (!useAccelerometer)
        {
            AddTriggers(turnLeftButton, _ => turnLeftArrowState = true, _ => turnLeftArrowState = false);
            AddTriggers(turnRightButton, _ => turnRightArrowState = true, _ => turnRightArrowState = false);
        }
    }

    void OnThrottleSliderDown(PointerEventData _)
    {
        throttleInput = throttle_Slider!.value;
        throttle_Slider.onValueChanged.AddListener(OnThrottleSliderMoved);
    }

    void OnThrottleSliderMoved(float value) => throttleInput = value;

    void OnThrottleSliderUp(PointerEventData _)
    {
        throttleInput = 0f;
        throttle_Slider!.onValueChanged.RemoveAllListeners();
    }

    /// <summary>Adds a pointer-down then a pointer-up entry to the event trigger of the control's object.</summary>
    public static void AddTriggers(Component? button, Action<PointerEventData> OnPress, Action<PointerEventData> OnRelease)
    {
        if (button == null) return;
        var trigger = button.GetComponent<EventTrigger>() ?? button.gameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerDown, OnPress);
        trigger.Add(EventTriggerType.PointerUp, OnRelease);
    }
}
