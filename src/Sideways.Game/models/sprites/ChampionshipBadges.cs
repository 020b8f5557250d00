/*
 * Paints a numbered badge sprite for each championship from a table of shapes and colours. Draw
 * picks the row for the number, gets the same shape from Outline at two sizes, and lays shadow,
 * dark rim, coloured face, sheen and digits on a fresh PixelCanvas, each layer covering the ones
 * before it. Outline hands the evenly spaced shapes to Regular and works out the cog and the
 * shield itself. Nothing is kept between calls but the fixed table.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Models.Sprites;

/// <summary>
/// The seven championship badges: each its own shape and metal or enamel colour, rising from a
/// bronze disc to a gold star, with the championship's number on it.
/// </summary>
public static class ChampionshipBadges
{
    public const int Size = 128;
    public const int Count = 7;
    const float Radius = 58f;
    const float RimShare = 0.84f;

    enum Shape { Circle, Shield, Hexagon, Diamond, Octagon, Cog, Star }

    /// <summary>
    /// Row number - 1 belongs to badge number, so row order is badge order. Draw clamps against
    /// Count, not the array length, so the two have to stay equal.
    /// </summary>
    static readonly (Shape shape, Color colour)[] Designs =
    {
        (Shape.Circle, new Color(0.72f, 0.45f, 0.22f)),
        (Shape.Shield, new Color(0.7f, 0.74f, 0.8f)),
        (Shape.Hexagon, new Color(0.18f, 0.62f, 0.34f)),
        (Shape.Diamond, new Color(0.16f, 0.42f, 0.86f)),
        (Shape.Octagon, new Color(0.55f, 0.25f, 0.75f)),
        (Shape.Cog, new Color(0.85f, 0.2f, 0.18f)),
        (Shape.Star, new Color(0.98f, 0.76f, 0.16f)),
    };

    /// <summary>The badge of a championship by its number 1…7 (championship id + 1).</summary>
    public static Sprite Draw(int number)
    {
        // The clamp covers only the design: 0 takes the circle and 9 the star, while the digits
        // and the sprite name use the number as passed.
        var (shape, colour) = Designs[Math.Clamp(number - 1, 0, Count - 1)];
        var c = new PixelCanvas(Size, Size);
        var centre = new Vector2(Size * 0.5f, Size * 0.5f);
        var outer = Outline(shape, centre, Radius);
        var inner = Outline(shape, centre, Radius * RimShare);
        c.Polygon(Outline(shape, centre + new Vector2(2f, 3f), Radius), new Color(0f, 0f, 0f, 0.35f));
        c.Polygon(outer, Shade(colour, 0.62f));
        c.Polygon(inner, colour);
        // a sheen on the upper half, as on enamel
        c.Disc(centre.X, centre.Y - Radius * 0.3f, Radius * 0.55f, new Color(1f, 1f, 1f, 0.18f), Radius * 0.32f);
        // The star's face narrows to about 28 pixels from the centre at its notches (58 × 0.84 ×
        // 0.58), so it gets a smaller number.
        float digit = shape == Shape.Star ? 34f : 46f;
        StrokeDigits.Draw(c, number, centre.X + 1.5f, centre.Y + 2.5f, digit, 8f, new Color(0f, 0f, 0f, 0.4f));
        StrokeDigits.Draw(c, number, centre.X, centre.Y + 1f, digit, 7f, Color.white);
        return c.ToSprite(Championship.BadgePrefix + number);
    }

    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    static Vector2[] Outline(Shape shape, Vector2 centre, float r)
    {
        switch (shape)
        {
            case Shape.Circle: return Regular(centre, r, 48, 0f, 1f);
            // A turn of half a corner step, 30° here and 22.5° for the octagon, puts a flat edge
            // on top instead of a point.
            case Shape.Hexagon: return Regular(centre, r, 6, MathF.PI / 6f, 1f);
            case Shape.Diamond: return Regular(centre, r, 4, 0f, 1f);
            case Shape.Octagon: return Regular(centre, r * 0.98f, 8, MathF.PI / 8f, 1f);
            case Shape.Star: return Regular(centre, r, 10, 0f, 0.58f);
            case Shape.Cog:
            {
                var teeth = new Vector2[48];
                for (int i = 0; i < teeth.Length; i++)
                {
                    float a = i * MathF.Tau / teeth.Length;
                    // Runs of three points alternate between the full and the 0.84 radius: 48
                    // points make 16 runs, hence 8 teeth.
                    float rr = (i / 3) % 2 == 0 ? r : r * 0.84f;
                    teeth[i] = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * rr;
                }
                return teeth;
            }
            default:
            {
                // a heater shield: flat top, straight sides, curving to a point
                var shield = new List<Vector2> { centre + new Vector2(-r * 0.8f, -r * 0.85f), centre + new Vector2(r * 0.8f, -r * 0.85f) };
                const int Curve = 12;
                for (int i = 0; i <= Curve; i++)
                {
                    float t = (float)i / Curve;
                    shield.Add(centre + new Vector2(r * 0.8f * (1f - t * t), -r * 0.1f + t * r * 1.1f));
                }
                // Starts at Curve - 1 because the first loop already placed the tip at t = 1, then
                // climbs the left side so the corners stay in order.
                for (int i = Curve - 1; i >= 0; i--)
                {
                    float t = (float)i / Curve;
                    shield.Add(centre + new Vector2(-r * 0.8f * (1f - t * t), -r * 0.1f + t * r * 1.1f));
                }
                return shield.ToArray();
            }
        }
    }

    /// <summary>A regular polygon, point up; every second corner at <paramref name="innerShare"/> of the radius (stars).</summary>
    static Vector2[] Regular(Vector2 centre, float r, int corners, float turn, float innerShare)
    {
        var points = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = turn + i * MathF.Tau / corners;
            // Stars need an even corner count, or the last and first corners would both be outer
            // ones.
            float rr = i % 2 == 1 ? r * innerShare : r;
            points[i] = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * rr;
        }
        return points;
    }
}
