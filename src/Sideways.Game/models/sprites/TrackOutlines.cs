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
    const float StartBarLength = 24f, StartBarWidth = 7f;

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
        // a chequered bar: two rows of squares across the line
        const int Squares = 6;
        float square = StartBarLength / Squares;
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < Squares; k++)
            {
                var corner = at + across * (-StartBarLength * 0.5f + k * square) + dir * ((row - 1) * StartBarWidth * 0.5f);
                var colour = (k + row) % 2 == 0 ? new Color(0.08f, 0.08f, 0.1f) : Color.white;
                c.Quad(corner, corner + across * square, corner + across * square + dir * StartBarWidth * 0.5f,
                    corner + dir * StartBarWidth * 0.5f, colour);
            }
        // the direction of a normal lap, beside the line
        var tip = at + dir * 22f + across * 16f;
        var back = at + dir * 8f + across * 16f;
        var red = new Color(0.92f, 0.22f, 0.14f);
        c.Line(back.X, back.Y, tip.X, tip.Y, 3f, red);
        c.Quad(tip + dir * 5f, tip + across * 5f, tip - across * 5f, tip + dir * 5f, red);
    }
}
