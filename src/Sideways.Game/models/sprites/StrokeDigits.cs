/*
 * Turns a whole number into strokes on a canvas. The number becomes decimal text, its characters
 * are laid side by side around the requested centre, and each is drawn as one or two polylines.
 * Shapes are written in unit coordinates and converted to pixels by a small pen that carries the
 * digit's position, size and colour. Points live in stack buffers that the caller allocates and
 * passes down, and no state is kept between calls.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Models.Sprites;

/// <summary>
/// Digits drawn as strokes in a box 0.6 wide and 1 high (y down), for numbers painted into
/// pictures (badges, layout numbers) where no font is at hand.
/// </summary>
public static class StrokeDigits
{
    const float Width = 0.6f;
    const int ArcSteps = 10;

    /// <summary>Draws a whole number centred on (cx, cy), <paramref name="size"/> pixels tall.</summary>
    public static void Draw(PixelCanvas canvas, int number, float cx, float cy, float size, float thickness, Color color)
    {
        string text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float advance = size * (Width + 0.25f);
        // Each digit takes 0.85 of the size, including a gap of 0.25, and the gap after the last
        // digit is taken off before halving. Two digits at size 10 give 17 - 2.5 = 14.5 pixels, so
        // the text starts 7.25 left of cx.
        float left = cx - (advance * text.Length - size * 0.25f) * 0.5f;
        for (int i = 0; i < text.Length; i++)
            Digit(canvas, text[i] - '0', left + i * advance, cy - size * 0.5f, size, thickness, color);
    }

    static void Digit(PixelCanvas canvas, int digit, float x, float y, float size, float thickness, Color color)
    {
        var pen = new Pen(canvas, x, y, size, thickness, color);
        const float w = Width, m = 0.5f;
        switch (digit)
        {
            case 0:
                pen.Stroke(Oval(stackalloc Vector2[ArcSteps * 2], w * 0.5f, m, w * 0.5f, 0.5f), true);
                break;
            case 1:
                pen.Stroke(stackalloc Vector2[] { new(w * 0.15f, 0.2f), new(w * 0.55f, 0f), new(w * 0.55f, 1f) }, false);
                pen.Stroke(stackalloc Vector2[] { new(w * 0.15f, 1f), new(w * 0.95f, 1f) }, false);
                break;
            case 2:
                pen.Stroke(stackalloc Vector2[] { new(0f, 0.22f), new(0.12f, 0.05f), new(w * 0.5f, 0f), new(w - 0.05f, 0.06f), new(w, 0.25f),
                    new(w - 0.05f, 0.42f), new(0f, 1f), new(w, 1f) }, false);
                break;
            case 3:
                pen.Stroke(stackalloc Vector2[] { new(0f, 0.08f), new(w * 0.5f, 0f), new(w, 0.1f), new(w, 0.36f), new(w * 0.35f, m),
                    new(w, 0.62f), new(w, 0.9f), new(w * 0.5f, 1f), new(0f, 0.92f) }, false);
                break;
            case 4:
                pen.Stroke(stackalloc Vector2[] { new(w * 0.75f, 1f), new(w * 0.75f, 0f), new(0f, 0.7f), new(w, 0.7f) }, false);
                break;
            case 5:
                pen.Stroke(stackalloc Vector2[] { new(w, 0f), new(0.04f, 0f), new(0f, 0.45f), new(w * 0.5f, 0.38f), new(w, 0.5f),
                    new(w, 0.86f), new(w * 0.5f, 1f), new(0f, 0.92f) }, false);
                break;
            case 6:
                pen.Stroke(stackalloc Vector2[] { new(w * 0.9f, 0.02f), new(w * 0.3f, 0.15f), new(0f, 0.6f) }, false);
                // The bowl spans 0.4 to 1 in height, so the stem's end at (0, 0.6) meets its left
                // side.
                pen.Stroke(Oval(stackalloc Vector2[ArcSteps * 2], w * 0.5f, 0.7f, w * 0.5f, 0.3f), true);
                break;
            case 7:
                pen.Stroke(stackalloc Vector2[] { new(0f, 0f), new(w, 0f), new(w * 0.3f, 1f) }, false);
                break;
            case 8:
                // The upper loop ends at 0.5 and the lower begins at 0.46, so the two overlap and
                // join at the waist.
                pen.Stroke(Oval(stackalloc Vector2[ArcSteps * 2], w * 0.5f, 0.25f, w * 0.42f, 0.25f), true);
                pen.Stroke(Oval(stackalloc Vector2[ArcSteps * 2], w * 0.5f, 0.73f, w * 0.5f, 0.27f), true);
                break;
            default:
                pen.Stroke(Oval(stackalloc Vector2[ArcSteps * 2], w * 0.5f, 0.3f, w * 0.5f, 0.3f), true);
                pen.Stroke(stackalloc Vector2[] { new(w, 0.4f), new(w * 0.7f, 0.85f), new(w * 0.1f, 0.98f) }, false);
                break;
        }
    }

    readonly record struct Pen(PixelCanvas canvas, float x, float y, float size, float thickness, Color color)
    {
        public void Stroke(ReadOnlySpan<Vector2> unit, bool closed)
        {
            // Size scales both axes while thickness stays in pixels. With x 10, y 20 and size 11,
            // the unit corner (0.6, 1) lands at (16.6, 31).
            Span<Vector2> placed = stackalloc Vector2[unit.Length];
            for (int i = 0; i < unit.Length; i++) placed[i] = new Vector2(x + unit[i].X * size, y + unit[i].Y * size);
            canvas.Polyline(placed, closed, thickness, color);
        }
    }

    /// <summary>
    /// Fills the caller's buffer and returns that same span, which lets a stackalloc be passed
    /// straight through to Stroke.
    /// </summary>
    static Span<Vector2> Oval(Span<Vector2> into, float cx, float cy, float rx, float ry)
    {
        for (int i = 0; i < into.Length; i++)
        {
            // Dividing by the full length stops one step short of a whole turn: 20 points lie 18
            // degrees apart and end at 342. The stroke must therefore be closed to join the last
            // point to the first.
            float a = i * MathF.Tau / into.Length;
            into[i] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        return into;
    }
}
