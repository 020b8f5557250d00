using System.Text;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Builds the binary language pack from its readable source: a UTF-8 table with one line per string
/// ID, columns separated by tabs: the ID, then the eight language sections in pack order. The first
/// line names the columns; blank lines and lines starting with "#" are skipped; inside a text "\t",
/// "\n" and "\\" stand for a tab, a line break and a backslash.
/// </summary>
public static class PackTexts
{
    public const int LanguageCount = 8;

    /// <summary>The sections in pack order, as the game chooses them from the device.</summary>
    public static readonly string[] LanguageNames =
    {
        "English", "German", "French", "Italian", "Spanish", "Turkish", "Portuguese", "Portuguese (Brazil)",
    };

    /// <summary>The command <c>pack-texts SOURCE OUT</c>: 0 when the pack was written, 1 (with a logged reason) when not.</summary>
    public static int Run(string source, string output)
    {
        try
        {
            var (ids, languages) = Parse(File.ReadAllText(source, Encoding.UTF8), source);
            using var buffer = new MemoryStream();
            LanguagePackWriter.Write(buffer, ids, languages);
            var dir = Path.GetDirectoryName(Path.GetFullPath(output));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(output, buffer.ToArray());
            Debug.Log($"pack-texts: {ids.Count} string IDs × {languages.Count} languages written to {output}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Debug.LogError("pack-texts: " + e.Message);
            return 1;
        }
    }

    /// <summary>Reads the source table; a malformed line is a <see cref="FormatException"/> naming it.</summary>
    public static (List<string> ids, List<LanguagePackWriter.Language> languages) Parse(string text, string sourceName = "source")
    {
        var ids = new List<string>();
        var columns = new List<string>[LanguageCount];
        for (int l = 0; l < LanguageCount; l++) columns[l] = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        bool headerSeen = false;
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string[] cells = line.Split('\t');
            if (!headerSeen)
            {
                headerSeen = true;
                if (cells.Length != LanguageCount + 1)
                    throw new FormatException($"{sourceName}:{n + 1}: the header must name the ID column and {LanguageCount} languages");
                continue;
            }
            if (cells.Length != LanguageCount + 1)
                throw new FormatException($"{sourceName}:{n + 1}: {cells.Length} columns, expected the ID and {LanguageCount} texts");
            string id = cells[0];
            if (id.Length == 0) throw new FormatException($"{sourceName}:{n + 1}: empty string ID");
            if (!seen.Add(id)) throw new FormatException($"{sourceName}:{n + 1}: string ID \"{id}\" appears twice");
            ids.Add(id);
            for (int l = 0; l < LanguageCount; l++) columns[l].Add(Unescape(cells[l + 1], sourceName, n + 1));
        }
        if (!headerSeen) throw new FormatException($"{sourceName}: no header line");

        var languages = new List<LanguagePackWriter.Language>(LanguageCount);
        for (int l = 0; l < LanguageCount; l++) languages.Add(new LanguagePackWriter.Language(LanguageNames[l], columns[l]));
        return (ids, languages);
    }

    static string Unescape(string cell, string sourceName, int lineNumber)
    {
        if (cell.IndexOf('\\') < 0) return cell;
        var sb = new StringBuilder(cell.Length);
        for (int i = 0; i < cell.Length; i++)
        {
            char c = cell[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= cell.Length) throw new FormatException($"{sourceName}:{lineNumber}: a text ends in a lone backslash");
            sb.Append(cell[i] switch
            {
                't' => '\t',
                'n' => '\n',
                '\\' => '\\',
                _ => throw new FormatException($"{sourceName}:{lineNumber}: unknown escape \\{cell[i]}"),
            });
        }
        return sb.ToString();
    }
}
