using System.Numerics;
using System.Runtime.CompilerServices;
using Sideways.Engine;

namespace Sideways.Game.Models.Sprites;

/// <summary>
/// A picture being drawn: float colour pixels, row by row from the top-left corner (y down), with
/// "over" blending and anti-aliased shapes. Every shape only visits the pixels of its own bounding
/// box, so a whole set of pictures draws in a few milliseconds. <see cref="ToSprite"/> turns it into
/// a registered-ready sprite.
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>Samples per pixel side for polygons (4 × 4 gives smooth edges at sprite sizes).</summary>
    const int PolygonSamples = 4;

    // drawn once at start-up: compile the pixel loops optimised at once instead of running them unoptimised first
    const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    public readonly int width, height;
    readonly Color[] pixels;

    public PixelCanvas(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new Color[width * height];
    }

    public Color this[int x, int y] => pixels[y * width + x];

    /// <summary>Lays a colour over one pixel with a coverage 0…1 (times the colour's own alpha).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        float a = Mathf.Clamp01(c.a * coverage);
        if (a <= 0f) return;
        ref var d = ref pixels[y * width + x];
        if (a >= 1f)
        {
            d = new Color(c.r, c.g, c.b, 1f);
            return;
        }
        float outA = a + d.a * (1f - a);
        if (outA <= 0f) return;
        float keep = d.a * (1f - a);
        d = new Color((c.r * a + d.r * keep) / outA, (c.g * a + d.g * keep) / outA, (c.b * a + d.b * keep) / outA, outA);
    }

    /// <summary>A vertical gradient over rows <paramref name="top"/> … <paramref name="bottom"/>.</summary>
    [MethodImpl(Hot)]
    public void VerticalGradient(float top, float bottom, Color from, Color to)
    {
        int y0 = Math.Max(0, (int)MathF.Floor(top)), y1 = Math.Min(height, (int)MathF.Ceiling(bottom));
        for (int y = y0; y < y1; y++)
        {
            float t = (y + 0.5f - top) / MathF.Max(1f, bottom - top);
            var c = Color.Lerp(from, to, t);
            float cover = Mathf.Clamp01(MathF.Min(y + 1, bottom) - MathF.Max(y, top));
            for (int x = 0; x < width; x++) Blend(x, y, c, cover);
        }
    }

    /// <summary>An axis-aligned rectangle with fractional edges.</summary>
    [MethodImpl(Hot)]
    public void Rect(float x0, float y0, float x1, float y1, Color c)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), ix1 = Math.Min(width, (int)MathF.Ceiling(x1));
        int iy0 = Math.Max(0, (int)MathF.Floor(y0)), iy1 = Math.Min(height, (int)MathF.Ceiling(y1));
        for (int y = iy0; y < iy1; y++)
        {
            float cy = Mathf.Clamp01(MathF.Min(y + 1, y1) - MathF.Max(y, y0));
            for (int x = ix0; x < ix1; x++)
            {
                float cx = Mathf.Clamp01(MathF.Min(x + 1, x1) - MathF.Max(x, x0));
                Blend(x, y, c, cx * cy);
            }
        }
    }

    /// <summary>A filled circle (or ellipse with <paramref name="ry"/>), edge smoothed over one pixel.</summary>
    [MethodImpl(Hot)]
    public void Disc(float cx, float cy, float r, Color c, float ry = -1f)
    {
        if (ry < 0f) ry = r;
        int x0 = Math.Max(0, (int)(cx - r - 1)), x1 = Math.Min(width, (int)(cx + r + 2));
        int y0 = Math.Max(0, (int)(cy - ry - 1)), y1 = Math.Min(height, (int)(cy + ry + 2));
        float scale = MathF.Min(r, ry);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float dx = (x + 0.5f - cx) / r, dy = (y + 0.5f - cy) / ry;
                float d = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * scale;
                Blend(x, y, c, Mathf.Clamp01(0.5f - d));
            }
    }

    /// <summary>A circle's rim of a given thickness.</summary>
    [MethodImpl(Hot)]
    public void Ring(float cx, float cy, float r, float thickness, Color c)
    {
        int x0 = Math.Max(0, (int)(cx - r - 1)), x1 = Math.Min(width, (int)(cx + r + 2));
        int y0 = Math.Max(0, (int)(cy - r - 1)), y1 = Math.Min(height, (int)(cy + r + 2));
        float mid = r - thickness * 0.5f;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float d = MathF.Abs(MathF.Sqrt(Sqr(x + 0.5f - cx) + Sqr(y + 0.5f - cy)) - mid) - thickness * 0.5f;
                Blend(x, y, c, Mathf.Clamp01(0.5f - d));
            }
    }

    /// <summary>A soft round glow: full colour at the centre fading to nothing at <paramref name="r"/>.</summary>
    [MethodImpl(Hot)]
    public void Glow(float cx, float cy, float r, Color c)
    {
        int x0 = Math.Max(0, (int)(cx - r)), x1 = Math.Min(width, (int)(cx + r + 1));
        int y0 = Math.Max(0, (int)(cy - r)), y1 = Math.Min(height, (int)(cy + r + 1));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float t = 1f - MathF.Sqrt(Sqr(x + 0.5f - cx) + Sqr(y + 0.5f - cy)) / r;
                if (t > 0f) Blend(x, y, c, t * t);
            }
    }

    /// <summary>A straight stroke with round caps, <paramref name="thickness"/> pixels wide.</summary>
    [MethodImpl(Hot)]
    public void Line(float ax, float ay, float bx, float by, float thickness, Color c)
    {
        float h = thickness * 0.5f;
        int x0 = Math.Max(0, (int)(MathF.Min(ax, bx) - h - 1)), x1 = Math.Min(width, (int)(MathF.Max(ax, bx) + h + 2));
        int y0 = Math.Max(0, (int)(MathF.Min(ay, by) - h - 1)), y1 = Math.Min(height, (int)(MathF.Max(ay, by) + h + 2));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float d = SegmentDistance(x + 0.5f, y + 0.5f, ax, ay, bx, by) - h;
                Blend(x, y, c, Mathf.Clamp01(0.5f - d));
            }
    }

    /// <summary>
    /// A closed or open path stroked in one pass, so overlapping segments do not darken their joints:
    /// each pixel takes its distance to the nearest segment.
    /// </summary>
    [MethodImpl(Hot)]
    public void Polyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color c)
    {
        if (points.Length < 2) return;
        float h = thickness * 0.5f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        int x0 = Math.Max(0, (int)(minX - h - 1)), x1 = Math.Min(width, (int)(maxX + h + 2));
        int y0 = Math.Max(0, (int)(minY - h - 1)), y1 = Math.Min(height, (int)(maxY + h + 2));
        int segments = closed ? points.Length : points.Length - 1;
        // each segment only reaches a band around itself: mark the coverage per segment, keeping the largest
        var cover = new float[(x1 - x0) * (y1 - y0)];
        int stride = x1 - x0;
        for (int s = 0; s < segments; s++)
        {
            var a = points[s];
            var b = points[(s + 1) % points.Length];
            int sx0 = Math.Max(x0, (int)(MathF.Min(a.X, b.X) - h - 1)), sx1 = Math.Min(x1, (int)(MathF.Max(a.X, b.X) + h + 2));
            int sy0 = Math.Max(y0, (int)(MathF.Min(a.Y, b.Y) - h - 1)), sy1 = Math.Min(y1, (int)(MathF.Max(a.Y, b.Y) + h + 2));
            for (int y = sy0; y < sy1; y++)
                for (int x = sx0; x < sx1; x++)
                {
                    float k = Mathf.Clamp01(0.5f - (SegmentDistance(x + 0.5f, y + 0.5f, a.X, a.Y, b.X, b.Y) - h));
                    ref float slot = ref cover[(y - y0) * stride + (x - x0)];
                    if (k > slot) slot = k;
                }
        }
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                Blend(x, y, c, cover[(y - y0) * stride + (x - x0)]);
    }

    /// <summary>
    /// A filled polygon (any winding, even-odd rule), anti-aliased: each pixel row is cut by
    /// <see cref="PolygonSamples"/> scan lines and the exact covered length of each is summed.
    /// </summary>
    [MethodImpl(Hot)]
    public void Polygon(ReadOnlySpan<Vector2> corners, Color c)
    {
        if (corners.Length < 3) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in corners)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(width, (int)MathF.Ceiling(maxX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(height, (int)MathF.Ceiling(maxY));
        if (x1 <= x0 || y1 <= y0) return;
        var row = rowCover.Length >= width ? rowCover : rowCover = new float[width];
        var crossings = crossingBuffer.Length >= corners.Length ? crossingBuffer : crossingBuffer = new float[corners.Length];
        const float share = 1f / PolygonSamples;
        for (int y = y0; y < y1; y++)
        {
            Array.Clear(row, x0, x1 - x0);
            for (int sy = 0; sy < PolygonSamples; sy++)
            {
                float py = y + (sy + 0.5f) * share;
                int count = 0;
                for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
                {
                    var a = corners[i];
                    var b = corners[j];
                    if ((a.Y > py) != (b.Y > py)) crossings[count++] = a.X + (py - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                }
                Array.Sort(crossings, 0, count);
                for (int k = 0; k + 1 < count; k += 2) AddSpan(row, crossings[k], crossings[k + 1], x0, x1, share);
            }
            for (int x = x0; x < x1; x++)
                if (row[x] > 0f) Blend(x, y, c, MathF.Min(1f, row[x]));
        }
    }

    float[] rowCover = Array.Empty<float>();
    float[] crossingBuffer = Array.Empty<float>();

    /// <summary>Adds the covered part of each pixel between two crossings of one scan line.</summary>
    [MethodImpl(Hot)]
    static void AddSpan(float[] row, float from, float to, int x0, int x1, float weight)
    {
        from = MathF.Max(from, x0);
        to = MathF.Min(to, x1);
        if (to <= from) return;
        int first = (int)from, last = Math.Min((int)to, x1 - 1);
        if (first == last)
        {
            row[first] += (to - from) * weight;
            return;
        }
        row[first] += (first + 1 - from) * weight;
        for (int x = first + 1; x < last; x++) row[x] += weight;
        row[last] += (to - last) * weight;
    }

    /// <summary>Four corners in order: a quick quad.</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Span<Vector2> q = stackalloc Vector2[] { a, b, c, d };
        Polygon(q, color);
    }

    /// <summary>Multiplies every pixel's colour (not its alpha): the light of the hour over a finished scene.</summary>
    [MethodImpl(Hot)]
    public void Tint(Color light)
    {
        for (int i = 0; i < pixels.Length; i++)
        {
            ref var p = ref pixels[i];
            p = new Color(p.r * light.r, p.g * light.g, p.b * light.b, p.a);
        }
    }

    /// <summary>Lays another picture of the same size over this one.</summary>
    [MethodImpl(Hot)]
    public void Composite(PixelCanvas over)
    {
        if (over.width != width || over.height != height) throw new ArgumentException("pictures of different sizes", nameof(over));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = over.pixels[y * width + x];
                if (c.a > 0f) Blend(x, y, c, 1f);
            }
    }

    public PixelCanvas Clone()
    {
        var copy = new PixelCanvas(width, height);
        Array.Copy(pixels, copy.pixels, pixels.Length);
        return copy;
    }

    /// <summary>Flips the picture left to right.</summary>
    public void MirrorX()
    {
        for (int y = 0; y < height; y++)
            Array.Reverse(pixels, y * width, width);
    }

    /// <summary>The picture as a clamped, point-free texture and its whole-texture sprite.</summary>
    [MethodImpl(Hot)]
    public Sprite ToSprite(string name)
    {
        var texture = new Texture2D(width, height, mipChain: false) { name = name, wrapMode = TextureWrapMode.Clamp };
        var target = texture.GetPixels32();
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            target[i] = new Color32(ToByte(p.r), ToByte(p.g), ToByte(p.b), ToByte(p.a));
        }
        texture.Apply();
        var sprite = Sprite.Create(texture);
        sprite.name = name;
        return sprite;
    }

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    [MethodImpl(Hot)]
    public static float SegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float len = dx * dx + dy * dy;
        float t = len > 0f ? Mathf.Clamp01(((px - ax) * dx + (py - ay) * dy) / len) : 0f;
        return MathF.Sqrt(Sqr(px - ax - t * dx) + Sqr(py - ay - t * dy));
    }

    static float Sqr(float v) => v * v;
}
