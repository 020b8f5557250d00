namespace Sideways.Engine;

/// <summary>Widths of a font's glyphs, as fractions of the font size.</summary>
public interface IGlyphMetrics
{
    /// <summary>The horizontal advance of a codepoint (including the gap to the next glyph), per unit of font size.</summary>
    float Advance(int codepoint);
}

/// <summary>
/// A typeface for <see cref="Text"/>: a family name (found by the drawing backend among the system
/// fonts) and a weight. Until the backend has loaded the real face, text is laid out with estimated
/// widths, so layout also works headless; loading the face replaces them and every label lays itself
/// out again.
/// </summary>
public sealed class Font
{
    static Font? defaultFontField, defaultBoldField;

    public Font(string family, bool bold = false)
    {
        this.family = family;
        this.bold = bold;
    }

    /// <summary>The interface's font: DejaVu Sans.</summary>
    public static Font defaultFont => defaultFontField ??= new Font("DejaVu Sans");

    public static Font defaultBold => defaultBoldField ??= new Font("DejaVu Sans", bold: true);

    public string family { get; }
    public bool bold { get; }

    /// <summary>Grows whenever the glyph widths change; labels compare it to know when to lay out again.</summary>
    public int version { get; private set; }

    public IGlyphMetrics metrics { get; private set; } = EstimatedMetrics.instance;

    /// <summary>Installs the measured widths of the loaded face (the drawing backend calls this once).</summary>
    public void SetMetrics(IGlyphMetrics measured)
    {
        metrics = measured;
        version++;
    }

    /// <summary>The line pitch per unit of font size.</summary>
    public const float LineHeight = 1.15f;

    /// <summary>Stand-in widths close to a sans-serif face's, for layout before (or without) a window.</summary>
    sealed class EstimatedMetrics : IGlyphMetrics
    {
        public static readonly EstimatedMetrics instance = new();

        public float Advance(int cp) => cp switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' => 0.28f,
            'm' or 'w' or 'M' or 'W' => 0.86f,
            >= 'A' and <= 'Z' => 0.68f,
            >= '0' and <= '9' => 0.64f,
            _ => 0.58f,
        };
    }
}
