using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The HUD's pictures, drawn by code once and shared: the results stars (full and empty), the
/// meter's ring and its needle. White on transparent, so an image's colour tints them; edges are
/// anti-aliased by supersampling.
/// </summary>
public static class HudSprites
{
    const int StarSize = 128;
    const int RingSize = 256;
    const int Samples = 4;
    const float StarInnerRatio = 0.45f;
    const float EmptyStarStroke = 0.09f;
    const float RingThickness = 0.13f;

    static Sprite? fullStar, emptyStar, ring, disc;

    public static Sprite FullStar => fullStar ??= Make("HudStarFull", StarSize, p => StarCoverage(p, filled: true));

    public static Sprite EmptyStar => emptyStar ??= Make("HudStarEmpty", StarSize, p => StarCoverage(p, filled: false));

    /// <summary>A thin circle for the meter's dial (the rpm arc fills it radially).</summary>
    public static Sprite Ring => ring ??= Make("HudRing", RingSize, p => InRing(p) ? 1f : 0f);

    /// <summary>A filled circle (the dial's face, the needle's hub).</summary>
    public static Sprite Disc => disc ??= Make("HudDisc", RingSize, p => p.LengthSquared() <= 1f ? 1f : 0f);

    static bool InRing(Vector2 p)
    {
        float r = p.Length();
        return r <= 1f && r >= 1f - RingThickness;
    }

    static float StarCoverage(Vector2 p, bool filled)
    {
        bool inside = InStar(p, 0.95f);
        if (filled) return inside ? 1f : 0f;
        // an outline: inside the star but not inside a smaller copy of it
        return inside && !InStar(p, 0.95f - EmptyStarStroke * 1.6f) ? 1f : 0f;
    }

    /// <summary>Inside a five-pointed star of outer radius <paramref name="radius"/>, point up (y up).</summary>
    static bool InStar(Vector2 p, float radius)
    {
        Span<Vector2> corners = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? radius : radius * StarInnerRatio;
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            corners[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.05f);
        }
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var a = corners[i];
            var b = corners[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Draws a square sprite from a coverage function over −1…1 (y up).</summary>
    static Sprite Make(string name, int size, Func<Vector2, float> coverage)
    {
        var texture = new Texture2D(size, size, mipChain: false) { name = name, wrapMode = TextureWrapMode.Clamp };
        var pixels = new Color32[size * size];
        float step = 2f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float sum = 0f;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2(-1f + (x + (sx + 0.5f) / Samples) * step, 1f - (y + (sy + 0.5f) / Samples) * step);
                        sum += coverage(p);
                    }
                byte a = (byte)MathF.Round(255f * sum / (Samples * Samples));
                pixels[y * size + x] = new Color32(255, 255, 255, a);
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture);
    }
}
