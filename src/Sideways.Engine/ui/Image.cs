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
    public enum Type { Simple, Filled }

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
