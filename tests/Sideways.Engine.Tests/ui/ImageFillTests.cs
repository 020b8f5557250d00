using System.Numerics;

namespace Sideways.Engine.Tests.ui;

public class ImageFillTests : UiTest
{
    readonly Image image;
    readonly Rect area = new(-50, -50, 100, 100);

    public ImageFillTests()
    {
        image = Place(canvas.transform, "ring", 0, 0, 100, 100, pivot: new Vector2(0.5f, 0.5f)).gameObject.AddComponent<Image>();
        image.type = Image.Type.Filled;
    }

    Vector2[] Fan(float amount, Image.Origin360 origin, bool clockwise)
    {
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = (int)origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        var points = new Vector2[Image.MaxRadialPoints];
        int n = image.GetRadialFan(area, points);
        return points[..n].Select(p => new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3))).ToArray();
    }

    static Vector2 V(float x, float y) => new(x, y);

    static float R(float f) => MathF.Round(f, 3);

    public static TheoryData<float, Image.Origin360, bool, Vector2[]> Fans => new()
    {
        // a quarter from the top, clockwise on screen: the top-right quadrant
        { 0.25f, Image.Origin360.Top, true, new[] { V(0, 0), V(0, 50), V(50, 50), V(50, 0) } },
        // a quarter from the top, counter-clockwise: the top-left quadrant
        { 0.25f, Image.Origin360.Top, false, new[] { V(0, 0), V(0, 50), V(-50, 50), V(-50, 0) } },
        // half from the bottom, clockwise: the left half
        { 0.5f, Image.Origin360.Bottom, true, new[] { V(0, 0), V(0, -50), V(-50, -50), V(-50, 50), V(0, 50) } },
        // an eighth from the right, counter-clockwise: up to the top-right corner
        { 0.125f, Image.Origin360.Right, false, new[] { V(0, 0), V(50, 0), V(50, 50) } },
        // full: all four corners, back to the start
        { 1f, Image.Origin360.Left, true, new[] { V(0, 0), V(-50, 0), V(-50, 50), V(50, 50), V(50, -50), V(-50, -50), V(-50, 0) } },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void ARadialFillCoversTheSweptSector(float amount, Image.Origin360 origin, bool clockwise, Vector2[] expected)
    {
        Assert.Equal(expected, Fan(amount, origin, clockwise));
    }

    [Fact]
    public void AnEmptyRadialFillDrawsNothing() => Assert.Empty(Fan(0f, Image.Origin360.Top, true));

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, 0.3f, -50f, -50f, 30f, 100f, 0f, 0f)]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.3f, 20f, -50f, 30f, 100f, 0.7f, 0f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, 0.25f, -50f, 25f, 100f, 25f, 0f, 0.75f)]
    public void ABarFillShowsTheMatchingShareOfTheSprite(Image.FillMethod method, int origin, float amount, float x, float y,
        float w, float h, float u, float v)
    {
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        image.GetFilledPart(area, out var shown, out var share);
        Assert.Equal((x, y, w, h), (R(shown.x), R(shown.y), R(shown.width), R(shown.height)));
        Assert.Equal(u, share.x, 4);
        Assert.Equal(v, share.y, 4);
    }

    [Theory]
    [InlineData(-0.4f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TheFillAmountIsClamped(float given, float kept)
    {
        // a comparison bar can compute a fill outside 0…1 for a figure off its scale
        image.fillAmount = given;
        Assert.Equal(kept, image.fillAmount);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteCentred()
    {
        var tex = new Texture2D(200, 100);
        image.sprite = Sprite.Create(tex);
        image.preserveAspect = true;
        Assert.Equal(new Rect(-50, -25, 100, 50), image.FitAspect(area));
    }
}

public class ImageSliceTests : UiTest
{
    [Theory]
    // area width, height → the left column's width and the bottom row's height
    [InlineData(200f, 100f, 12f, 8f)]
    [InlineData(20f, 100f, 10f, 8f)]  // narrower than both side borders: they share the width 12:12
    [InlineData(200f, 8f, 12f, 4f)]   // lower than both: 8:8
    public void SlicedBordersKeepTheirSizeUntilTheyNoLongerFit(float w, float h, float leftWidth, float bottomHeight)
    {
        var image = Place(canvas.transform, "panel", 0, 0, w, h).gameObject.AddComponent<Image>();
        image.type = Image.Type.Sliced;
        image.sprite = Sprite.Create(new Texture2D(48, 32), new Rect(0, 0, 48, 32), new Vector2(0.5f, 0.5f),
            border: new Vector4(12, 8, 12, 8)); // left, top, right, bottom
        var pieces = new Rect[9];
        var shares = new Rect[9];
        var area = new Rect(0, 0, w, h);

        Assert.Equal(9, image.GetSlices(area, pieces, shares));
        Assert.Equal(leftWidth, pieces[0].width, 3);
        Assert.Equal(bottomHeight, pieces[0].height, 3);
        Assert.Equal(w - 2 * leftWidth, pieces[4].width, 3);          // the centre takes the rest
        Assert.Equal((w, h), (pieces[8].xMax, pieces[8].yMax));       // the top-right piece ends at the corner
        Assert.Equal(12f / 48f, shares[0].width, 4);                    // corners show the sprite's border strips
        Assert.Equal(8f / 32f, shares[6].height, 4);
        Assert.Equal(1f - 8f / 32f, shares[6].y, 4);
    }

    [Fact]
    public void ASpriteWithoutBorderIsStretchedWhole()
    {
        var image = Place(canvas.transform, "panel", 0, 0, 50, 50).gameObject.AddComponent<Image>();
        image.type = Image.Type.Sliced;
        image.sprite = Sprite.Create(new Texture2D(16, 16));
        var pieces = new Rect[9];
        var shares = new Rect[9];
        Assert.Equal(1, image.GetSlices(new Rect(0, 0, 50, 50), pieces, shares));
        Assert.Equal(new Rect(0, 0, 1, 1), shares[0]);
    }
}
