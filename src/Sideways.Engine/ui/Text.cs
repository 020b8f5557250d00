using System.Numerics;

namespace Sideways.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text label: a string in a TrueType face (<see cref="Font.defaultFont"/> unless set), a size in
/// canvas units, alignment, colour, an optional outline, word wrapping and optional best fit
/// (the largest size between <see cref="resizeTextMinSize"/> and <see cref="resizeTextMaxSize"/>
/// that fits). The label lays its glyphs out again only when its text, size, rectangle or font
/// changes, so an unchanged label costs nothing per frame. "\n" starts a new line.
/// </summary>
public sealed class Text : Graphic
{
    string textField = "";

    public Font? font;
    public int fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;

    /// <summary>Multiplies the line pitch.</summary>
    public float lineSpacing = 1f;

    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    /// <summary>Thickness of the outline around each glyph in canvas units (0: none).</summary>
    public float outlineWidth;

    public Color outlineColor = new(0f, 0f, 0f, 0.8f);

    public string text
    {
        get => textField;
        set => textField = value ?? "";
    }

    public Font usedFont => font ?? Font.defaultFont;

    // ---- the laid-out glyphs (origin at the rectangle's top-left corner, y down, canvas units)

    int[] codepoints = new int[16];
    int codepointCount;
    Vector2[] glyphPositions = new Vector2[16];
    int[] glyphCodepoints = new int[16];
    int glyphCountField;
    float usedSize;
    Vector2 textExtent;

    string? laidText;
    int laidFontSize = -1, laidMin, laidMax, laidFontVersion = -1;
    object? laidFont;
    TextAnchor laidAlignment;
    HorizontalWrapMode laidWrap;
    VerticalWrapMode laidVertical;
    bool laidBestFit;
    float laidSpacing;
    Vector2 laidRectSize;

    /// <summary>Counts layouts, so tests and benchmarks can see that an unchanged label was not laid out again.</summary>
    public int layoutCount { get; private set; }

    /// <summary>The number of glyphs placed by the current layout (spaces and line breaks excluded).</summary>
    public int glyphCount { get { EnsureLayout(); return glyphCountField; } }

    /// <summary>The font size the layout used (differs from <see cref="fontSize"/> with best fit).</summary>
    public float layoutFontSize { get { EnsureLayout(); return usedSize; } }

    /// <summary>Width and height of the laid-out text block in canvas units.</summary>
    public Vector2 textSize { get { EnsureLayout(); return textExtent; } }

    /// <summary>The width the text needs on one line at <see cref="fontSize"/> (for layouts that fit boxes to text).</summary>
    public float preferredWidth
    {
        get
        {
            DecodeIfChanged();
            var m = usedFont.metrics;
            float best = 0f, line = 0f;
            for (int i = 0; i < codepointCount; i++)
            {
                if (codepoints[i] == '\n') { best = MathF.Max(best, line); line = 0f; continue; }
                line += m.Advance(codepoints[i]) * fontSize;
            }
            return MathF.Max(best, line);
        }
    }

    /// <summary>The glyph at an index of the layout: its codepoint and the top-left corner of its cell.</summary>
    public void GetGlyph(int index, out int codepoint, out Vector2 topLeft)
    {
        EnsureLayout();
        codepoint = glyphCodepoints[index];
        topLeft = glyphPositions[index];
    }

    /// <summary>Lays the glyphs out again if anything they depend on changed since the last time.</summary>
    public void EnsureLayout()
    {
        var f = usedFont;
        var size = rectTransform.rect.size;
        if (string.Equals(laidText, textField, StringComparison.Ordinal) && laidFontSize == fontSize && laidAlignment == alignment &&
            laidWrap == horizontalOverflow && laidVertical == verticalOverflow && laidBestFit == resizeTextForBestFit &&
            laidMin == resizeTextMinSize && laidMax == resizeTextMaxSize && laidSpacing == lineSpacing &&
            ReferenceEquals(laidFont, f) && laidFontVersion == f.version && laidRectSize == size)
            return;

        laidText = textField; laidFontSize = fontSize; laidAlignment = alignment; laidWrap = horizontalOverflow;
        laidVertical = verticalOverflow; laidBestFit = resizeTextForBestFit; laidMin = resizeTextMinSize;
        laidMax = resizeTextMaxSize; laidSpacing = lineSpacing; laidFont = f; laidFontVersion = f.version;
        laidRectSize = size;
        Layout(size);
    }

    string? decodedText;

    void DecodeIfChanged()
    {
        if (string.Equals(decodedText, textField, StringComparison.Ordinal)) return;
        decodedText = textField;
        codepointCount = 0;
        var s = textField;
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                cp = char.ConvertToUtf32(s[i], s[i + 1]);
                i++;
            }
            if (cp == '\r') continue;
            if (codepointCount == codepoints.Length) Array.Resize(ref codepoints, codepoints.Length * 2);
            codepoints[codepointCount++] = cp;
        }
    }

    void Layout(Vector2 box)
    {
        layoutCount++;
        DecodeIfChanged();
        if (glyphCodepoints.Length < codepointCount)
        {
            int n = Math.Max(codepointCount, glyphCodepoints.Length * 2);
            glyphCodepoints = new int[n];
            glyphPositions = new Vector2[n];
        }

        float size = fontSize;
        if (resizeTextForBestFit)
        {
            // the largest whole size that fits; sizes only shrink the block, so halve the range
            int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)), hi = Math.Max(lo, resizeTextMaxSize);
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Fits(mid, box)) lo = mid; else hi = mid - 1;
            }
            size = lo;
        }
        usedSize = size;
        Place(size, box, write: true);
    }

    // set while measuring when a word longer than the line had to be split
    bool splitWord;

    // a size fits when the block stays inside the box without splitting a word ("ACELERADO" / "R")
    bool Fits(float size, Vector2 box)
    {
        splitWord = false;
        var extent = Place(size, box, write: false);
        return !splitWord && extent.X <= box.X + 0.01f && extent.Y <= box.Y + 0.01f;
    }

    /// <summary>Places the glyphs at a size; returns the block's extent. With write off only measures.</summary>
    Vector2 Place(float size, Vector2 box, bool write)
    {
        var m = usedFont.metrics;
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap && box.X > 0f;
        float pitch = size * Font.LineHeight * lineSpacing;
        int h = (int)alignment % 3, v = (int)alignment / 3;

        // pass 1: line breaks; pass 2 (write): positions. Lines are kept as index ranges on the stack.
        int lineCount = 0;
        float widest = 0f;
        int placed = 0;
        int i = 0;
        // the vertical offset needs the line count first, so lines are measured before writing
        int totalLines = CountLines(size, box.X, wrap, m, out widest);
        float blockHeight = totalLines == 0 ? 0f : (totalLines - 1) * pitch + size;
        bool truncate = verticalOverflow == VerticalWrapMode.Truncate && box.Y > 0f;
        float top = v switch
        {
            0 => 0f,
            1 => (box.Y - blockHeight) * 0.5f,
            _ => box.Y - blockHeight,
        };

        while (i <= codepointCount && lineCount < totalLines)
        {
            int end = LineEnd(i, size, box.X, wrap, m, out float lineWidth, out int next);
            if (write)
            {
                float y = top + lineCount * pitch;
                bool visible = !truncate || y + size <= box.Y + 0.01f;
                float x = h switch
                {
                    0 => 0f,
                    1 => (box.X - lineWidth) * 0.5f,
                    _ => box.X - lineWidth,
                };
                for (int k = i; k < end; k++)
                {
                    int cp = codepoints[k];
                    if (visible && cp != ' ' && cp != '\t')
                    {
                        glyphCodepoints[placed] = cp;
                        glyphPositions[placed] = new Vector2(x, y);
                        placed++;
                    }
                    x += m.Advance(cp) * size;
                }
            }
            lineCount++;
            i = next;
        }
        if (write)
        {
            glyphCountField = placed;
            textExtent = new Vector2(widest, blockHeight);
        }
        return new Vector2(widest, blockHeight);
    }

    int CountLines(float size, float width, bool wrap, IGlyphMetrics m, out float widest)
    {
        widest = 0f;
        if (codepointCount == 0) return 0;
        int lines = 0, i = 0;
        while (i <= codepointCount)
        {
            LineEnd(i, size, width, wrap, m, out float w, out int next);
            widest = MathF.Max(widest, w);
            lines++;
            if (next > codepointCount) break;
            i = next;
        }
        return lines;
    }

    /// <summary>
    /// The end (exclusive) of the line that starts at <paramref name="start"/>, its drawn width and
    /// where the next line starts (past the break; beyond the text after the last line). Wrapping
    /// breaks after the last space that fits, or inside a word longer than the line.
    /// </summary>
    int LineEnd(int start, float size, float width, bool wrap, IGlyphMetrics m, out float lineWidth, out int next)
    {
        float x = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int k = start; k < codepointCount; k++)
        {
            int cp = codepoints[k];
            if (cp == '\n')
            {
                lineWidth = x;
                next = k + 1;
                return k;
            }
            float adv = m.Advance(cp) * size;
            if (wrap && cp != ' ' && x + adv > width + 0.01f && k > start)
            {
                if (lastSpace >= start)
                {
                    lineWidth = widthAtSpace;
                    next = lastSpace + 1;
                    return lastSpace;
                }
                splitWord = true;
                lineWidth = x;
                next = k;
                return k;
            }
            if (cp == ' ') { lastSpace = k; widthAtSpace = x; }
            x += adv;
        }
        lineWidth = x;
        next = codepointCount + 1;
        return codepointCount;
    }
}
