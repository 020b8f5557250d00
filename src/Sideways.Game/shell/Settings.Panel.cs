using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The settings panel: its controls show the saved choices when it opens and change them.</summary>
public partial class Settings
{
    public GraphicsQuality? graphicsQuality;
    public Toggle? soundToggle, musicToggle, driftAssistanceToggle;
    public Slider? tiltSensitivitySlider;
    public Toggle[] ControlStyleToggles = Array.Empty<Toggle>();
    GameManager? gameManager;
    bool styleHandlersAdded;

    protected override void Awake()
    {
        gameManager = GameObject.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
    }

    protected override void OnEnable()
    {
        // once: the panel opens many times, and every open would otherwise add the handlers again
        if (!styleHandlersAdded)
        {
            styleHandlersAdded = true;
            for (int i = 0; i < ControlStyleToggles.Length; i++)
            {
                var style = (ControlStyle)i;
                if (ControlStyleToggles[i] != null)
                    ControlStyleToggles[i].onValueChanged.AddListener(isOn => { if (isOn) SaveControlStyle(style); });
            }
        }
        UpdateTiltSensitivitySlider();
        UpdateMusicToggles();
        SelectSavedControlStyle();
        if (graphicsQuality) graphicsQuality!.SelectLevel(GraphicsQuality.GetCurrentQualityLevel());
    }

    void UpdateTiltSensitivitySlider()
    {
        if (tiltSensitivitySlider) tiltSensitivitySlider!.value = TiltAngleToSensitivity(MobileCarController.tiltMaxAngle);
    }

    void UpdateMusicToggles()
    {
        if (musicToggle) musicToggle!.isOn = Music.IsMusicOn();
        if (soundToggle) soundToggle!.isOn = Music.IsSoundOn();
    }

    void SelectSavedControlStyle()
    {
        foreach (var toggle in ControlStyleToggles)
            if (toggle) toggle.isOn = false;
        int saved = (int)ReadSelectedControlStyle();
        if (saved >= 0 && saved < ControlStyleToggles.Length && ControlStyleToggles[saved])
            ControlStyleToggles[saved].isOn = true;
    }

    /// <summary>Wipes every saved value: progress, cash and settings; the panel then shows the defaults.</summary>
    public void ResetPrefs()
    {
        SettingsStore.DeleteAll();
        if (gameManager) gameManager!.AddCash(-gameManager.cash);
        // the career records live in memory too; without this a wiped record would be saved back
        Statistics.ReloadCareer();
        UpdateMusicToggles();
        SelectSavedControlStyle();
        AdjustTiltSensitivity(ReadTiltSensitivity());
        ToggleDriftAssist(ReadShouldUseDriftAssist());
        if (graphicsQuality) graphicsQuality!.Restart();
    }
}
