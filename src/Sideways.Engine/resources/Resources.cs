using System.Text;

namespace Sideways.Engine;

/// <summary>A shipped data file: its text (UTF-8) and its bytes.</summary>
public sealed class TextAsset
{
    readonly byte[] data;
    string? textCache;

    public TextAsset(string name, byte[] data)
    {
        this.name = name;
        this.data = data;
    }

    public string name { get; }

    public byte[] bytes => data;

    public string text => textCache ??= DecodeUtf8(data);

    static string DecodeUtf8(byte[] b)
    {
        int start = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(b, start, b.Length - start);
    }
}

/// <summary>
/// The resource loader: shipped data files by path without extension (relative to the data folder
/// beside the program), and registries of named assets (sprites, sounds) and object templates.
/// A missing resource is an error that names what was asked for.
/// </summary>
public static class Resources
{
    static readonly Dictionary<(Type, string), object> assets = new();
    static readonly Dictionary<string, Func<GameObject>> templateBuilders = new();
    static readonly Dictionary<string, GameObject> templates = new();

    /// <summary>The folder that holds the shipped data files.</summary>
    public static string dataRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>The file of a resource path (extension left out), or null when there is none.</summary>
    public static string? FindFile(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
            return null;
        var full = Path.Combine(dataRoot, path.Replace('\\', '/'));
        var dir = Path.GetDirectoryName(full)!;
        var stem = Path.GetFileName(full);
        if (!Directory.Exists(dir)) return null;
        if (File.Exists(full)) return full;
        foreach (var f in Directory.EnumerateFiles(dir, stem + ".*").OrderBy(f => f, StringComparer.Ordinal))
            if (Path.GetFileNameWithoutExtension(f) == stem) return f;
        return null;
    }

    /// <summary>The data file at a path without extension; null (and a logged error) when it is missing.</summary>
    public static TextAsset? LoadText(string path)
    {
        if (TryGetAsset<TextAsset>(path, out var registered)) return registered;
        var file = FindFile(path);
        if (file == null)
        {
            Debug.LogError($"Resource not found: \"{path}\" (looked in {dataRoot})");
            return null;
        }
        return new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
    }

    /// <summary>Like <see cref="LoadText"/> but throws <see cref="FileNotFoundException"/> naming the path.</summary>
    public static TextAsset LoadTextOrThrow(string path) =>
        LoadText(path) ?? throw new FileNotFoundException($"resource \"{path}\" not found in {dataRoot}", path);

    /// <summary>Registers a named asset (a sprite, a clip, a text made at start-up).</summary>
    public static void Register<T>(string name, T asset) where T : class => assets[(typeof(T), name)] = asset;

    public static bool TryGetAsset<T>(string name, out T asset) where T : class
    {
        if (assets.TryGetValue((typeof(T), name), out var o)) { asset = (T)o; return true; }
        asset = null!;
        return false;
    }

    /// <summary>A registered asset, a template (for <see cref="GameObject"/>) or a data file (for <see cref="TextAsset"/>); null when missing.</summary>
    public static T? Load<T>(string name) where T : class
    {
        if (typeof(T) == typeof(GameObject)) return LoadTemplate(name) as T;
        if (typeof(T) == typeof(TextAsset)) return LoadText(name) as T;
        if (TryGetAsset<T>(name, out var a)) return a;
        Debug.LogError($"Resource not found: {typeof(T).Name} \"{name}\"");
        return null;
    }

    /// <summary>Every registered asset of a type whose name starts with a prefix.</summary>
    public static List<(string name, T asset)> LoadAll<T>(string prefix) where T : class
    {
        var found = new List<(string, T)>();
        foreach (var ((type, name), asset) in assets)
            if (type == typeof(T) && name.StartsWith(prefix, StringComparison.Ordinal)) found.Add((name, (T)asset));
        found.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return found;
    }

    /// <summary>Registers a template builder; it runs once, the first time the template is asked for.</summary>
    public static void RegisterTemplate(string name, Func<GameObject> builder)
    {
        templateBuilders[name] = builder;
        templates.Remove(name);
    }

    public static bool HasTemplate(string name) => templateBuilders.ContainsKey(name);

    public static IEnumerable<string> TemplateNames() => templateBuilders.Keys;

    /// <summary>The template of that name (built on first use), or null and a logged error.</summary>
    public static GameObject? LoadTemplate(string name)
    {
        if (templates.TryGetValue(name, out var t) && Object.IsAlive(t)) return t;
        if (!templateBuilders.TryGetValue(name, out var builder))
        {
            Debug.LogError($"Resource not found: template \"{name}\"");
            return null;
        }
        t = BuildTemplate(builder);
        t.name = name;
        templates[name] = t;
        return t;
    }

    /// <summary>Runs a builder so that every object it creates belongs to a template tree.</summary>
    public static GameObject BuildTemplate(Func<GameObject> builder) => TemplateBuild.Run(builder);

    /// <summary>Forgets every registration (tests).</summary>
    public static void Clear()
    {
        assets.Clear();
        templateBuilders.Clear();
        templates.Clear();
    }
}
