/*
 * Checks the parts of the Raylib backend that work by plain calculation: window size parsing,
 * texture filter choice, sky colours, key and pad button maps, and the supersampling scale. Each
 * test calls one static function or table and compares the result with fixed values. The filter
 * test also changes a global quality setting, which it puts back afterwards.
 */
using System.Numerics;
using Raylib_cs;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using EngineTexture = Sideways.Engine.Texture2D;

namespace Sideways.Render.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so the global setting changed below
/// cannot disturb other tests in it.
/// </summary>
[Collection("window")]
public class PureBackendTests
{
    /// <summary>
    /// Surrounding spaces, a capital X and the multiplication sign are accepted. Missing halves,
    /// negative numbers, and sizes too small or too large are refused.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData(" 1920X1080 ", 1920, 1080)]
    [InlineData("800×600", 800, 600)]
    [InlineData("1280", 0, 0)]
    [InlineData("1280x", 0, 0)]
    [InlineData("-1280x720", 0, 0)]
    [InlineData("32x32", 0, 0)]
    [InlineData("99999x720", 0, 0)]
    [InlineData("axb", 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData(null, 0, 0)]
    public void WindowSizesAreReadOnlyWhenSensible(string? text, int w, int h)
    {
        bool ok = WindowOptions.TryParseSize(text, out int width, out int height);
        // A width of 0 marks the rows that must fail. Both outputs must then be 0, even where one
        // half was readable, as in "1280x".
        Assert.Equal(w != 0, ok);
        Assert.Equal((w, h), (width, height));
    }

    /// <summary>
    /// Point wins over any anisotropic setting, and without mipmaps the result falls back to
    /// bilinear. Enable follows the texture's own level, so level 1 stays bilinear. ForceEnable
    /// lifts level 1 to 8X but keeps a higher level such as 16.
    /// </summary>
    [Theory]
    [InlineData(FilterMode.Point, 16, AnisotropicFiltering.ForceEnable, true, TextureFilter.Point)]
    [InlineData(FilterMode.Bilinear, 8, AnisotropicFiltering.Disable, true, TextureFilter.Bilinear)]
    [InlineData(FilterMode.Trilinear, 8, AnisotropicFiltering.Disable, true, TextureFilter.Trilinear)]
    [InlineData(FilterMode.Bilinear, 8, AnisotropicFiltering.Enable, true, TextureFilter.Anisotropic8X)]
    [InlineData(FilterMode.Bilinear, 1, AnisotropicFiltering.Enable, true, TextureFilter.Bilinear)]
    [InlineData(FilterMode.Bilinear, 1, AnisotropicFiltering.ForceEnable, true, TextureFilter.Anisotropic8X)]
    [InlineData(FilterMode.Bilinear, 16, AnisotropicFiltering.ForceEnable, true, TextureFilter.Anisotropic16X)]
    [InlineData(FilterMode.Trilinear, 16, AnisotropicFiltering.ForceEnable, false, TextureFilter.Bilinear)]
    public void TextureFilterFollowsTheTextureAndTheAnisotropicSetting(FilterMode mode, int anisoLevel,
        AnisotropicFiltering setting, bool mipmaps, TextureFilter expected)
    {
        var saved = QualitySettings.anisotropicFiltering;
        try
        {
            QualitySettings.anisotropicFiltering = setting;
            var texture = new EngineTexture(8, 8) { filterMode = mode, anisoLevel = anisoLevel };
            Assert.Equal(expected, GpuTexture.FilterFor(texture, mipmaps));
        }
        finally
        {
            // In a finally block, so a failed assertion does not leave the setting changed for
            // later tests.
            QualitySettings.anisotropicFiltering = saved;
        }
    }

    [Fact]
    public void TheSkyBlendsFromBelowThroughTheHorizonToTheTopAndGlowsAroundTheSun()
    {
        Sideways.Engine.Color top = new(0f, 0f, 1f), horizon = new(1f, 1f, 1f), bottom = new(0.2f, 0.2f, 0.2f);
        // The direction in which the sunlight travels, here downwards, so the sun itself is seen
        // along -sunDir.
        var sunDir = Vector3.Normalize(new Vector3(0f, -0.5f, -1f));
        Sideways.Engine.Color At(Vector3 d, Vector3 sun) => SkyDome.ColorFor(Vector3.Normalize(d), top, horizon, bottom, sunDir, sun);

        static void Near(Sideways.Engine.Color expected, Sideways.Engine.Color actual) =>
            Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"{actual} should be {expected}");
        // A black sun adds no glow, which leaves the plain gradient to compare.
        Near(top, At(Vector3.UnitY, Vector3.Zero));
        Near(horizon, At(Vector3.UnitX, Vector3.Zero));
        Near(bottom, At(-Vector3.UnitY, Vector3.Zero));
        var towardSun = At(-sunDir, Vector3.One);
        // Same height above the horizon but the opposite side, so the gradient is equal for both
        // and any difference comes from the glow.
        var away = At(new Vector3(-sunDir.X, -sunDir.Y, sunDir.Z), Vector3.One);
        Assert.True(towardSun.r > away.r + 0.1f);
    }

    [Fact]
    public void EveryEngineKeyAndPadButtonHasExactlyOneDeviceCode()
    {
        var keys = KeyMap.keys.Select(k => k.code).ToList();
        var expected = Enum.GetValues<KeyCode>().Where(k => k is not KeyCode.None and not KeyCode.Count).ToList();
        // Sorted lists must match item by item, so a missing key and a key listed twice both fail.
        // The next check does the same for the device codes.
        Assert.Equal(expected.OrderBy(k => k), keys.OrderBy(k => k));
        Assert.Equal(keys.Count, KeyMap.keys.Select(k => k.key).Distinct().Count());
        foreach (var (code, key) in KeyMap.keys)
        {
            Assert.True(KeyMap.TryGet((int)key, out var back));
            Assert.Equal(code, back);
        }
        // Raylib reports Null when no key is waiting, so it must not map to an engine key.
        Assert.False(KeyMap.TryGet((int)KeyboardKey.Null, out _));

        var buttons = KeyMap.padButtons.Select(b => b.button).OrderBy(b => b);
        Assert.Equal(Enum.GetValues<Sideways.Engine.GamepadButton>().Where(b => b != Sideways.Engine.GamepadButton.Count), buttons);
        Assert.Equal(KeyMap.padButtons.Length, KeyMap.padButtons.Select(b => b.raylib).Distinct().Count());
    }

    /// <summary>
    /// The scale is the square root of the sample count, capped at 2: 2 samples give 1.41421, while
    /// 8 would give 2.83 and is held at 2. Zero samples means no scaling, not a scale of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 1.41421f)]
    [InlineData(4, 2f)]
    [InlineData(8, 2f)]
    public void AntiAliasingSupersamplesTheOffscreenPicture(int samples, float scale)
    {
        Assert.Equal(scale, SceneRenderer.SupersampleScale(samples), 4);
    }
}
