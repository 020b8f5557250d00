using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A picture on a canvas: a <see cref="Sprite"/> tinted by <see cref="Graphic.color"/>, or a plain
/// colour when there is no sprite. Optionally a rounded panel (<see cref="cornerRadius"/>, with an
/// outline), a sprite kept at its own proportions (<see cref="preserveAspect"/>), or a filled bar,
/// column or ring showing <see cref="fillAmount"/> of it.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Simple stretches the sprite; Sliced keeps its border strips unstretched (a panel of any size from one small sprite); Filled shows <see cref="fillAmount"/> of it.</summary>
    public enum Type { Simple, Sliced, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial360 }

    /// <summary>Where a horizontal fill starts.</summary>
    public enum OriginHorizontal { Left, Right }

    /// <summary>Where a vertical fill starts.</summary>
    public enum OriginVertical { Bottom, Top }

    /// <summary>Where a radial fill starts, seen from the centre.</summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    /// <summary>The most points <see cref="GetRadialFan"/> writes: the centre and up to six on the border.</summary>
    public const int MaxRadialPoints = 7;

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>The start side of the fill: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin;

    /// <summary>Radial fills sweep clockwise (as seen on the screen) when set.</summary>
    public bool fillClockwise = true;

    /// <summary>Keeps the sprite's width-to-height ratio, centred in the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Rounds the corners of a plain-colour panel by this many canvas units (0: square).</summary>
    public float cornerRadius;

    /// <summary>Thickness of a border line drawn around a rounded or square panel (0: none).</summary>
    public float outlineWidth;

    public Color outlineColor = Color.black;

    float fillAmountField = 1f;

    /// <summary>Share of the image shown by a filled image, clamped to 0…1.</summary>
    public float fillAmount
    {
        get => fillAmountField;
        set => fillAmountField = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>The rectangle actually covered (pivot space): the element's, or the sprite's shape fitted inside it.</summary>
    public Rect GetDrawRect()
    {
        var r = rectTransform.rect;
        return FitAspect(r);
    }

    internal Rect FitAspect(Rect r)
    {
        if (!preserveAspect || sprite == null || sprite.rect.height <= 0f || r.height <= 0f) return r;
        float spriteAspect = sprite.rect.width / sprite.rect.height;
        float rectAspect = r.width / r.height;
        var c = r.center;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, c.Y - h * 0.5f, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(c.X - w * 0.5f, r.y, w, r.height);
    }

    /// <summary>
    /// For a horizontal or vertical fill (or a simple image): the shown part of <paramref name="area"/>
    /// and the matching share of the sprite, in 0…1 of the sprite with y up (0 at its bottom).
    /// </summary>
    public void GetFilledPart(Rect area, out Rect shown, out Rect spriteShare)
    {
        shown = area;
        spriteShare = new Rect(0f, 0f, 1f, 1f);
        if (type != Type.Filled || fillMethod == FillMethod.Radial360) return;
        float f = fillAmountField;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = area.width * f;
            bool fromRight = fillOrigin == (int)OriginHorizontal.Right;
            shown = new Rect(fromRight ? area.xMax - w : area.x, area.y, w, area.height);
            spriteShare = new Rect(fromRight ? 1f - f : 0f, 0f, f, 1f);
        }
        else
        {
            float h = area.height * f;
            bool fromTop = fillOrigin == (int)OriginVertical.Top;
            shown = new Rect(area.x, fromTop ? area.yMax - h : area.y, area.width, h);
            spriteShare = new Rect(0f, fromTop ? 1f - f : 0f, 1f, f);
        }
    }

    /// <summary>
    /// For a sliced image: the nine pieces of <paramref name="area"/> (bottom row first, left to
    /// right, in pivot space) and the matching shares of the sprite (0…1, y up). The sprite's
    /// border strips keep their size in canvas units (one unit per sprite pixel); when the area is
    /// smaller than two borders they shrink in proportion. Returns 9, or 1 (the whole sprite
    /// stretched) when the sprite has no border. Both spans need 9 entries.
    /// </summary>
    public int GetSlices(Rect area, Span<Rect> pieces, Span<Rect> spriteShares)
    {
        var s = sprite;
        var b = s?.border ?? Vector4.Zero; // left, top, right, bottom
        if (s == null || b == Vector4.Zero || s.rect.width <= 0f || s.rect.height <= 0f)
        {
            pieces[0] = area;
            spriteShares[0] = new Rect(0f, 0f, 1f, 1f);
            return 1;
        }
        float left = b.X, right = b.Z, top = b.Y, bottom = b.W;
        float kx = left + right > area.width && left + right > 0f ? area.width / (left + right) : 1f;
        float ky = top + bottom > area.height && top + bottom > 0f ? area.height / (top + bottom) : 1f;
        Span<float> xs = stackalloc float[] { area.xMin, area.xMin + left * kx, area.xMax - right * kx, area.xMax };
        Span<float> ys = stackalloc float[] { area.yMin, area.yMin + bottom * ky, area.yMax - top * ky, area.yMax };
        float w = s.rect.width, h = s.rect.height;
        Span<float> us = stackalloc float[] { 0f, left / w, 1f - right / w, 1f };
        Span<float> vs = stackalloc float[] { 0f, bottom / h, 1f - top / h, 1f };
        int n = 0;
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            pieces[n] = Rect.MinMaxRect(xs[col], ys[row], xs[col + 1], ys[row + 1]);
            spriteShares[n] = Rect.MinMaxRect(us[col], vs[row], us[col + 1], vs[row + 1]);
            n++;
        }
        return n;
    }

    /// <summary>
    /// For a radial fill: the shown sector of <paramref name="area"/> as a triangle fan (the centre
    /// first, then the border points in sweep order), in pivot space. Returns the number of points
    /// written (0 for an empty fill); <paramref name="points"/> needs <see cref="MaxRadialPoints"/>.
    /// The sweep is measured on the rectangle squeezed to a square, so a quarter fill always covers
    /// one corner's quadrant.
    /// </summary>
    public int GetRadialFan(Rect area, Span<Vector2> points)
    {
        float f = fillAmountField;
        if (f <= 0f) return 0;
        float start = (Origin360)Math.Clamp(fillOrigin, 0, 3) switch
        {
            Origin360.Bottom => -MathF.PI / 2f,
            Origin360.Right => 0f,
            Origin360.Top => MathF.PI / 2f,
            _ => MathF.PI,
        };
        // canvas space has y up, so a clockwise sweep on the screen lowers the angle
        float dir = fillClockwise ? -1f : 1f;
        float sweep = f * MathF.Tau;

        int n = 0;
        var c = area.center;
        var half = area.size * 0.5f;
        points[n++] = c;
        points[n++] = c + SquarePoint(start) * half;
        // border corners passed by the sweep sit at 45° + k·90°
        float firstCornerOffset = CornerOffset(start, dir);
        for (float o = firstCornerOffset; o < sweep - 1e-5f; o += MathF.PI / 2f)
            points[n++] = c + SquarePoint(start + dir * o) * half;
        points[n++] = c + SquarePoint(start + dir * sweep) * half;
        return n;
    }

    static float CornerOffset(float start, float dir)
    {
        // angular distance along the sweep to the first corner strictly ahead
        const float quarter = MathF.PI / 2f;
        float rel = dir > 0 ? start - MathF.PI / 4f : -start - MathF.PI / 4f;
        float m = rel % quarter;
        if (m < 0) m += quarter;
        float o = quarter - m;
        return o < 1e-5f ? quarter : o;
    }

    static Vector2 SquarePoint(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float k = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / k;
    }
}
