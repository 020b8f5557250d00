using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The camera button of the in-race screen: each press moves the main camera to its next mode.
/// On the desktop the C key and the pad's top face button press it too.
/// </summary>
public sealed class CameraToggleButton : Component
{
    public const KeyCode ToggleKey = KeyCode.C;
    public const GamepadButton TogglePadButton = GamepadButton.North;

    public CameraFollow? mainCamera;

    protected override void Awake() => FindMainCamera();

    void FindMainCamera()
    {
        if (mainCamera != null) return;
        var main = Camera.main;
        mainCamera = main != null ? main.GetComponent<CameraFollow>() : null;
    }

    /// <summary>Bound to the camera button.</summary>
    public void ToggleCamera()
    {
        FindMainCamera();
        if (mainCamera != null) mainCamera.ToggleCameraMode();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey) || Input.GetButtonDown(TogglePadButton)) ToggleCamera();
    }
}
