/*
 * Checks how DataFolder.Resolve picks a data folder and creates it on disk. Each row feeds in an
 * option, fake environment variables and a reported home folder, so the machine's real settings
 * play no part in the choice. The rows share a temporary root that is written as a placeholder and
 * filled in just before the call. A last test covers a folder that cannot be made.
 */
namespace Sideways.Engine.Tests;

public sealed class DataFolderTests : EngineTest
{
    readonly TempFolder root = new();

    public override void Dispose()
    {
        root.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Null stays null, meaning "not set", and text without the placeholder passes unchanged, so
    /// "~/games/sw" reaches Resolve with its tilde.
    /// </summary>
    string? Rooted(string? path) => path?.Replace("{root}", root.path);

    // option, XDG_DATA_HOME, HOME variable, home folder the system reports, expected folder
    public static TheoryData<string, string?, string?, string?, string?, string> Cases => new()
    {
        { "option wins", "{root}/opt", "{root}/xdg", null, "{root}/home", "{root}/opt" },
        { "option starting with ~", "~/games/sw", "{root}/xdg", null, "{root}/home", "{root}/home/games/sw" },
        { "blank option is no option", "  ", "{root}/xdg", null, "{root}/home", "{root}/xdg/sideways" },
        { "XDG_DATA_HOME", null, "{root}/xdg", null, "{root}/home", "{root}/xdg/sideways" },
        { "relative XDG_DATA_HOME is ignored", null, "rel/xdg", null, "{root}/home", "{root}/home/.local/share/sideways" },
        { "empty XDG_DATA_HOME is ignored", null, "", null, "{root}/home", "{root}/home/.local/share/sideways" },
        { "HOME when the system reports none", null, null, "{root}/env-home", null, "{root}/env-home/.local/share/sideways" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ChoosesAndCreatesTheFolder(string name, string? option, string? xdg, string? homeVariable, string? home, string expected)
    {
        var variables = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Rooted(xdg), ["HOME"] = Rooted(homeVariable) };

        string folder = DataFolder.Resolve(Rooted(option), v => variables.GetValueOrDefault(v), Rooted(home), windows: false);

        Assert.Equal(Path.GetFullPath(Rooted(expected)!), folder);
        Assert.True(Directory.Exists(folder), name);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AFolderThatCannotBeCreatedIsReportedNotThrown()
    {
        string blocked = Path.Combine(root.File("plain"), "data");

        string folder = DataFolder.Resolve(blocked);

        // The requested path still comes back, so the caller learns of the failure only through
        // the one warning that names it.
        Assert.Equal(blocked, folder);
        Assert.Contains(blocked, Assert.Single(log.Messages(LogLevel.Warning)));
    }
}
