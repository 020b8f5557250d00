using Sideways.Engine;

namespace Sideways.Game;

/// <summary>One control layout of the HUD: the on-screen controls it has (a missing one stays empty).</summary>
public sealed class HudControlStyle : Component
{
    public Button? control_ThrottleBtn;
    public Slider? control_ThrottleSlider;
    public Button? control_GearUpBtn, control_GearDownBtn;
    public Button? control_TurnLeft, control_TurnRight;
    public Button? control_BrakeBtn, control_HandbrakeBtn;

    /// <summary>Writes this layout's controls into a car controller (a template's, before the car is created).</summary>
    public void AssignControlToCar(MobileCarController mobileCarController)
    {
        mobileCarController.throttleButton = control_ThrottleBtn;
        mobileCarController.throttle_Slider = control_ThrottleSlider;
        mobileCarController.gearUpButton = control_GearUpBtn;
        mobileCarController.gearDownButton = control_GearDownBtn;
        mobileCarController.turnLeftButton = control_TurnLeft;
        mobileCarController.turnRightButton = control_TurnRight;
        mobileCarController.brakeButton = control_BrakeBtn;
        mobileCarController.handbrakeButton = control_HandbrakeBtn;
    }
}
