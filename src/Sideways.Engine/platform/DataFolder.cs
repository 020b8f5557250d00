namespace Sideways.Engine;

/// <summary>Where the settings store and the log live.</summary>
public static class DataFolder
{
    /// <summary>The folder's name under the user's data home.</summary>
    public const string AppFolderName = "sideways";

    /// <summary>
    /// The folder for this run: <paramref name="dataDirOption"/> (the "--data-dir" value) when given,
    /// else $XDG_DATA_HOME/sideways, else ~/.local/share/sideways (on Windows the local application
    /// data folder). The folder is created when missing; when that fails a warning is logged and the
    /// path is still returned (the store then keeps its values in memory). Never throws.
    /// </summary>
    public static string Resolve(string? dataDirOption) =>
        Resolve(dataDirOption, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), OperatingSystem.IsWindows());

    internal static string Resolve(string? dataDirOption, Func<string, string?> environment, string? home, bool windows)
    {
        string folder = Choose(dataDirOption, environment, home, windows);
        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning($"Data folder \"{folder}\" cannot be created ({e.Message}); nothing will be saved in this run.");
        }
        return folder;
    }

    static string Choose(string? dataDirOption, Func<string, string?> environment, string? home, bool windows)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return ExpandHome(dataDirOption, home);

        if (windows)
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (local.Length > 0) return Path.Combine(local, "Sideways");
        }

        // The base directory rules ignore a relative XDG_DATA_HOME.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);

        if (string.IsNullOrEmpty(home)) home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            // No home at all (a bare service account): the temporary folder still lets the game run.
            return Path.Combine(Path.GetTempPath(), AppFolderName);
        }
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    // A shell expands "~/x" itself, but not inside "--data-dir=~/x" or a launcher's arguments.
    static string ExpandHome(string path, string? home)
    {
        if (string.IsNullOrEmpty(home)) return path;
        if (path == "~") return home;
        if (path.StartsWith("~/", StringComparison.Ordinal)) return Path.Combine(home, path[2..]);
        return path;
    }
}
