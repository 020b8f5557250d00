using System.Globalization;

namespace Sideways.Vehicle;

/// <summary>
/// A car's data table: UTF-8 text of "[section]" lines and key=value entries, "#" starting a
/// comment. Values run to the comment or line end and are trimmed. Reading a value that is
/// missing or malformed records an error that names the file, the section and the key, and
/// leaves the caller's value as it was.
/// </summary>
public sealed class CarDataTable
{
    readonly Dictionary<string, Dictionary<string, string>> sections = new(StringComparer.Ordinal);

    public CarDataTable(string filePath, string text)
    {
        this.filePath = filePath;
        Parse(text);
    }

    public string filePath { get; }

    /// <summary>Every problem found while reading, one line each.</summary>
    public List<string> errors { get; } = new();

    public bool HasSection(string section) => sections.ContainsKey(section);

    void Parse(string text)
    {
        Dictionary<string, string>? current = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            if (line[0] == '[' && line[^1] == ']')
            {
                var name = line[1..^1];
                if (!sections.TryGetValue(name, out current))
                    sections[name] = current = new Dictionary<string, string>(StringComparer.Ordinal);
                continue;
            }
            int eq = line.IndexOf('=');
            if (eq <= 0 || current is null) continue;
            current[line[..eq].Trim()] = line[(eq + 1)..].Trim();
        }
    }

    /// <summary>The text of a key, or null (and an error) when the section or key is missing.</summary>
    public string? Text(string section, string key)
    {
        if (!sections.TryGetValue(section, out var entries))
        {
            errors.Add($"{filePath}: section [{section}] is missing (key \"{key}\")");
            return null;
        }
        if (!entries.TryGetValue(key, out var value))
        {
            errors.Add($"{filePath}: [{section}] key \"{key}\" is missing");
            return null;
        }
        return value;
    }

    public void Read(string section, string key, ref float value)
    {
        var text = Text(section, key);
        if (text is null) return;
        if (TryParseFloat(text, out var f)) value = f;
        else Malformed(section, key, text, "a number");
    }

    public void Read(string section, string key, ref bool value)
    {
        var text = Text(section, key);
        if (text is null) return;
        if (text is "true" or "1") value = true;
        else if (text is "false" or "0") value = false;
        else Malformed(section, key, text, "true or false");
    }

    public void Read(string section, string key, ref float[] value)
    {
        var text = Text(section, key);
        if (text is null) return;
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!TryParseFloat(parts[i], out result[i]))
            {
                Malformed(section, key, text, "numbers separated by blanks");
                return;
            }
        }
        value = result;
    }

    static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    void Malformed(string section, string key, string text, string expected) =>
        errors.Add($"{filePath}: [{section}] key \"{key}\" has the malformed value \"{text}\" (expected {expected})");
}
