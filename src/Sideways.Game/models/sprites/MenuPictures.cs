/*
 * Paints the small menu sprites in code, one method per picture or family of pictures. Each method
 * creates its own PixelCanvas, lays shapes on it from back to front, since later shapes cover
 * earlier ones, and ends with ToSprite, which also names the sprite. GamePictures calls them once
 * while drawing its code-made pictures and registers the results under its own resource names. The
 * only things shared are the colours and the StarPoints helper, so the methods can run in any
 * order.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Models.Sprites;

/// <summary>
/// The menus' small pictures: stars earned and missed, the stage bar's dots and lines, the trophy
/// at the end of the career, and icons for cash, locks, ticks and arrows.
/// </summary>
public static class MenuPictures
{
    /// <summary>
    /// Most shape coordinates below are plain pixel numbers chosen for these sizes, so changing a
    /// size here enlarges or crops the canvas without scaling the drawing.
    /// </summary>
    public const int StarSize = 128, DotSize = 48, IconSize = 96, TrophySize = 256;
    public const int LineWidth = 64, LineHeight = 16;

    /// <summary>
    /// The palette ties pictures together: the golds serve the star, trophy and coin, Reached the
    /// open dot, line and tick, Locked the closed dot and dashes.
    /// </summary>
    static readonly Color Gold = new(1f, 0.78f, 0.16f);
    static readonly Color GoldDark = new(0.72f, 0.48f, 0.06f);
    static readonly Color Accent = new(1f, 0.45f, 0.12f);
    static readonly Color Reached = new(0.25f, 0.78f, 0.42f);
    static readonly Color Locked = new(0.45f, 0.47f, 0.52f);

    public static Sprite Star(bool earned)
    {
        var c = new PixelCanvas(StarSize, StarSize);
        // The centre sits a little below the middle because a star reaches a full radius up but
        // only about 0.81 of it down: with radius 58 it spans rows 10 to 115 of 128.
        var centre = new Vector2(StarSize * 0.5f, StarSize * 0.53f);
        if (earned)
        {
            c.Polygon(StarPoints(centre + new Vector2(2f, 3f), 58f), new Color(0f, 0f, 0f, 0.3f));
            c.Polygon(StarPoints(centre, 58f), GoldDark);
            c.Polygon(StarPoints(centre, 49f), Gold);
            c.Polygon(StarPoints(centre - new Vector2(0f, 4f), 26f), new Color(1f, 0.95f, 0.7f, 0.5f));
        }
        else
        {
            c.Polygon(StarPoints(centre, 58f), new Color(0.1f, 0.11f, 0.13f, 0.55f));
            c.Polyline(StarPoints(centre, 54f), true, 5f, new Color(0.62f, 0.64f, 0.68f));
        }
        return c.ToSprite(earned ? "star_full" : "star_empty");
    }

    /// <summary>A stage dot: reached (open), still locked (closed) or the one shown (selected).</summary>
    public static Sprite Dot(string state)
    {
        var c = new PixelCanvas(DotSize, DotSize);
        const float m = DotSize * 0.5f;
        switch (state)
        {
            case "open":
                c.Disc(m, m, 14f, Reached);
                // Ring measures its radius to the outer edge, so the border lies inside the disc,
                // from 11 to 14 pixels, and the dot does not grow.
                c.Ring(m, m, 14f, 3f, new Color(0.12f, 0.45f, 0.22f));
                break;
            case "selected":
                // The glow's radius is half of DotSize, so it fades to nothing just at the canvas
                // edge.
                c.Glow(m, m, 24f, Accent.WithAlpha(0.6f));
                c.Disc(m, m, 17f, Accent);
                c.Ring(m, m, 17f, 3.5f, Color.white);
                c.Disc(m, m, 6f, Color.white);
                break;
            // Takes "closed" and any other state too; the sprite name still carries the string as
            // given.
            default:
                c.Disc(m, m, 13f, new Color(0.1f, 0.11f, 0.13f, 0.6f));
                c.Ring(m, m, 13f, 3f, Locked);
                break;
        }
        return c.ToSprite("dot_" + state);
    }

    /// <summary>A piece of the stage bar between two dots: solid when reached, dashed when locked.</summary>
    public static Sprite Line(bool reached)
    {
        var c = new PixelCanvas(LineWidth, LineHeight);
        const float y = LineHeight * 0.5f;
        // The solid bar runs the full width. Dashes are 7 pixels long every 12, starting at 2, so
        // the sixth starts at 62 and Rect clips it to the last 2 pixels.
        if (reached) c.Rect(0f, y - 3f, LineWidth, y + 3f, Reached);
        else
            for (float x = 2f; x < LineWidth; x += 12f)
                c.Rect(x, y - 2f, x + 7f, y + 2f, Locked);
        return c.ToSprite(reached ? "line_open" : "line_closed");
    }

    /// <summary>The end of the career: a gold cup with handles on a plinth, a star on it, in a burst of light.</summary>
    public static Sprite Trophy()
    {
        var c = new PixelCanvas(TrophySize, TrophySize);
        const float cx = TrophySize * 0.5f;
        for (int i = 0; i < 16; i++)
        {
            // Rays start every 22.5° and are 9° wide, which leaves 13.5° gaps. With a length of
            // 128 from row 100, the upward ones pass the top edge and are clipped.
            float a = i * MathF.Tau / 16f, b = a + MathF.Tau / 40f;
            var centre = new Vector2(cx, 100f);
            // The centre is given as both first and last corner, which turns the quad into a
            // triangle; the zero-length edge adds no crossing.
            c.Quad(centre, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 128f, centre + new Vector2(MathF.Cos(b), MathF.Sin(b)) * 128f,
                centre, new Color(1f, 0.85f, 0.4f, 0.22f));
        }
        c.Glow(cx, 100f, 110f, new Color(1f, 0.85f, 0.4f, 0.4f));
        // plinth
        c.Rect(cx - 62f, 214f, cx + 62f, 240f, new Color(0.22f, 0.16f, 0.12f));
        c.Rect(cx - 50f, 196f, cx + 50f, 216f, new Color(0.32f, 0.23f, 0.16f));
        c.Rect(cx - 30f, 202f, cx + 30f, 210f, GoldDark);
        // stem and foot
        c.Quad(new(cx - 34f, 196f), new(cx + 34f, 196f), new(cx + 22f, 184f), new(cx - 22f, 184f), GoldDark);
        // Starts 2 rows inside the foot and ends at row 140, where the bowl, painted later and
        // reaching down to 144, covers the joint.
        c.Quad(new(cx - 9f, 186f), new(cx + 9f, 186f), new(cx + 6f, 140f), new(cx - 6f, 140f), Gold);
        c.Disc(cx, 160f, 13f, GoldDark, 5f);
        // handles behind the bowl
        c.Ring(cx - 62f, 76f, 24f, 8f, GoldDark);
        c.Ring(cx + 62f, 76f, 24f, 8f, GoldDark);
        // the bowl: straight rim, round bottom
        var bowl = new List<Vector2> { new(cx - 66f, 34f), new(cx + 66f, 34f) };
        const int Steps = 16;
        for (int i = 0; i <= Steps; i++)
        {
            float a = i * MathF.PI / Steps;
            // Runs from the right side (cx + 62, 70) through the bottom (cx, 144) to the left side
            // (cx - 62, 70). It follows the top right corner, so the outline goes round once
            // without crossing itself.
            bowl.Add(new Vector2(cx + MathF.Cos(a) * 62f, 70f + MathF.Sin(a) * 74f));
        }
        c.Polygon(bowl.ToArray(), Gold);
        c.Rect(cx - 70f, 28f, cx + 70f, 38f, GoldDark);
        c.Disc(cx - 30f, 84f, 12f, new Color(1f, 1f, 0.85f, 0.45f), 40f);
        c.Polygon(StarPoints(new Vector2(cx, 88f), 30f), new Color(1f, 0.97f, 0.85f));
        c.Polygon(StarPoints(new Vector2(cx, 88f), 24f), GoldDark);
        return c.ToSprite("end_of_career");
    }

    public static Sprite CashIcon()
    {
        var c = new PixelCanvas(IconSize, IconSize);
        var note = new Color(0.3f, 0.68f, 0.38f);
        c.Quad(new(12f, 30f), new(78f, 18f), new(86f, 58f), new(20f, 70f), new Color(0.2f, 0.48f, 0.28f));
        c.Quad(new(8f, 38f), new(74f, 28f), new(80f, 68f), new(14f, 78f), note);
        c.Disc(44f, 53f, 12f, new Color(0.82f, 0.95f, 0.8f));
        c.Disc(44f, 53f, 7f, note);
        c.Disc(72f, 70f, 16f, GoldDark);
        c.Disc(72f, 70f, 13f, Gold);
        c.Ring(72f, 70f, 9f, 2f, GoldDark);
        return c.ToSprite("icon_cash");
    }

    public static Sprite LockIcon()
    {
        var c = new PixelCanvas(IconSize, IconSize);
        var steel = new Color(0.78f, 0.8f, 0.85f);
        // A full ring spanning rows 18 to 58; the body painted next starts at row 40 and hides the
        // lower part, leaving an arch.
        c.Ring(48f, 38f, 20f, 7f, steel);
        c.Rect(22f, 40f, 74f, 82f, new Color(0.95f, 0.72f, 0.15f));
        c.Rect(22f, 40f, 74f, 44f, new Color(1f, 0.85f, 0.4f));
        c.Disc(48f, 57f, 6f, new Color(0.2f, 0.15f, 0.05f));
        c.Line(48f, 58f, 48f, 70f, 5f, new Color(0.2f, 0.15f, 0.05f));
        return c.ToSprite("icon_lock");
    }

    public static Sprite CheckIcon()
    {
        var c = new PixelCanvas(IconSize, IconSize);
        c.Disc(48f, 48f, 42f, Reached);
        Span<Vector2> tick = stackalloc Vector2[] { new(26f, 50f), new(42f, 66f), new(72f, 32f) };
        // One Polyline rather than two Line calls keeps the smoothed edges from blending twice
        // where the strokes meet.
        c.Polyline(tick, false, 11f, Color.white);
        return c.ToSprite("icon_check");
    }

    /// <summary>A chevron pointing along (dx, dy): (−1, 0) left, (1, 0) right, (0, −1) up, (0, 1) down.</summary>
    public static Sprite ArrowIcon(int dx, int dy, string name)
    {
        var c = new PixelCanvas(IconSize, IconSize);
        var dir = new Vector2(dx, dy);
        // The direction turned by 90°, so one formula serves all four arrows. For right (1, 0) the
        // points are (36, 76), (64, 48) and (36, 20). The offsets scale with dir, so it should
        // have length 1.
        var side = new Vector2(-dy, dx);
        var centre = new Vector2(48f, 48f);
        Span<Vector2> chevron = stackalloc Vector2[] { centre - dir * 12f + side * 28f, centre + dir * 16f, centre - dir * 12f - side * 28f };
        c.Polyline(chevron, false, 14f, Color.white);
        return c.ToSprite(name);
    }

    /// <summary>A five-pointed star, point up (y down).</summary>
    static Vector2[] StarPoints(Vector2 centre, float r)
    {
        var p = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Even corners are the tips and odd ones the notches, 36° apart from straight up. For
            // r = 58 the notches lie 26.68 pixels out, and corner 5, straight down, is one of
            // them.
            float rr = i % 2 == 0 ? r : r * 0.46f;
            float a = i * MathF.PI / 5f;
            p[i] = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * rr;
        }
        return p;
    }
}
