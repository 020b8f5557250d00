using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The player's saved choices: control style, tilt sensitivity, drift assistance. The static
/// operations load them into the car controller's shared settings at game start and read the
/// drift-assist tuning at every level start; the settings panel's operations change and save them.
/// </summary>
public partial class Settings : Component
{
    public enum ControlStyle
    {
        TiltAndBtn = 0,
        TiltAndThrottle = 1,
        Arrows = 2,
        TiltAndManualGears = 3,
    }

    public const string ControlStyleKey = "ControlStyle";
    public const string TiltSensitivityKey = "Setup_maxTiltSensitivity";
    public const string DriftAssistKey = "ShouldUseDriftAssist";
    public const float maxTiltAngle = 50f;
    public const float DefaultTiltSensitivity = 0.5f;
    const string OverallTable = "Overall";
    const string DriftAssistSection = "DriftAssist";

    /// <summary>Puts the saved drift assistance and tilt angle into the controller's shared settings.</summary>
    public static void Load()
    {
        MobileCarController.driftAssistance = ReadShouldUseDriftAssist();
        MobileCarController.tiltMaxAngle = TiltSensitivityToAngle(ReadTiltSensitivity());
    }

    /// <summary>The drift-assist tuning from the game data; read again at every level start.</summary>
    public static void LoadDriftAssistParams()
    {
        MobileCarController.driftAssistIntenstityCap = GameData.ReadFloat("Intensity", DriftAssistSection, OverallTable);
        MobileCarController.driftAssistStr = GameData.ReadFloat("Sensitivity", DriftAssistSection, OverallTable);
    }

    public static ControlStyle ReadSelectedControlStyle() => (ControlStyle)SettingsStore.GetInt(ControlStyleKey, (int)ControlStyle.TiltAndBtn);

    public static bool ReadIsAutomaticGear() => ReadSelectedControlStyle() != ControlStyle.TiltAndManualGears;

    public static bool ReadShouldUseDriftAssist() => SettingsStore.GetInt(DriftAssistKey, 1) > 0;

    public static float ReadTiltSensitivity() => SettingsStore.GetFloat(TiltSensitivityKey, DefaultTiltSensitivity);

    public static float TiltSensitivityToAngle(float sensitivity) => (sensitivity * 0.5f + 0.5f) * maxTiltAngle;

    public static float TiltAngleToSensitivity(float angle) => (angle / maxTiltAngle - 0.5f) * 2f;

    /// <summary>The sensitivity slider: takes effect at once and is saved.</summary>
    public void AdjustTiltSensitivity(float sensitivity)
    {
        MobileCarController.tiltMaxAngle = TiltSensitivityToAngle(sensitivity);
        SettingsStore.SetFloat(TiltSensitivityKey, sensitivity);
    }

    public void ToggleDriftAssist(bool isOn)
    {
        MobileCarController.driftAssistance = isOn;
        SettingsStore.SetInt(DriftAssistKey, isOn ? 1 : 0);
    }

    public void ToggleMusic(bool isOn) => Music.SetMusicVolume(isOn ? 1f : 0f, true);

    public void ToggleSound(bool isOn) => Music.SetSoundVolume(isOn ? 1f : 0f, true);

    void SaveControlStyle(ControlStyle style) => SettingsStore.SetInt(ControlStyleKey, (int)style);
}
