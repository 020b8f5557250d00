/*
 * Checks PixelCanvas by drawing on small canvases and reading the pixels back. For the area test,
 * Shapes supplies a name and the area worked out by geometry, DrawShape draws that shape in opaque
 * white, and CoveredArea sums the alpha to compare. The other tests check single pixels for
 * overlap, layering, clipping, mirroring and conversion to a sprite.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Models.Sprites;

namespace Sideways.Game.Tests.Sprites;

public sealed class PixelCanvasTests
{
    const int Size = 64;

    /// <summary>
    /// A partly covered edge pixel adds only its fraction, so for opaque white the sum is the drawn
    /// area in pixels.
    /// </summary>
    static float CoveredArea(PixelCanvas c)
    {
        float sum = 0f;
        for (int y = 0; y < c.height; y++)
            for (int x = 0; x < c.width; x++) sum += c[x, y].a;
        return sum;
    }

    /// <summary>
    /// The arrow is a 30 by 10 shaft plus a triangular head, 300 + 200 = 500. The thick line has
    /// round ends, which together add one disc of radius 2.
    /// </summary>
    public static TheoryData<string, float> Shapes() => new()
    {
        // name, expected area in pixels
        { "triangle", 0.5f * 40f * 30f },
        { "tilted square", 20f * 20f },
        { "concave arrow", 30f * 10f + 0.5f * 20f * 20f },
        { "fractional rectangle", 20.5f * 10.25f },
        { "disc", MathF.PI * 15f * 15f },
        { "thick line", 40f * 4f + MathF.PI * 2f * 2f },
    };

    /// <summary>
    /// Names must match those in Shapes, because any other name falls through to the thick line.
    /// </summary>
    static void DrawShape(PixelCanvas c, string name)
    {
        switch (name)
        {
            case "triangle":
                c.Polygon(new Vector2[] { new(10.3f, 10.7f), new(50.3f, 10.7f), new(10.3f, 40.7f) }, Color.white);
                break;
            case "tilted square":
            {
                var centre = new Vector2(32.2f, 31.6f);
                var corners = new Vector2[4];
                for (int i = 0; i < 4; i++)
                {
                    // Corners lie 20/√2 from the centre, which gives sides of 20. The 0.4 radian
                    // start tilts the square off the pixel grid.
                    float a = 0.4f + i * MathF.PI / 2f;
                    corners[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (20f / MathF.Sqrt(2f));
                }
                c.Polygon(corners, Color.white);
                break;
            }
            case "concave arrow":
                c.Polygon(new Vector2[] { new(5f, 25f), new(35f, 25f), new(35f, 20f), new(55f, 30f), new(35f, 40f), new(35f, 35f), new(5f, 35f) }, Color.white);
                break;
            case "fractional rectangle":
                // Rect takes two corners, not a size: 30.75 - 10.25 = 20.5 wide and 15.75 - 5.5 =
                // 10.25 high.
                c.Rect(10.25f, 5.5f, 30.75f, 15.75f, Color.white);
                break;
            case "disc":
                c.Disc(31.3f, 30.8f, 15f, Color.white);
                break;
            default:
                c.Line(12.4f, 30.5f, 52.4f, 30.5f, 4f, Color.white);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Smoothed_edges_keep_the_shape_s_area(string shape, float area)
    {
        var c = new PixelCanvas(Size, Size);
        DrawShape(c, shape);
        Assert.InRange(CoveredArea(c), area * 0.98f, area * 1.02f);
    }

    [Fact]
    public void A_polyline_does_not_darken_where_its_segments_meet()
    {
        var c = new PixelCanvas(Size, Size);
        var grey = new Color(1f, 1f, 1f, 0.5f);
        // Blending the two segments separately would give the joint 1 - 0.5 * 0.5 = 0.75.
        c.Polyline(new Vector2[] { new(10f, 10f), new(40f, 10f), new(40f, 40f) }, false, 6f, grey);
        // the joint is covered by both segments; it must still carry the colour's own alpha once
        Assert.Equal(0.5f, c[40, 10].a, 3);
        Assert.Equal(0.5f, c[25, 10].a, 3);
    }

    [Fact]
    public void Half_covered_layers_add_up_as_paint_does()
    {
        var c = new PixelCanvas(4, 4);
        c.Blend(1, 1, new Color(1f, 0f, 0f), 0.5f);
        c.Blend(1, 1, new Color(0f, 0f, 1f), 0.5f);
        var p = c[1, 1];
        Assert.Equal(0.75f, p.a, 3);
        // the later layer lies on top: blue weighs 0.5, red the remaining 0.25
        Assert.Equal(0.25f / 0.75f, p.r, 3);
        Assert.Equal(0.5f / 0.75f, p.b, 3);
        // Outside the canvas, so nothing may be drawn. Clamping the coordinates would land on (0,
        // 3), the pixel checked next.
        c.Blend(-1, 7, Color.white, 1f);
        Assert.Equal(0f, c[0, 3].a);
    }

    [Fact]
    public void Mirroring_and_the_sprite_keep_every_pixel()
    {
        var c = new PixelCanvas(8, 2);
        c.Rect(0f, 0f, 2f, 1f, new Color(1f, 0.5f, 0f));
        c.MirrorX();
        Assert.Equal(0f, c[0, 0].a);
        Assert.Equal(1f, c[7, 0].a);
        var sprite = c.ToSprite("probe");
        Assert.Equal("probe", sprite.name);
        // Index 6 is x = 6 in the first row, where mirroring moved x = 1, and 0.5 * 255 rounds up
        // to 128. Index 8 begins the untouched second row.
        Assert.Equal(new Color32(255, 128, 0, 255), sprite.texture.GetPixels32()[6]);
        Assert.Equal(new Color32(0, 0, 0, 0), sprite.texture.GetPixels32()[8]);
    }
}
