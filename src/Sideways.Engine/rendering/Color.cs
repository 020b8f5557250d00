/*
 * Holds colours in two forms, float channels for arithmetic and byte channels for compact storage,
 * with implicit conversions between them. Float arithmetic works on all four channels, alpha
 * included, and does not clamp, so values can leave 0…1 until the conversion to bytes cuts them
 * back. Hue, saturation and value convert both ways, with hue as a fraction of a full turn and
 * alpha left out.
 */
using System.Globalization;
using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A colour with float channels, normally 0…1 (values above 1 are allowed for bright light).
/// Plain value type: copying it never allocates.
/// </summary>
[Serializable]
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    public static Color yellow => new(1f, 0.92f, 0.016f);
    public static Color cyan => new(0f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color grey => gray;

    /// <summary>Brightness as the eye sees it (Rec. 601 weights).</summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    public readonly float maxColorComponent => MathF.Max(r, MathF.Max(g, b));

    /// <summary>Blends channel by channel; <paramref name="t"/> is clamped to 0…1.</summary>
    public static Color Lerp(Color x, Color y, float t) => LerpUnclamped(x, y, Mathf.Clamp01(t));

    /// <summary>
    /// No clamp on t, so values outside 0…1 extrapolate: from 0 to 1 at t = 1.5 gives 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    /// <summary>This colour with another alpha.</summary>
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Hue, saturation and value (each 0…1) to an opaque colour.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        // Hue wraps, so 1.25 acts as 0.25; times 6, its whole part picks the sector and its
        // fraction the place within it.
        h = Mathf.Repeat(h, 1f) * 6f;
        int sector = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        // p is the lowest channel, q falls and t rises across the sector. Hue 0.25 with s = v = 1
        // gives h = 1.5, sector 1, f = 0.5, q = 0.5, so the colour is (0.5, 1, 0).
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = c.maxColorComponent, min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float delta = max - min;
        v = max;
        // Black has no largest channel to divide by, so its saturation is 0.
        s = max > 0f ? delta / max : 0f;
        // Greys have no hue; returning 0 here also avoids dividing by a zero delta below.
        if (delta <= 0f) { h = 0f; return; }
        if (max == c.r) h = (c.g - c.b) / delta;
        else if (max == c.g) h = 2f + (c.b - c.r) / delta;
        else h = 4f + (c.r - c.g) / delta;
        h /= 6f;
        // Hues between magenta and red come out negative and are wrapped: magenta gives -1, then
        // -1/6, then 5/6.
        if (h < 0f) h += 1f;
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too: opaque white times 0.5 is also half transparent. Use WithAlpha to
    /// restore it.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator *(float k, Color x) => x * k;
    public static Color operator /(Color x, float k) => new(x.r / k, x.g / k, x.b / k, x.a / k);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Compares exactly, without tolerance, so colours that differ only by rounding are unequal.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every system locale.
    /// </summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}

/// <summary>A colour with byte channels (0…255), the form pixels and vertex colours are stored in.</summary>
[Serializable]
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Clamps each channel to 0…1 and rounds it to the nearest byte.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>
    /// Clamping comes first so the product fits a byte. Exact halves round to the even neighbour:
    /// 0.5 gives 127.5, stored as 128.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);

    public static Color32 Lerp(Color32 x, Color32 y, float t)
    {
        t = Mathf.Clamp01(t);
        // The byte differences are computed as int, so fading downwards works. The cast drops the
        // fraction instead of rounding: 0 to 255 at t = 0.5 gives 127, where blending as Color and
        // converting gives 128.
        return new Color32((byte)(x.r + (y.r - x.r) * t), (byte)(x.g + (y.g - x.g) * t),
            (byte)(x.b + (y.b - x.b) * t), (byte)(x.a + (y.a - x.a) * t));
    }

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
