/*
 * Checks how Resources finds text, bytes and registered objects by a path without extension. The
 * constructor fills a temporary folder and points the static Resources.dataRoot at it; Dispose
 * puts the old root back and deletes the folder. Registered assets need no file.
 */
namespace Sideways.Engine.Tests.resources;

public class ResourcesTests : EngineTest
{
    readonly string root = Path.Combine(Path.GetTempPath(), "sideways-res-" + Guid.NewGuid().ToString("N"));
    readonly string savedRoot = Resources.dataRoot;

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "cars"));
        File.WriteAllText(Path.Combine(root, "Overall.txt"), "[Upgrades]\nEngine=0.1\n");
        File.WriteAllBytes(Path.Combine(root, "gameTexts.bytes"), new byte[] { 1, 2, 3 });
        // The leading byte order mark must not show up in the loaded text, which is expected to
        // start with "[body]".
        File.WriteAllText(Path.Combine(root, "cars", "Starter.txt"), "\uFEFF[body]\nweight=1200\n");
        Resources.dataRoot = root;
    }

    public override void Dispose()
    {
        // The root is static, so leaving it would point later users at a deleted folder.
        Resources.dataRoot = savedRoot;
        Directory.Delete(root, true);
        base.Dispose();
    }

    [Theory]
    [InlineData("Overall", "[Upgrades]\nEngine=0.1\n")]
    [InlineData("cars/Starter", "[body]\nweight=1200\n")]
    public void TextIsFoundByPathWithoutExtension(string path, string expected)
    {
        Assert.Equal(expected, Resources.LoadText(path)!.text);
    }

    [Fact]
    public void BytesComeBackUnchanged()
    {
        Assert.Equal(new byte[] { 1, 2, 3 }, Resources.Load<TextAsset>("gameTexts")!.bytes);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("cars/Missing")]
    [InlineData("../etc/passwd")]
    public void AMissingResourceIsAnErrorNamingThePath(string path)
    {
        // LoadText reports a missing path by null and a logged error, LoadTextOrThrow by an
        // exception; both name the path as asked.
        Assert.Null(Resources.LoadText(path));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains($"\"{path}\""));
        var e = Assert.Throws<FileNotFoundException>(() => Resources.LoadTextOrThrow(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void RegisteredAssetsAreFoundByTypeAndName()
    {
        var a = new object[] { 1 };
        Resources.Register("Championships/ChampionshipsIcons/champ_badge_0", a);
        Resources.Register("Championships/ChampionshipsIcons/champ_badge_1", new object[] { 2 });
        Assert.Same(a, Resources.Load<object[]>("Championships/ChampionshipsIcons/champ_badge_0"));
        // The type is part of the lookup: the name exists, but not as a string.
        Assert.Null(Resources.Load<string>("Championships/ChampionshipsIcons/champ_badge_0"));
        // LoadAll matches by leading path, here across a further folder level.
        Assert.Equal(2, Resources.LoadAll<object[]>("Championships/").Count);
    }
}
