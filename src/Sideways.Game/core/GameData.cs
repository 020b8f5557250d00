using System.Globalization;
using System.Text.RegularExpressions;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The game data tables: bracketed sections of key=value lines, read one value at a time. Nothing is
/// cached; every lookup loads the table afresh, so it belongs in set-up code, never in a frame.
/// </summary>
public static class GameData
{
    /// <summary>The number format every table is written in ("." as the decimal point).</summary>
    public static readonly CultureInfo NumberFormat = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// The text value of <paramref name="parameter"/> in <paramref name="section"/> of the table at
    /// <paramref name="filePath"/>; the empty text when the section or key is missing or commented out.
    /// The key is matched as a whole word anywhere from the section head to the end of the file, so a
    /// key missing from its own section is taken from a later one. A missing table throws.
    /// </summary>
    public static string CarValueLookup(string parameter, string section, string filePath)
    {
        string text = Resources.LoadTextOrThrow(filePath).text;
        int head = text.IndexOf("[" + section + "]", StringComparison.Ordinal);
        if (head < 0) return "";
        string rest = text.Substring(head);

        // the key goes into the pattern as it stands: keys are plain words, and car names are trusted data
        var match = new Regex(@"\b" + parameter + @"\b").Match(rest);
        if (!match.Success) return "";
        int p = match.Index;

        int lineEnd = rest.IndexOf('\n', p);
        string line = lineEnd < 0 ? rest.Substring(p) : rest.Substring(p, lineEnd - p);
        int cut = line.IndexOf('#');
        if (cut < 0) cut = line.Length;

        // the two characters before the key show whether the line is commented out; a key standing
        // at the very start of the section head has fewer than two in front of it
        int start = Math.Max(0, p - 2);
        string segment = rest.Substring(start, p + cut - start);
        if (segment.Contains('#')) return "";
        int equals = segment.IndexOf('=');
        return equals < 0 ? "" : segment.Substring(equals + 1);
    }

    /// <summary>A decimal number, strictly: a missing or malformed value is a data error that names the entry.</summary>
    public static float ReadFloat(string parameter, string section, string filePath) =>
        ParseFloat(CarValueLookup(parameter, section, filePath), Where(parameter, section, filePath));

    /// <summary>A decimal number, leniently: a missing or malformed value reads as 0.</summary>
    public static float ReadFloatOrZero(string parameter, string section, string filePath) =>
        TryParseFloat(CarValueLookup(parameter, section, filePath), out float v) ? v : 0f;

    /// <summary>A whole number, strictly.</summary>
    public static int ReadInt(string parameter, string section, string filePath) =>
        ParseInt(CarValueLookup(parameter, section, filePath), Where(parameter, section, filePath));

    /// <summary>Three decimal numbers separated by single blanks (star requirements); further parts are ignored.</summary>
    public static List<float> ReadStarRequirements(string parameter, string section, string filePath) =>
        ParseThreeFloats(CarValueLookup(parameter, section, filePath), Where(parameter, section, filePath));

    public static bool TryParseFloat(string value, out float result) =>
        float.TryParse(value, NumberStyles.Float, NumberFormat, out result);

    public static float ParseFloat(string value, string where)
    {
        if (TryParseFloat(value, out float v)) return v;
        throw DataError(value, where, "a decimal number");
    }

    public static int ParseInt(string value, string where)
    {
        if (int.TryParse(value, NumberStyles.Integer, NumberFormat, out int v)) return v;
        throw DataError(value, where, "a whole number");
    }

    public static List<float> ParseThreeFloats(string value, string where)
    {
        string[] parts = value.Split(' ');
        if (parts.Length < 3) throw DataError(value, where, "three numbers separated by single blanks");
        var list = new List<float>(3);
        for (int i = 0; i < 3; i++)
        {
            if (!TryParseFloat(parts[i], out float v))
                throw DataError(value, where, "three numbers separated by single blanks");
            list.Add(v);
        }
        return list;
    }

    static string Where(string parameter, string section, string filePath) => $"\"{filePath}\" [{section}] {parameter}";

    static FormatException DataError(string value, string where, string expected)
    {
        string message = $"Game data {where}: \"{value}\" is not {expected}";
        Debug.LogError(message);
        return new FormatException(message);
    }
}
