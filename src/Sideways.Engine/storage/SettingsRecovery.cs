using System.Globalization;

namespace Sideways.Engine;

/// <summary>
/// What the settings store does when its file cannot be used: a damaged file is kept aside for the
/// player (never deleted), the values it still gives are carried over, and a file that cannot be
/// written at all leaves the store in memory. Every outcome is logged.
/// </summary>
internal static class SettingsRecovery
{
    public const string CorruptSuffix = ".corrupt-";

    // SQLite's companion files; a stale write-ahead log left beside a fresh file would be replayed into it.
    static readonly string[] companions = { "-wal", "-shm", "-journal" };

    /// <summary>Opens the file at <paramref name="path"/> into <paramref name="values"/>; null means "stay in memory".</summary>
    public static SettingsFile? Open(string path, Dictionary<string, SettingValue> values)
    {
        bool existed = File.Exists(path);
        try
        {
            var file = SettingsFile.OpenForWriting(path, values, out int skipped);
            if (skipped > 0)
                Debug.LogWarning($"Settings file \"{path}\": {skipped} damaged entries were ignored; every other value was read.");
            return file;
        }
        catch (Exception e)
        {
            values.Clear();
            if (!existed)
            {
                Debug.LogWarning($"Settings file \"{path}\" cannot be created ({Reason(e)}); settings are kept in memory and will not be saved.");
                return null;
            }
            SettingsFile.Salvage(path, values);
            if (SettingsFile.IsTransient(e))
            {
                Debug.LogWarning($"Settings file \"{path}\" cannot be used now ({Reason(e)}); {values.Count} values were read from it, and changes are kept in memory and will not be saved in this run.");
                return null;
            }
            return Replace(path, values, Reason(e));
        }
    }

    /// <summary>
    /// Moves the unusable file at <paramref name="path"/> aside and starts a fresh one holding
    /// <paramref name="values"/>. Null when that fails too; the values then stay in memory.
    /// </summary>
    public static SettingsFile? Replace(string path, Dictionary<string, SettingValue> values, string reason)
    {
        string aside;
        try
        {
            aside = MoveAside(path);
        }
        catch (Exception e)
        {
            Debug.LogError($"Settings file \"{path}\" is unusable ({reason}) and cannot be moved aside ({Reason(e)}); settings are kept in memory and will not be saved.");
            return null;
        }

        string kept = values.Count > 0 ? $", keeping the {values.Count} values that could be read" : "";
        try
        {
            var fresh = SettingsFile.OpenForWriting(path, new Dictionary<string, SettingValue>(), out _);
            if (values.Count > 0) fresh.ReplaceAll(values);
            Debug.LogError($"Settings file \"{path}\" was unusable ({reason}); moved it aside as \"{Path.GetFileName(aside)}\" and started a fresh one{kept}.");
            return fresh;
        }
        catch (Exception e)
        {
            Debug.LogError($"Settings file \"{path}\" was unusable ({reason}); moved it aside as \"{Path.GetFileName(aside)}\", but a fresh one cannot be created ({Reason(e)}); settings are kept in memory and will not be saved.");
            return null;
        }
    }

    /// <summary>An exception's message fit to go inside a log line's parentheses.</summary>
    public static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');

    /// <returns>The path the damaged file now has.</returns>
    static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + CorruptSuffix + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + CorruptSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        File.Move(path, aside);
        foreach (string suffix in companions)
        {
            string companion = path + suffix;
            var info = new FileInfo(companion);
            if (!info.Exists) continue;
            // A log or journal with content belongs to the damaged file's last state and goes with
            // it; the shared-memory index and empty logs carry nothing.
            bool carriesData = suffix != "-shm" && info.Length > 0;
            try
            {
                if (carriesData) File.Move(companion, aside + suffix);
                else File.Delete(companion);
            }
            catch (Exception e) when (carriesData && e is IOException or UnauthorizedAccessException)
            {
                File.Delete(companion);
            }
        }
        return aside;
    }
}
