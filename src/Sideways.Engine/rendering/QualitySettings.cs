namespace Sideways.Engine;

/// <summary>Anisotropic filtering: off, as each texture asks (<see cref="Texture2D.anisoLevel"/>), or for every texture.</summary>
public enum AnisotropicFiltering { Disable, Enable, ForceEnable }

/// <summary>
/// The engine's drawing quality. Every value may change while the game runs; the backend reads them
/// each frame (anti-aliasing rebuilds its render target, the texture limit re-uploads textures).
/// The four presets of <see cref="SetQualityLevel"/> set all values at once; the setters below
/// then override single ones.
/// </summary>
public static class QualitySettings
{
    /// <summary>Names of the presets, lowest first.</summary>
    public static readonly string[] names = { "Low", "Medium", "High", "Ultra" };

    static int antiAliasingValue;
    static int textureLimit;
    static int vSync;
    static int level = DefaultLevel;

    /// <summary>The preset in force at start.</summary>
    public const int DefaultLevel = 3;

    /// <summary>Anti-aliasing samples: 0 (off), 2, 4 or 8. Other values fall to the next lower of these.</summary>
    public static int antiAliasing
    {
        get => antiAliasingValue;
        set => antiAliasingValue = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }

    public static AnisotropicFiltering anisotropicFiltering { get; set; }

    /// <summary>Textures are drawn at full (0), half (1), quarter (2) or eighth (3) resolution.</summary>
    public static int masterTextureLimit
    {
        get => textureLimit;
        set => textureLimit = Math.Clamp(value, 0, 3);
    }

    /// <summary>0 = no vertical sync (the frame-rate cap applies), 1 = wait for every refresh.</summary>
    public static int vSyncCount
    {
        get => vSync;
        set => vSync = Math.Clamp(value, 0, 2);
    }

    /// <summary>Frames per second the window aims at while vSync is off; 0 or below means uncapped.</summary>
    public static int targetFrameRate { get; set; }

    /// <summary>Whether soft blob shadows are drawn under cars.</summary>
    public static bool blobShadows { get; set; } = true;

    /// <summary>The number of point and spot lights the lit shader takes per frame (nearest first).</summary>
    public static int pixelLightCount { get; set; } = 8;

    /// <summary>
    /// Whether point and spot lights are worked out for every pixel (smooth pools of light) or only at
    /// the vertices (cheap; coarse on large faces). On from High up.
    /// </summary>
    public static bool perPixelLighting { get; set; } = true;

    /// <summary>
    /// Copies of each glyph drawn around it for a text outline: 8 (every direction, round corners) or
    /// 4 (the diagonals only: the same thickness from half the copies; software GL pays for every
    /// copy's pixels). 8 at Ultra.
    /// </summary>
    public static int textOutlineCopies
    {
        get => outlineCopies;
        set => outlineCopies = value >= 8 ? 8 : 4;
    }

    static int outlineCopies = 8;

    public static int GetQualityLevel() => level;

    /// <summary>
    /// Applies a preset (clamped to 0…3): Low = no anti-aliasing, no anisotropic filtering, half-size
    /// textures, no blob shadows, 2 lights lit per vertex; Medium = anisotropic on, full textures, 4 lights
    /// per vertex; High = 2× anti-aliasing, 8 lights per pixel; Ultra = 4× anti-aliasing, anisotropic forced on,
    /// text outlines in every direction (4 copies below Ultra).
    /// The frame-rate cap and vertical sync are left as they are.
    /// </summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        level = Math.Clamp(index, 0, names.Length - 1);
        switch (level)
        {
            case 0:
                antiAliasing = 0; anisotropicFiltering = AnisotropicFiltering.Disable; masterTextureLimit = 1;
                blobShadows = false; pixelLightCount = 2; perPixelLighting = false; textOutlineCopies = 4;
                break;
            case 1:
                antiAliasing = 0; anisotropicFiltering = AnisotropicFiltering.Enable; masterTextureLimit = 0;
                blobShadows = true; pixelLightCount = 4; perPixelLighting = false; textOutlineCopies = 4;
                break;
            case 2:
                antiAliasing = 2; anisotropicFiltering = AnisotropicFiltering.Enable; masterTextureLimit = 0;
                blobShadows = true; pixelLightCount = 8; perPixelLighting = true; textOutlineCopies = 4;
                break;
            default:
                antiAliasing = 4; anisotropicFiltering = AnisotropicFiltering.ForceEnable; masterTextureLimit = 0;
                blobShadows = true; pixelLightCount = 8; perPixelLighting = true; textOutlineCopies = 8;
                break;
        }
    }

    internal static void Reset()
    {
        SetQualityLevel(DefaultLevel);
        vSyncCount = 0;
        targetFrameRate = 0;
    }

    static QualitySettings() => Reset();
}
