using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The quality selector of the settings panel: a slider among its children picks the level.</summary>
public partial class GraphicsQuality
{
    Slider? slider;
    bool sliderFound;

    protected override void Awake() => FindSlider();

    // the settings panel may ask for a level before this selector has woken up
    void FindSlider()
    {
        if (sliderFound) return;
        sliderFound = true;
        slider = GetComponentInChildren<Slider>(true);
        if (slider) slider!.onValueChanged.AddListener(OnSliderChanged);
    }

    void OnSliderChanged(float value)
    {
        int level = (int)value;
        SettingsStore.SetInt(QualityKey, level);
        currentQualityLevel = level;
        AdjustGraphics(level);
    }

    /// <summary>Shows a level on the slider; its handler applies the level when the value changes.</summary>
    public void SelectLevel(int level)
    {
        FindSlider();
        if (slider) slider!.value = level;
    }

    /// <summary>After a data wipe: the device's default again.</summary>
    public void Restart() => SelectLevel(ReadGraphicQualityLevel());

    /// <summary>Pause-proof particle effects exist only above the lowest level.</summary>
    public static void AdjustParticles(ParticleSystem? particles)
    {
        if (particles) particles!.gameObject.SetActive(EffectsEnabled(GetCurrentQualityLevel()));
    }
}

/// <summary>Removes its object at the lowest graphics level, when the object is created.</summary>
public sealed class DisableAtLowQuality : Component
{
    protected override void Awake()
    {
        if (GraphicsQuality.GetCurrentQualityLevel() <= 0) gameObject.SetActive(false);
    }
}

/// <summary>Removes its object at or below a graphics level, when the object is created.</summary>
public sealed class DisableAtOrBelowQuality : Component
{
    public int qualityLevel;

    protected override void Awake()
    {
        if (!GraphicsQuality.KeepsObject(GraphicsQuality.GetCurrentQualityLevel(), qualityLevel)) gameObject.SetActive(false);
    }
}
