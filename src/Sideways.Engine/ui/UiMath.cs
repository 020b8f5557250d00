using System.Numerics;

namespace Sideways.Engine;

/// <summary>Small geometry helpers of the interface layer.</summary>
public static class UiMath
{
    /// <summary>Inside or on the border (a click on a button's edge still counts).</summary>
    public static bool ContainsInclusive(Rect r, Vector2 p) =>
        p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;

    public static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < points.Length; i++)
        {
            x0 = MathF.Min(x0, points[i].X); y0 = MathF.Min(y0, points[i].Y);
            x1 = MathF.Max(x1, points[i].X); y1 = MathF.Max(y1, points[i].Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The bounding box of a rectangle carried through a matrix.</summary>
    public static Rect TransformBounds(Rect r, in Matrix3x2 m)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        c[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        c[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        c[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return Bounds(c);
    }

    /// <summary>The overlap of two rectangles, empty (zero size) when they do not overlap.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        if (x1 <= x0 || y1 <= y0) return new Rect(x0, y0, 0f, 0f);
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The topmost canvas above (or on) a transform, or null.</summary>
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }
}
