namespace Sideways.Engine.Tests;

/// <summary>A fresh folder under the system's temporary folder, deleted with everything in it.</summary>
public sealed class TempFolder : IDisposable
{
    public string path { get; } = Path.Combine(Path.GetTempPath(), "sideways-tests-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(path);

    public string this[string relative] => Path.Combine(path, relative);

    /// <summary>Creates a regular file, so a folder "inside" it can never be created.</summary>
    public string File(string name, string contents = "not a folder")
    {
        string file = this[name];
        System.IO.File.WriteAllText(file, contents);
        return file;
    }

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
