using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Sideways.Engine.Raylib;

/// <summary>
/// The loaded faces of the interface's fonts. Each family is found through fontconfig
/// (<c>fc-match</c>) and loaded once into one large glyph atlas (scaled for every text size, with
/// mipmaps so small labels stay smooth), with the glyphs the game's languages need: ASCII,
/// Latin-1, Latin Extended-A (Turkish ĞğİıŞş and the Central European letters), "∞", "€" and a few
/// typographic signs. A face that cannot be found or loaded falls back to raylib's built-in font,
/// with one logged warning. Loading the face installs its real glyph widths into the engine's
/// <see cref="Font"/>, so labels lay themselves out again with them.
/// </summary>
internal static class FontLibrary
{
    /// <summary>Pixel height of a glyph in the atlas; text of any size is scaled from it.</summary>
    public const int AtlasSize = 64;

    static readonly Dictionary<Font, Face> loaded = new();
    static RlFont? builtIn;

    /// <summary>The codepoints loaded into every atlas.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);     // ASCII
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);     // Latin-1: °, ü, ç, ß …
        for (int c = 0x100; c <= 0x17F; c++) list.Add(c);   // Latin Extended-A: Ğ ğ İ ı Ş ş ő ł …
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c); // dashes, quotes, bullet, ellipsis
        list.AddRange(new[] { 0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E });
        return list.ToArray();
    }

    /// <summary>The raylib face for an engine font, loading it on first use (must run on the window's thread).</summary>
    public static Face Get(Font font)
    {
        CheckContext();
        if (loaded.TryGetValue(font, out var face)) return face;
        face = new Face(Load(font));
        loaded[font] = face;
        font.SetMetrics(face);
        return face;
    }

    static RlFont Load(Font font)
    {
        var path = FindFile(font.family, font.bold);
        if (path != null)
        {
            var cps = Codepoints();
            var f = LoadFontEx(path, AtlasSize, cps, cps.Length);
            if (IsFontValid(f) && f.Texture.Id != 0 && f.GlyphCount > 95)
            {
                GenTextureMipmaps(ref f.Texture);
                SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                return f;
            }
            Debug.LogWarning($"The font file {path} could not be loaded; using the built-in font (no accents, no ∞).");
        }
        else
        {
            Debug.LogWarning($"Font \"{font.family}\" not found on this system (install fonts-dejavu-core); using the built-in font.");
        }
        builtIn ??= GetFontDefault();
        return builtIn.Value;
    }

    /// <summary>The file fontconfig gives for a family, or a known install path; null when there is none.</summary>
    internal static string? FindFile(string family, bool bold)
    {
        string pattern = bold ? family + ":bold" : family;
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p != null)
            {
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(5000);
                // fontconfig answers with its closest match; only accept a file of the family asked for
                if (file.Length > 0 && File.Exists(file) &&
                    Path.GetFileName(file).Replace(" ", "").Contains(family.Replace(" ", ""), StringComparison.OrdinalIgnoreCase))
                    return file;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // no fontconfig: try the usual places below
        }
        string name = family.Replace(" ", "") + (bold ? "-Bold" : "") + ".ttf";
        foreach (var dir in new[] { "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu" })
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    // closing the window frees every GPU copy, this one too; the atlases went with the same context
    static readonly Texture2D contextProbe = new(1, 1, mipChain: false) { name = "font context probe" };

    /// <summary>Forgets the faces of a closed window, so the next use loads them into the current one.</summary>
    public static void CheckContext()
    {
        if (contextProbe.backendData is GpuTexture probe && probe.texture.Id == 0) ForgetAll();
        GpuTexture.Get(contextProbe);
    }

    /// <summary>
    /// Drops the faces of a window that was closed: their atlases went with its GL context, so only
    /// the glyph tables are freed; the next draw loads them again.
    /// </summary>
    public static unsafe void ForgetAll()
    {
        foreach (var face in loaded.Values)
        {
            var f = face.font;
            if (builtIn != null && f.Texture.Id == builtIn.Value.Texture.Id) continue;
            UnloadFontData(f.Glyphs, f.GlyphCount);
            MemFree(f.Recs);
        }
        loaded.Clear();
        builtIn = null;
    }

    public static void UnloadAll()
    {
        foreach (var face in loaded.Values)
            if (builtIn == null || face.font.Texture.Id != builtIn.Value.Texture.Id) UnloadFont(face.font);
        loaded.Clear();
        builtIn = null;
    }

    /// <summary>
    /// A loaded face: the raylib font, its glyph advances per unit of font size (the engine's
    /// layout reads them) and a codepoint-to-glyph table, so drawing a glyph costs one lookup
    /// rather than raylib's search through every glyph.
    /// </summary>
    internal sealed unsafe class Face : IGlyphMetrics
    {
        public readonly RlFont font;
        readonly Dictionary<int, int> indices = new();
        readonly Dictionary<int, float> advances = new();
        readonly int missingIndex;
        readonly float missingAdvance;

        public Face(RlFont f)
        {
            font = f;
            float size = f.BaseSize > 0 ? f.BaseSize : 10f;
            for (int i = 0; i < f.GlyphCount; i++)
            {
                var g = f.Glyphs[i];
                float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
                // the built-in font is drawn with a one-pixel gap per glyph
                if (f.BaseSize <= 10) adv += 1f;
                indices.TryAdd(g.Value, i);
                advances.TryAdd(g.Value, adv / size);
            }
            missingIndex = indices.TryGetValue('?', out var q) ? q : 0;
            missingAdvance = advances.TryGetValue('?', out var a) ? a : 0.5f;
        }

        public float Advance(int codepoint) => advances.TryGetValue(codepoint, out var a) ? a : missingAdvance;

        /// <summary>True when the face has a glyph of its own for the codepoint.</summary>
        public bool Has(int codepoint) => indices.ContainsKey(codepoint);

        /// <summary>Draws one glyph with the top-left corner of its cell at a point, <paramref name="size"/> high.</summary>
        public void Draw(int codepoint, Vector2 cellTopLeft, float size, Raylib_cs.Color tint)
        {
            int i = indices.TryGetValue(codepoint, out var found) ? found : missingIndex;
            if (font.GlyphCount == 0) return;
            float k = size / (font.BaseSize > 0 ? font.BaseSize : 10f);
            var g = font.Glyphs[i];
            var rec = font.Recs[i];
            float pad = font.GlyphPadding;
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
            var dst = new Rectangle(cellTopLeft.X + (g.OffsetX - pad) * k, cellTopLeft.Y + (g.OffsetY - pad) * k,
                src.Width * k, src.Height * k);
            DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
        }
    }
}
