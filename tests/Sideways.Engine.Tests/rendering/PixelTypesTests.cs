/*
 * Checks the small value types behind drawing: colours, textures, sprites, rectangles and bounds.
 * Each test builds its values directly, with no engine set-up, and compares results worked out by
 * hand. The cases concentrate on limits, such as channels out of range, pixels past the edge, and
 * shapes that merely touch.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.rendering;

public class PixelTypesTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(-0.3f, 0)]
    [InlineData(4f, 255)]
    public void ColorsBecomeBytesRoundedAndClamped(float channel, byte expected)
    {
        // The implicit conversion scales by 255 and rounds, so 0.5 becomes 127.5 and then 128.
        // Values outside 0 to 1 are clamped and do not wrap around.
        Color32 c = new Color(channel, channel, channel, channel);
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Theory]
    [InlineData(0.9f, 0.1f, 0.2f)]
    [InlineData(0.2f, 0.7f, 0.3f)]
    [InlineData(0.1f, 0.3f, 0.95f)]
    [InlineData(0.4f, 0.4f, 0.4f)]
    public void HsvRoundTrips(float r, float g, float b)
    {
        Color.RGBToHSV(new Color(r, g, b), out float h, out float s, out float v);
        var back = Color.HSVToRGB(h, s, v);
        Assert.Equal(r, back.r, 4);
        Assert.Equal(g, back.g, 4);
        Assert.Equal(b, back.b, 4);
    }

    [Fact]
    public void TexturePixelsRunFromTheTopLeftAndApplyRaisesTheVersion()
    {
        var t = new Texture2D(4, 2, false);
        t.SetPixel(3, 1, Color.red);
        // Pixels are stored row by row, so (3, 1) in a texture 4 wide is entry 1 × 4 + 3 = 7. The
        // write can be read back before Apply.
        Assert.Equal((Color32)Color.red, t.GetPixels32()[1 * 4 + 3]);
        Assert.Equal(Color.red, t.GetPixel(3, 1));
        int v = t.version;
        t.Apply();
        Assert.Equal(v + 1, t.version);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(4, 0));
        // A 4 by 2 texture needs 8 pixels, so an array of 3 is refused.
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[3]));
    }

    [Fact]
    public void SpritesStayInsideTheirTexture()
    {
        var t = new Texture2D(64, 32);
        var s = Sprite.Create(t, new Rect(16, 8, 32, 16), new Vector2(0.5f, 0.5f));
        // The pixel rectangle is divided by the texture size: 16 / 64, 8 / 32, 32 / 64 and 16 /
        // 32.
        Assert.Equal(new Rect(0.25f, 0.25f, 0.5f, 0.5f), s.uvRect);
        // 40 + 32 = 72 passes the width of 64; the next case has no width at all.
        Assert.Throws<ArgumentException>(() => Sprite.Create(t, new Rect(40, 0, 32, 16), Vector2.Zero));
        Assert.Throws<ArgumentException>(() => Sprite.Create(t, new Rect(0, 0, 0, 16), Vector2.Zero));
    }

    [Fact]
    public void RectContainsItsMinimumEdgesButNotItsMaximumOnes()
    {
        // Covers x from 10 to 40 and y from 20 to 60. A rectangle starting at x = 40 only touches
        // it, which is no overlap.
        var r = new Rect(10, 20, 30, 40);
        Assert.True(r.Contains(new Vector2(10, 20)));
        Assert.False(r.Contains(new Vector2(40, 30)));
        Assert.True(r.Overlaps(new Rect(39, 59, 5, 5)));
        Assert.False(r.Overlaps(new Rect(40, 20, 5, 5)));
    }

    [Fact]
    public void BoundsGrowToHoldWhatTheyEncapsulate()
    {
        // The second argument is the full size, so the box reaches 0.5 each way and only its
        // maximum X has to grow.
        var b = new Bounds(Vector3.Zero, Vector3.One);
        b.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), b.min);
        Assert.Equal(new Vector3(3f, 0.5f, 0.5f), b.max);
        Assert.True(b.Contains(new Vector3(2f, 0f, 0f)));
        Assert.Equal(new Vector3(3f, 0.5f, 0.5f), b.ClosestPoint(new Vector3(9f, 9f, 9f)));
    }
}
