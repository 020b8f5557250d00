using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The game's own graphics level, 0 (lowest) to 3: chosen by the player or, on first run, from the
/// device. It switches anti-aliasing and anisotropic filtering at once and decides, when effects are
/// created, whether they exist at all.
/// </summary>
public partial class GraphicsQuality : Component
{
    public const string QualityKey = "GraphicQualityLevel";
    public const int TargetFrameRate = 30;
    const int FullTextureWidth = 1040;
    const int HalfTextureWidth = 490;
    const int OldPlatform = 14;
    const int CurrentPlatform = 23;
    const int WideScreen = 1040;

    public static int currentQualityLevel = -1;

    public static int GetCurrentQualityLevel()
    {
        if (currentQualityLevel == -1) currentQualityLevel = ReadGraphicQualityLevel();
        return currentQualityLevel;
    }

    public static int ReadGraphicQualityLevel() =>
        SettingsStore.HasKey(QualityKey)
            ? SettingsStore.GetInt(QualityKey, 0)
            : DefaultLevel(DeviceBridge.platformLevel, DeviceBridge.screenWidth);

    /// <summary>The first-run level for a platform level and screen width.</summary>
    public static int DefaultLevel(int platformLevel, int screenWidth)
    {
        if (platformLevel < OldPlatform) return 0;
        if (platformLevel < CurrentPlatform) return screenWidth >= WideScreen ? 1 : 0;
        return 3;
    }

    /// <summary>Texture size reduction for a screen width: 0 full size, 1 half, 2 quarter.</summary>
    public static int TextureLimitFor(int screenWidth) =>
        screenWidth > FullTextureWidth ? 0 : screenWidth > HalfTextureWidth ? 1 : 2;

    /// <summary>Anti-aliasing samples of a level.</summary>
    public static int AntiAliasingFor(int level) => level >= 3 ? 2 : 0;

    public static bool AnisotropicFilteringFor(int level) => level > 0;

    /// <summary>Lamps and spots light each pixel from level 2 up; below, each vertex (far cheaper without a GPU).</summary>
    public static bool PerPixelLightingFor(int level) => level >= 2;

    /// <summary>Whether effects that exist only above the lowest level (skid marks, pause-proof particles) are made.</summary>
    public static bool EffectsEnabled(int level) => level > 0;

    /// <summary>Whether an object marked "off at or below <paramref name="qualityLevel"/>" stays at <paramref name="level"/>.</summary>
    public static bool KeepsObject(int level, int qualityLevel) => level > qualityLevel;
}

public partial class GraphicsQuality
{
    /// <summary>At game start: texture size by screen width, the 30 fps cap, and the level in force.</summary>
    public static void Initialize()
    {
        QualitySettings.masterTextureLimit = TextureLimitFor(DeviceBridge.screenWidth);
        QualitySettings.targetFrameRate = TargetFrameRate;
        AdjustGraphics(GetCurrentQualityLevel());
    }

    /// <summary>
    /// Anti-aliasing, anisotropic filtering and the lighting of a level, at once. The renderer's own
    /// preset of the level comes first, so blob shadows, the number of lamps and the text outlines
    /// follow the level too; the texture size keeps following the screen.
    /// </summary>
    public static void AdjustGraphics(int level)
    {
        int textureLimit = QualitySettings.masterTextureLimit;
        QualitySettings.SetQualityLevel(level);
        QualitySettings.masterTextureLimit = textureLimit;
        QualitySettings.antiAliasing = AntiAliasingFor(level);
        QualitySettings.anisotropicFiltering = AnisotropicFilteringFor(level) ? AnisotropicFiltering.Enable : AnisotropicFiltering.Disable;
        QualitySettings.perPixelLighting = PerPixelLightingFor(level);
    }
}
