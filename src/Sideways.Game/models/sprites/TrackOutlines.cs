using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Scenes.Tracks;

namespace Sideways.Game.Models.Sprites;

/// <summary>
/// A layout seen from above (north up) as a thick white line on transparent ground with a soft dark
/// rim, so it reads over any picture and can be tinted; the start line is a chequered bar across
/// it with an arrow for the normal driving direction.
/// </summary>
public static class TrackOutlines
{
    public const int Size = 256;
    const float Margin = 22f;
    const float LineWidth = 9f, RimWidth = 15f;
    const float StartBarLength = 30f, StartBarWidth = 12f;
    const int StartSquaresAcross = 6, StartRows = 2;

    /// <summary>Where a point of the ground plan (x east, z south, m) lands in the outline.</summary>
    public readonly record struct Fit(float scale, float offsetX, float offsetY)
    {
        public Vector2 ToPixel(Vector3 ground) => new(offsetX + ground.X * scale, offsetY + ground.Z * scale);
    }

    /// <summary>The scale and offset that centre a centre line in the square with a margin.</summary>
    public static Fit FitOf(CentreLine line)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var p in line.positions)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        float span = MathF.Max(MathF.Max(maxX - minX, maxZ - minZ), 1f);
        float scale = (Size - 2f * Margin) / span;
        return new Fit(scale, Size * 0.5f - (minX + maxX) * 0.5f * scale, Size * 0.5f - (minZ + maxZ) * 0.5f * scale);
    }

    /// <summary>Draws a layout's outline; the sprite is named like the layout ("DOCKS_1").</summary>
    public static Sprite Draw(string layoutName, CentreLine line)
    {
        var fit = FitOf(line);
        var path = new Vector2[line.count];
        for (int i = 0; i < path.Length; i++) path[i] = fit.ToPixel(line.positions[i]);

        var c = new PixelCanvas(Size, Size);
        c.Polyline(path, true, RimWidth, new Color(0f, 0f, 0f, 0.45f));
        c.Polyline(path, true, LineWidth, Color.white);
        DrawStart(c, path[0], fit.ToPixel(line.positions[0] + line.directions[0] * 30f) - path[0]);
        return c.ToSprite(layoutName);
    }

    static void DrawStart(PixelCanvas c, Vector2 at, Vector2 ahead)
    {
        var dir = Vector2.Normalize(ahead);
        var across = new Vector2(-dir.Y, dir.X);
        var rim = new Color(0f, 0f, 0f, 0.6f);
        float halfLength = StartBarLength * 0.5f, halfWidth = StartBarWidth * 0.5f;
        c.Quad(at - across * (halfLength + 2f) - dir * (halfWidth + 2f), at + across * (halfLength + 2f) - dir * (halfWidth + 2f),
            at + across * (halfLength + 2f) + dir * (halfWidth + 2f), at - across * (halfLength + 2f) + dir * (halfWidth + 2f), rim);
        // a chequered flag laid across the line
        float square = StartBarLength / StartSquaresAcross, row = StartBarWidth / StartRows;
        for (int r = 0; r < StartRows; r++)
            for (int k = 0; k < StartSquaresAcross; k++)
            {
                var corner = at - across * halfLength - dir * halfWidth + across * (k * square) + dir * (r * row);
                var colour = (k + r) % 2 == 0 ? new Color(0.08f, 0.08f, 0.1f) : Color.white;
                c.Quad(corner, corner + across * square, corner + across * square + dir * row, corner + dir * row, colour);
            }
        // the direction of a normal lap, beside the line
        var back = at + dir * 6f + across * (halfLength + 10f);
        var tip = at + dir * 26f + across * (halfLength + 10f);
        var red = new Color(0.95f, 0.25f, 0.15f);
        c.Line(back.X, back.Y, tip.X, tip.Y, 7f, rim);
        c.Quad(tip + dir * 9f, tip + across * 8f, tip - across * 8f, tip + dir * 9f, rim);
        c.Line(back.X, back.Y, tip.X, tip.Y, 4f, red);
        c.Quad(tip + dir * 7f, tip + across * 6f, tip - across * 6f, tip + dir * 7f, red);
    }
}
