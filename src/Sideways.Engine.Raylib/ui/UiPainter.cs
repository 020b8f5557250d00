using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using EColor = Sideways.Engine.Color;

namespace Sideways.Engine.Raylib;

/// <summary>
/// Draws every canvas over the 3D picture, in the order the interface layer lists its graphics:
/// rounded and square panels, sprites (simple, bar-filled, or radially filled as triangle fans),
/// and text from the loaded font atlas, each through its element's matrix so turned and scaled
/// elements (a rev needle) draw as laid out. Masks become scissor rectangles; canvas-group opacity
/// multiplies every colour. Drawing allocates nothing: labels keep their laid-out glyphs until
/// their text changes.
/// </summary>
public static class UiPainter
{
    const int RlQuads = 0x0007;
    const int RoundSegments = 8;

    static readonly Vector2[] fan = new Vector2[Image.MaxRadialPoints];
    static readonly Rect[] slices = new Rect[9], sliceShares = new Rect[9];
    // the diagonals first: with only those four the outline keeps its thickness (see QualitySettings.textOutlineCopies)
    static readonly Vector2[] outline =
    {
        new(-1, -1), new(1, -1), new(-1, 1), new(1, 1), new(0, -1), new(-1, 0), new(1, 0), new(0, 1),
    };

    static bool scissorOn;
    static Rect scissor;

#pragma warning disable CA2255 // the window's interface pass is this painter from the moment the backend loads
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Hook() => RaylibHost.drawUi ??= Draw;
#pragma warning restore CA2255

    /// <summary>Graphics drawn by the last call (for figures and tests).</summary>
    public static int drawnCount { get; private set; }

    /// <summary>True when the loaded face of a font has a glyph of its own for a codepoint (not the '?' stand-in).</summary>
    public static bool CanDraw(Font font, int codepoint) => FontLibrary.Get(font).Has(codepoint);

    /// <summary>Draws all canvases into the current frame; call between the 3D pass and the end of the frame.</summary>
    public static void Draw()
    {
        FontLibrary.CheckContext();
        UiSystem.Build();
        var items = UiSystem.drawItems;
        drawnCount = 0;
        if (items.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        scissorOn = false;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var g = item.graphic;
            if (!Object.IsAlive(g)) continue;
            var c = g.color * g.currentTint;
            c.a *= item.alpha;
            if (c.a <= 0.002f) continue;
            if (item.clipped)
            {
                if (item.clip.width <= 0f || item.clip.height <= 0f) continue;
                SetScissor(item.canvas, item.clip);
            }
            else if (scissorOn)
            {
                EndScissorMode();
                scissorOn = false;
            }

            var rt = (RectTransform)g.transform;
            var r = rt.layoutRect;
            PushElementMatrix(item.canvas, rt.layoutMatrix, r);
            switch (g)
            {
                case Image image: DrawImage(image, r, c, item.alpha); break;
                case Text text: DrawText(text, c, item.alpha); break;
            }
            Rlgl.PopMatrix();
            drawnCount++;
        }
        if (scissorOn) EndScissorMode();
        scissorOn = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static void SetScissor(Canvas canvas, Rect clip)
    {
        if (scissorOn && clip == scissor) return;
        var a = canvas.CanvasToScreen(new Vector2(clip.xMin, clip.yMax));
        var b = canvas.CanvasToScreen(new Vector2(clip.xMax, clip.yMin));
        int x = (int)MathF.Floor(a.X), y = (int)MathF.Floor(a.Y);
        int w = (int)MathF.Ceiling(b.X) - x, h = (int)MathF.Ceiling(b.Y) - y;
        if (scissorOn) EndScissorMode();
        BeginScissorMode(x, y, Math.Max(w, 0), Math.Max(h, 0));
        scissorOn = true;
        scissor = clip;
    }

    /// <summary>
    /// Makes the element's drawing space current: origin at its rectangle's top-left corner, x right,
    /// y down, in canvas units, carried by its layout matrix into window pixels.
    /// </summary>
    static void PushElementMatrix(Canvas canvas, in Matrix3x2 layout, Rect r)
    {
        float k = canvas.scaleFactor, screenH = Canvas.screenSize.Y;
        var toPivot = new Matrix3x2(1f, 0f, 0f, -1f, r.xMin, r.yMax);
        var toScreen = new Matrix3x2(k, 0f, 0f, -k, 0f, screenH);
        var m = toPivot * layout * toScreen;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float angle = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        float sy = sx > 0f ? det / sx : 0f;
        Rlgl.PushMatrix();
        Rlgl.Translatef(m.M31, m.M32, 0f);
        if (angle != 0f) Rlgl.Rotatef(angle, 0f, 0f, 1f);
        Rlgl.Scalef(sx, sy, 1f);
    }

    static RlColor Rl(EColor c) => Convert.ToRaylib(c);

    /// <summary>A pivot-space rectangle in the element's top-left, y-down drawing space.</summary>
    static Rectangle Local(Rect pivotSpace, Rect element) =>
        new(pivotSpace.xMin - element.xMin, element.yMax - pivotSpace.yMax, pivotSpace.width, pivotSpace.height);

    static Vector2 LocalPoint(Vector2 p, Rect element) => new(p.X - element.xMin, element.yMax - p.Y);

    static void DrawImage(Image image, Rect r, EColor c, float groupAlpha)
    {
        var area = image.FitAspect(r);
        var sprite = image.sprite;
        if (image.type == Image.Type.Filled && image.fillMethod == Image.FillMethod.Radial360)
        {
            DrawRadial(image, area, r, c);
            return;
        }
        if (sprite != null && image.type == Image.Type.Sliced)
        {
            var tex = GpuTexture.Get(sprite.texture);
            int n = image.GetSlices(area, slices, sliceShares);
            for (int i = 0; i < n; i++)
                if (slices[i].width > 0f && slices[i].height > 0f)
                    DrawSpritePart(tex, sprite, sliceShares[i], Local(slices[i], r), c);
            return;
        }
        image.GetFilledPart(area, out var shown, out var share);
        if (shown.width <= 0f || shown.height <= 0f) return;
        var dst = Local(shown, r);

        if (sprite != null)
        {
            DrawSpritePart(GpuTexture.Get(sprite.texture), sprite, share, dst, c);
            return;
        }

        float radius = image.cornerRadius;
        float shortSide = MathF.Min(dst.Width, dst.Height);
        if (radius > 0f && shortSide > 0f)
        {
            float roundness = MathF.Min(1f, 2f * radius / shortSide);
            DrawRectangleRounded(dst, roundness, RoundSegments, Rl(c));
            if (image.outlineWidth > 0f)
                DrawRectangleRoundedLinesEx(dst, roundness, RoundSegments, image.outlineWidth, Rl(Fade(image.outlineColor, groupAlpha)));
        }
        else
        {
            DrawRectangleRec(dst, Rl(c));
            if (image.outlineWidth > 0f) DrawRectangleLinesEx(dst, image.outlineWidth, Rl(Fade(image.outlineColor, groupAlpha)));
        }
    }

    /// <summary>Draws a share of a sprite (0…1, y up) into a local rectangle.</summary>
    static void DrawSpritePart(Raylib_cs.Texture2D tex, Sprite sprite, Rect share, Rectangle dst, EColor c)
    {
        // the uploaded texture may be smaller than the engine's (texture limit), so go through shares
        var uv = sprite.uvRect;
        var src = new Rectangle(
            (uv.x + share.x * uv.width) * tex.Width,
            (uv.y + (1f - share.yMax) * uv.height) * tex.Height,
            share.width * uv.width * tex.Width,
            share.height * uv.height * tex.Height);
        DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, Rl(c));
    }

    static EColor Fade(EColor c, float alpha) => new(c.r, c.g, c.b, c.a * alpha);

    static void DrawRadial(Image image, Rect area, Rect r, EColor c)
    {
        int n = image.GetRadialFan(area, fan);
        if (n < 3) return;
        uint texId;
        float u0 = 0f, v0 = 0f, uw = 1f, vh = 1f;
        if (image.sprite != null)
        {
            var tex = GpuTexture.Get(image.sprite.texture);
            texId = tex.Id;
            var uv = image.sprite.uvRect;
            u0 = uv.x; v0 = uv.y; uw = uv.width; vh = uv.height;
        }
        else texId = Rlgl.GetTextureIdDefault();

        var col = Rl(c);
        // each triangle goes as a quad with its last corner twice: raylib batches 2D drawing as
        // quads, and switching the kind of primitive would drop the texture of the next sprite
        Rlgl.CheckRenderBatchLimit(4 * n);
        Rlgl.SetTexture(texId);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 1; i + 1 < n; i++)
        {
            Vertex(fan[0], area, r, u0, v0, uw, vh);
            Vertex(fan[i], area, r, u0, v0, uw, vh);
            Vertex(fan[i + 1], area, r, u0, v0, uw, vh);
            Vertex(fan[i + 1], area, r, u0, v0, uw, vh);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, Rect area, Rect r, float u0, float v0, float uw, float vh)
    {
        // texture coordinates follow the point's place in the image (texture rows from the top)
        float fx = area.width > 0f ? (p.X - area.xMin) / area.width : 0f;
        float fy = area.height > 0f ? (area.yMax - p.Y) / area.height : 0f;
        Rlgl.TexCoord2f(u0 + fx * uw, v0 + fy * vh);
        var l = LocalPoint(p, r);
        Rlgl.Vertex2f(l.X, l.Y);
    }

    static void DrawText(Text text, EColor c, float groupAlpha)
    {
        var face = FontLibrary.Get(text.usedFont);
        text.EnsureLayout();
        int n = text.glyphCount;
        if (n == 0) return;
        float size = text.layoutFontSize;
        if (text.outlineWidth > 0f)
        {
            var oc = Rl(Fade(text.outlineColor, groupAlpha * c.a));
            float w = text.outlineWidth;
            int copies = Math.Min(QualitySettings.textOutlineCopies, outline.Length);
            for (int o = 0; o < copies; o++)
            {
                var off = outline[o] * w;
                for (int i = 0; i < n; i++)
                {
                    text.GetGlyph(i, out int cp, out var at);
                    face.Draw(cp, at + off, size, oc);
                }
            }
        }
        var col = Rl(c);
        for (int i = 0; i < n; i++)
        {
            text.GetGlyph(i, out int cp, out var at);
            face.Draw(cp, at, size, col);
        }
    }
}
