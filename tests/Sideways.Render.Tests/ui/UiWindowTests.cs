/*
 * Checks the interface by reading pixels back from screenshots and by asking UiPainter which
 * glyphs it can draw. Each test case gets a fresh scene from the constructor, and the widgets are
 * then found by name or text. Most positions start as canvas units, with y up, and must be turned
 * into window pixels, with y down, before Pixel can read them. The window and mouse are shared
 * with other tests, so a test that resizes the window restores it.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using static Raylib_cs.Raylib;
using EngineColor = Sideways.Engine.Color;

namespace Sideways.Render.Tests.ui;

/// <summary>
/// The interface on the real window: the render-test scene's sample text is drawn from the DejaVu
/// atlas with every one of its letters, and its button takes the hover colour under the mouse, at
/// the reference size and at another window shape.
/// </summary>
[Collection("window")]
public sealed class UiWindowTests : IDisposable
{
    readonly MemoryLogSink log = new();
    readonly string folder = Path.Combine(Path.GetTempPath(), "sideways-ui-" + Guid.NewGuid().ToString("N"));

    public UiWindowTests(WindowFixture _)
    {
        // The reset clears what the previous test left in the static engine state, and the sink is
        // in place before the scene loads so that its messages are kept.
        EngineLoop.Reset();
        Debug.AddSink(log);
        LoadScene();
    }

    public void Dispose()
    {
        Debug.RemoveSink(log);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    static void LoadScene()
    {
        SceneManager.Register(RenderTestScene.SceneName, 0, RenderTestScene.Build);
        SceneManager.LoadScene(RenderTestScene.SceneName);
        Frames(3);
    }

    static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Assert.True(RaylibHost.RunFrame(), "the window closed");
    }

    static Canvas Ui() => GameObject.Find("UI")!.GetComponent<Canvas>()!;

    /// <summary>
    /// Finds the label by its present text, so it must be called before a test changes that text;
    /// First throws if no label matches.
    /// </summary>
    static Text SampleLabel() => Ui().GetComponentsInChildren<Text>().First(t => t.text == RenderTestUi.SampleText);

    string Shot(string name)
    {
        var path = Path.Combine(folder, name + ".png");
        Assert.True(RaylibHost.SaveScreenshot(path));
        return path;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void TheSampleTextIsDrawnAndTheButtonLightsUpUnderTheMouse(int width, int height)
    {
        // The size is put back in the finally block because later tests read fixed pixels of a
        // 1280 × 720 window, even if this one fails.
        try
        {
            SetWindowSize(width, height);
            // The mouse is parked first, since the last test case may have left it over the button
            // and spoilt the "normal" picture.
            SetMousePosition(width / 2, height / 2); // over the 3D scene, away from every widget
            Frames(10);
            // The positions below depend on the canvas having taken up the new size, so this is
            // checked before they are worked out.
            Assert.Equal(new Vector2(width, height), Canvas.screenSize);

            var canvas = Ui();
            var button = RenderTestUi.ButtonRect;
            // A point 16 units in from the button's left edge shows plain background; a caption
            // letter under it would spoil the colour check.
            var probe = canvas.CanvasToScreen(new Vector2(button.x + 16f, button.center.Y)); // left of the caption
            var normal = Shot($"normal-{width}");
            SetMousePosition((int)probe.X, (int)probe.Y);
            Frames(10);
            var hover = Shot($"hover-{width}");

            AssertNear(RenderTestUi.ButtonNormal, Pixel(normal, probe));
            AssertNear(RenderTestUi.ButtonHover, Pixel(hover, probe));
            AssertTextDrawn(normal, SampleLabel(), canvas);
        }
        finally
        {
            SetWindowSize(1280, 720);
            Frames(2);
        }
    }

    /// <summary>
    /// Runes are whole code points, so a character stored as two UTF-16 units is still looked up
    /// once. The space is let through because it needs no visible glyph.
    /// </summary>
    [Fact]
    public void EverySampleLetterHasItsOwnGlyphAndAMissingFontFallsBackWithAWarning()
    {
        var font = SampleLabel().usedFont;
        foreach (var rune in RenderTestUi.SampleText.EnumerateRunes())
            Assert.True(rune.Value == ' ' || UiPainter.CanDraw(font, rune.Value), $"no glyph for U+{rune.Value:X4}");
        Assert.False(UiPainter.CanDraw(font, 0x0416), "Ж is outside the atlas, drawn as '?'");

        var missing = new Font("No Such Family");
        // Asking about the unknown family makes the painter fall back to another font, which has
        // 'A' but no ∞ (U+221E). The warning is looked for after these calls, as they are what
        // brings it about.
        Assert.True(UiPainter.CanDraw(missing, 'A'));
        Assert.False(UiPainter.CanDraw(missing, 0x221E));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("No Such Family"));
    }

    [Fact]
    public void FilledSpritesKeepTheirShapeWhetherCutRadiallyOrAcross()
    {
        // a white ring on a transparent square: the hole and the outside must stay see-through
        var tex = new Sideways.Engine.Texture2D(64, 64) { name = "ring" };
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            // Pixel centres lie at half steps, so measuring from (32, 32) keeps the ring
            // symmetrical.
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32f, 32f));
            tex.SetPixel(x, y, d is > 20f and < 31f ? EngineColor.white : EngineColor.clear);
        }
        tex.Apply();
        var ring = Sprite.Create(tex);
        var canvas = UiFactory.Canvas("fills", 10);
        // The 64-texel picture is drawn 200 wide, 3.125 times larger, so radii 20 and 31 become
        // 62.5 and 96.9. This ring is centred on (200, 200) and the bar's on (500, 200); the
        // probes 80 to either side fall inside the band.
        var half = UiFactory.Picture(canvas.transform, "half", ring).At(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        half.type = Sideways.Engine.Image.Type.Filled;
        half.fillMethod = Sideways.Engine.Image.FillMethod.Radial360;
        half.fillOrigin = (int)Sideways.Engine.Image.Origin360.Top;
        half.fillAmount = 0.5f; // clockwise from the top: the right half
        half.color = EngineColor.red;
        // drawn right after the radial one, with the same texture
        var bar = UiFactory.Picture(canvas.transform, "bar", ring).At(Vector2.Zero, new Vector2(400, 100), new Vector2(200, 200));
        bar.type = Sideways.Engine.Image.Type.Filled;
        bar.fillAmount = 1f;
        bar.color = EngineColor.green;
        Frames(3);
        var png = Shot("fills");

        // canvas (x, y) with y up is window (x, 720 − y); the ring spans radii 62…97 around each centre
        bool Red(float x, float y) => Pixel(png, new Vector2(x, 720 - y)) is { R: > 200, G: < 60, B: < 60 };
        bool Green(float x, float y) => Pixel(png, new Vector2(x, 720 - y)) is { G: > 200, R: < 60, B: < 60 };
        Assert.True(Red(280, 200), "the ring's right side is in the sector");
        Assert.False(Red(120, 200), "its left side is not");
        Assert.False(Red(200, 200), "the hole stays clear");
        Assert.True(Green(580, 200), "the bar's ring");
        Assert.False(Green(500, 200), "the bar's hole stays clear");
    }

    /// <summary>
    /// Draws through UiPainter directly instead of RunFrame, so just the interface is measured. The
    /// eight warm-up frames show each of the four texts twice, which gets first-time glyph and
    /// layout work done before the count starts.
    /// </summary>
    [Fact]
    public void DrawingTheInterfaceAllocatesNothingEvenWhileALabelChanges()
    {
        var label = SampleLabel();
        var texts = new[] { RenderTestUi.SampleText, "02:05", "100:00 ∞", "1/4" };
        void DrawFrames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                label.text = texts[i % texts.Length];
                BeginDrawing();
                ClearBackground(Raylib_cs.Color.Black);
                UiPainter.Draw();
                EndDrawing();
            }
        }
        DrawFrames(8);
        long before = GC.GetAllocatedBytesForCurrentThread();
        DrawFrames(40);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing for the wrong reason: a painter that drew nothing would not
        // allocate either.
        Assert.True(UiPainter.drawnCount >= 8, $"drew {UiPainter.drawnCount} graphics");
    }

    /// <summary>
    /// Reads the whole file for one pixel, which is slow but fine for a few probes. Fractions of
    /// the position are cut off, and the native image is freed even if the read throws.
    /// </summary>
    static Raylib_cs.Color Pixel(string png, Vector2 at)
    {
        var image = LoadImage(png);
        try { return GetImageColor(image, (int)at.X, (int)at.Y); }
        finally { UnloadImage(image); }
    }

    /// <summary>Bright glyph pixels over the dark panel in both halves of the line, and the panel itself around them.</summary>
    static void AssertTextDrawn(string png, Text text, Canvas canvas)
    {
        var box = text.rectTransform.canvasBounds;
        // Canvas y points up, so the top edge is yMax. The right edge comes from the measured text
        // width, not the box, so the middle splits the words themselves; this suits text that
        // starts at the left of its box.
        var topLeft = canvas.CanvasToScreen(new Vector2(box.xMin, box.yMax));
        var bottomRight = canvas.CanvasToScreen(new Vector2(box.xMin + text.textSize.X, box.yMin));
        float middle = (topLeft.X + bottomRight.X) / 2f;
        var image = LoadImage(png);
        try
        {
            int left = 0, right = 0;
            for (int y = (int)topLeft.Y; y < (int)bottomRight.Y; y++)
            for (int x = (int)topLeft.X; x < (int)bottomRight.X; x++)
            {
                var px = GetImageColor(image, x, y);
                if (px.R > 200 && px.G > 200 && px.B > 200)
                    if (x < middle) left++; else right++;
            }
            // The demand grows with the size of the text on screen: a font size of 20 at scale 1.5
            // gives 30, so each half needs more than 60 bright pixels.
            float glyphHeight = text.layoutFontSize * canvas.scaleFactor;
            Assert.True(left > glyphHeight * 2 && right > glyphHeight * 2, $"text pixels: left {left}, right {right}");
            // Four pixels left of the text box, where no letter reaches, the dark panel should
            // show.
            var panel = GetImageColor(image, (int)topLeft.X - 4, (int)topLeft.Y + 4);
            Assert.True(panel.R < 90 && panel.G < 90 && panel.B < 100, $"the panel behind the text is {panel}");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    static void AssertNear(EngineColor expected, Raylib_cs.Color actual)
    {
        Color32 e = expected;
        // Adds up the differences of the three channels and leaves alpha out. Up to 12 in all is
        // accepted, for instance 4 in each channel, which leaves room for rounding and blending.
        int d = Math.Abs(e.r - actual.R) + Math.Abs(e.g - actual.G) + Math.Abs(e.b - actual.B);
        Assert.True(d <= 12, $"expected about {e}, got {actual}");
    }
}
