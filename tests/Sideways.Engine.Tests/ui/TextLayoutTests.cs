using System.Numerics;

namespace Sideways.Engine.Tests.ui;

public class TextLayoutTests : UiTest
{
    /// <summary>Every glyph 0.5 of the size wide, so expected positions are easy to work out.</summary>
    sealed class HalfWidth : IGlyphMetrics
    {
        public float Advance(int codepoint) => 0.5f;
    }

    readonly Font mono = new("test mono");

    public TextLayoutTests() => mono.SetMetrics(new HalfWidth());

    Text Label(string s, float w, float h, int size = 20, TextAnchor align = TextAnchor.UpperLeft)
    {
        var t = Place(canvas.transform, "label", 0, 0, w, h).gameObject.AddComponent<Text>();
        t.font = mono;
        t.fontSize = size;
        t.alignment = align;
        t.text = s;
        return t;
    }

    static List<(char c, Vector2 at)> Glyphs(Text t)
    {
        var list = new List<(char, Vector2)>();
        for (int i = 0; i < t.glyphCount; i++)
        {
            t.GetGlyph(i, out int cp, out var at);
            list.Add(((char)cp, at));
        }
        return list;
    }

    [Fact]
    public void WordsWrapAtTheLastSpaceThatFits()
    {
        // 10 units a glyph, 100 wide: "drift king" fits, "of the docks" does not
        var t = Label("drift king of the docks", 100, 200);
        var g = Glyphs(t);
        Assert.Equal(new Vector2(0, 0), g[0].at);          // d
        Assert.Equal(('k', new Vector2(60, 0)), g[5]);
        Assert.Equal(('o', new Vector2(0, 23)), g[9]);     // second line, pitch 1.15 × 20
        Assert.Equal(('d', new Vector2(0, 46)), g[14]);    // "docks" on the third line
        Assert.Equal(new Vector2(100, 66), t.textSize);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 70f, 38f)]
    [InlineData(TextAnchor.LowerRight, 140f, 76f)]
    public void AlignmentPlacesTheBlockInTheRectangle(TextAnchor align, float x, float y)
    {
        var t = Label("25 °C", 200, 100, align: align); // at size 24: 5 characters × 12 = 60 wide, 24 high
        t.fontSize = 24;
        t.GetGlyph(0, out int first, out var at);
        Assert.Equal('2', first);
        Assert.Equal(x, at.X, 2);
        Assert.Equal(y, at.Y, 2);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var t = Label("∞ 25 °C Ğüçß", 120, 30);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 6;
        t.resizeTextMaxSize = 60;
        // 12 glyphs × 0.5 × size ≤ 120 → size ≤ 20; one line of 20 fits 30 high
        Assert.Equal(20f, t.layoutFontSize);
        Assert.Equal(9, t.glyphCount); // the three spaces are not glyphs
        t.GetGlyph(0, out int infinity, out _);
        Assert.Equal(0x221E, infinity);
    }

    [Theory]
    // a box 100 wide and 80 high, wrapping: a size fits only when no word is split
    [InlineData("ACELERADOR", 20)]        // 10 glyphs × 0.5 × 20 = 100: one line
    [InlineData("FRENO DE MANO", 28)]     // "FRENO" / "DE MANO" up to 28 (7 × 14 = 98); at 29 "DE" / "MANO" makes three lines, too high
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", 8)] // no size between 8 and 40 keeps it whole: the smallest
    public void BestFitWithWrappingShrinksRatherThanSplitAWord(string text, int expected)
    {
        var t = Label(text, 100, 80);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 8;
        t.resizeTextMaxSize = 40;
        Assert.Equal(expected, t.layoutFontSize);
    }

    [Fact]
    public void ALabelIsLaidOutAgainOnlyWhenSomethingItDependsOnChanges()
    {
        var t = Label("1/4", 100, 40);
        t.EnsureLayout();
        int n = t.layoutCount;
        for (int i = 0; i < 10; i++) t.EnsureLayout();
        t.text = string.Concat("1/", "4".ToString()); // equal text in another string
        t.EnsureLayout();
        Assert.Equal(n, t.layoutCount);

        t.text = "2/4";
        t.EnsureLayout();
        t.rectTransform.sizeDelta = new Vector2(300, 40);
        t.EnsureLayout();
        mono.SetMetrics(new HalfWidth()); // the real face was loaded
        t.EnsureLayout();
        Assert.Equal(n + 3, t.layoutCount);
    }

    [Fact]
    public void LineBreaksAndSurrogatePairsAreHonoured()
    {
        var t = Label("a\n\U0001F3C1b", 200, 100);
        var g = Glyphs(t);
        Assert.Equal(3, g.Count);
        Assert.Equal(new Vector2(0, 23), g[1].at);
        t.GetGlyph(1, out int flag, out _);
        Assert.Equal(0x1F3C1, flag);
        Assert.Equal(new Vector2(10, 23), g[2].at);
    }
}
