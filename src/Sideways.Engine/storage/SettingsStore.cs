using System.Globalization;

namespace Sideways.Engine;

/// <summary>
/// The game's saved choices and progress: ints, floats and strings by key, kept in "settings.db" in
/// the data folder. Every change is written through at once in its own transaction, so a kill at any
/// moment keeps every change whose call returned. Reads come from a copy in memory and do not
/// allocate.
/// <para>
/// A value is returned only as the kind it was written as: reading a key with another getter (an int
/// key through <see cref="GetFloat"/>, say) gives that getter's default, logs one warning per key,
/// and leaves the value as it was; <see cref="HasKey"/> is still true. Setting a key with another
/// kind replaces the value and its kind.
/// </para>
/// <para>
/// No call throws: a missing file starts empty; a damaged or unreadable file is moved aside as
/// "settings.db.corrupt-&lt;UTC time&gt;" (keeping whatever values could still be read) and replaced by a
/// fresh one; a folder that cannot be written gives a store in memory only. Each case is logged.
/// Until <see cref="Open"/> is called, and after <see cref="Close"/>, the store is an empty one in
/// memory. Safe to call from any thread.
/// </para>
/// </summary>
public static class SettingsStore
{
    /// <summary>The name of the store's file in the data folder.</summary>
    public const string FileName = "settings.db";

    static readonly object gate = new();
    static readonly Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);
    static readonly HashSet<string> kindWarnings = new(StringComparer.Ordinal);
    static SettingsFile? file;
    // After a failed write the memory copy is ahead of the file, so unchanged values are written again.
    static bool fileBehind;

    /// <summary>True while changes go to a file (false for a store in memory).</summary>
    public static bool isPersistent
    {
        get { lock (gate) return file != null; }
    }

    /// <summary>The file changes go to, or null for a store in memory.</summary>
    public static string? filePath
    {
        get { lock (gate) return file?.path; }
    }

    /// <summary>Opens "settings.db" in <paramref name="directory"/> (creating both when missing) and reads it.</summary>
    public static void Open(string directory)
    {
        lock (gate)
        {
            CloseFile();
            values.Clear();
            kindWarnings.Clear();
            string path;
            try
            {
                Directory.CreateDirectory(directory);
                path = Path.Combine(Path.GetFullPath(directory), FileName);
            }
            catch (Exception e)
            {
                Debug.LogWarning($"Settings folder \"{directory}\" cannot be used ({SettingsRecovery.Reason(e)}); settings are kept in memory and will not be saved.");
                return;
            }
            file = SettingsRecovery.Open(path, values);
        }
    }

    /// <summary>Starts an empty store that lives in memory only (tests, or a run that must not touch saved data).</summary>
    public static void OpenInMemory()
    {
        lock (gate)
        {
            CloseFile();
            values.Clear();
            kindWarnings.Clear();
        }
    }

    /// <summary>Closes the file; the store is then empty and in memory until the next <see cref="Open"/>.</summary>
    public static void Close() => OpenInMemory();

    /// <summary>A copy of every key and value (tests compare whole stores).</summary>
    internal static Dictionary<string, SettingValue> Snapshot()
    {
        lock (gate) return new Dictionary<string, SettingValue>(values, StringComparer.Ordinal);
    }

    /// <summary>Nothing to do: every change is already written. Kept for callers that save at checkpoints.</summary>
    public static void Save() { }

    /// <summary>The int stored under <paramref name="key"/>, else <paramref name="defaultValue"/>. Does not allocate.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return TryGet(key, SettingKind.Int, out var v) ? v.intValue : defaultValue;
    }

    /// <summary>The float stored under <paramref name="key"/>, else <paramref name="defaultValue"/>. Does not allocate.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
            return TryGet(key, SettingKind.Float, out var v) ? v.floatValue : defaultValue;
    }

    /// <summary>The string stored under <paramref name="key"/>, else <paramref name="defaultValue"/>. Does not allocate.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return TryGet(key, SettingKind.String, out var v) ? v.text! : defaultValue;
    }

    /// <summary>True when any value, of any kind, is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key)
    {
        if (key is null) return false;
        lock (gate) return values.ContainsKey(key);
    }

    /// <summary>Stores an int and writes it to the file before returning.</summary>
    public static void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    /// <summary>Stores a float (bit for bit, NaN as NaN) and writes it to the file before returning.</summary>
    public static void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    /// <summary>Stores a string and writes it to the file before returning; null is stored as the empty string.</summary>
    public static void SetString(string key, string value) => Set(key, SettingValue.Of(value ?? ""));

    /// <summary>Removes the key and its value, if any, from memory and the file.</summary>
    public static void DeleteKey(string key)
    {
        if (!ValidKey(key)) return;
        lock (gate)
        {
            if (!values.Remove(key) && !fileBehind) return;
            WriteThrough(Change.Delete, key, default);
        }
    }

    /// <summary>Deletes every key, in one transaction: a kill leaves all of them or none.</summary>
    public static void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            kindWarnings.Clear();
            WriteThrough(Change.DeleteAll, "(every key)", default);
        }
    }

    static bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        if (key is null || !values.TryGetValue(key, out value))
        {
            value = default;
            return false;
        }
        if (value.kind == kind) return true;
        if (kindWarnings.Add(key))
            Debug.LogWarning($"Setting \"{key}\" holds {value} but was read as {Describe(kind)}; the caller's default is used.");
        return false;
    }

    static void Set(string key, SettingValue value)
    {
        if (!ValidKey(key)) return;
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.SameAs(value) && !fileBehind) return;
            values[key] = value;
            kindWarnings.Remove(key);
            WriteThrough(Change.Write, key, value);
        }
    }

    enum Change { Write, Delete, DeleteAll }

    static void WriteThrough(Change change, string key, in SettingValue value)
    {
        if (file == null) return;
        try
        {
            // After a failed write the file may miss any number of changes: rewrite it whole.
            if (fileBehind) file.ReplaceAll(values);
            else if (change == Change.Write) file.Write(key, value);
            else if (change == Change.Delete) file.Delete(key);
            else file.DeleteAll();
            fileBehind = false;
        }
        catch (Exception e)
        {
            // Whatever the file or the library throws, the game goes on with the memory copy.
            fileBehind = true;
            if (SettingsFile.IsCorrupt(e))
            {
                // The memory copy holds every value, so a fresh file loses nothing.
                string path = file.path;
                CloseFile();
                file = SettingsRecovery.Replace(path, values, SettingsRecovery.Reason(e));
            }
            else
            {
                Debug.LogError($"Setting \"{key}\" could not be saved ({SettingsRecovery.Reason(e)}); it is kept for this run and saved again at the next change.");
            }
        }
    }

    static bool ValidKey(string key)
    {
        if (key is not null) return true;
        Debug.LogError("A setting was written with a null key; ignored.");
        return false;
    }

    static void CloseFile()
    {
        try { file?.Dispose(); }
        catch (Exception e) { Debug.LogWarning($"Settings file \"{file?.path}\" did not close cleanly ({SettingsRecovery.Reason(e)})."); }
        file = null;
        fileBehind = false;
    }

    static string Describe(SettingKind kind) => kind.ToString().ToLower(CultureInfo.InvariantCulture);
}
