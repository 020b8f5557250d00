/*
 * Checks the pictures that GamePictures registers as sprite resources: track icons, layout
 * outlines, championship badges and menu pictures. The constructor registers them before each
 * test, and the tests then find them by a prefix plus a name. Picture and Outline throw when a
 * sprite is missing, while Exists lets a test skip a variant that a track doesn't have. The pixel
 * helpers at the end reduce textures to one number on a 0 to 1 scale, which the tests hold against
 * small thresholds.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Models.Sprites;
using Sideways.Game.Scenes.Tracks;

namespace Sideways.Game.Tests.Sprites;

public sealed class GamePicturesTests : GameTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so registration runs again before every one
    /// of them.
    /// </summary>
    public GamePicturesTests() => GamePictures.RegisterAll();

    static List<(string scene, string config)> Configurations()
    {
        var all = new List<(string, string)>();
        foreach (var scene in TranslateMapName.GetAllSceneNames()) all.Add((scene, TranslateMapName.ToConfigName(scene)));
        return all;
    }

    [Fact]
    public void Every_configuration_has_its_picture_and_the_outline_the_menus_would_pick()
    {
        var shapes = GamePictures.TrackShapeIcons();
        var icons = GamePictures.TrackIcons();
        Assert.Equal(Configurations().Count, icons.Length);
        foreach (var (scene, config) in Configurations())
        {
            // the screens look pictures up by exact name, outlines by the first name inside the configuration
            Assert.Single(icons, s => s.name == config);
            // The first shape whose name occurs in the configuration wins, so a layout name
            // contained in another has to come after the longer one in the icon list.
            Sprite? shape = null;
            foreach (var s in shapes)
                if (config.Contains(s.name, StringComparison.Ordinal))
                {
                    shape = s;
                    break;
                }
            Assert.True(shape != null, $"no outline for {config}");
            // The outline picked by name must also be the layout that the scene itself is built
            // on.
            Assert.Equal(TrackScene.FromConfig(scene, config)!.layoutName, shape!.name);
        }
        Assert.Empty(Logged(LogLevel.Error));
    }

    [Fact]
    public void Each_championship_shows_its_own_badge()
    {
        var badges = new Sprite[Championship.championshipsNumber];
        for (int id = 0; id < badges.Length; id++)
            badges[id] = Championship.GetIcon(id) ?? throw new Xunit.Sdk.XunitException($"no badge for championship {id}");
        // Starting b at a + 1 compares each pair once and never a badge with itself.
        for (int a = 0; a < badges.Length; a++)
            for (int b = a + 1; b < badges.Length; b++)
                Assert.True(MeanDifference(badges[a], badges[b]) > 0.05f, $"badges {a + 1} and {b + 1} look alike");
        // Valid IDs run from 0 to championshipsNumber - 1, and the first one past the end must
        // give null instead of throwing.
        Assert.Null(Championship.GetIcon(Championship.championshipsNumber));
    }

    [Fact]
    public void No_picture_is_blank()
    {
        // Full resource names are gathered from all four families. Badge resources are numbered
        // from 1, although GetIcon takes IDs from 0.
        var names = new List<string>(GamePictures.MenuPictureNames);
        foreach (var (_, config) in Configurations()) names.Add(GamePictures.TrackIconPrefix + config);
        foreach (var layout in TrackLayout.Names) names.Add(GamePictures.TrackShapePrefix + layout);
        for (int n = 1; n <= ChampionshipBadges.Count; n++) names.Add(Championship.BadgePrefix + n);

        var blank = new List<string>();
        foreach (var name in names)
        {
            Assert.True(Resources.TryGetAsset<Sprite>(name, out var sprite), $"{name} is not registered");
            // over black, so a picture of one flat colour or a fully transparent one both count as blank
            if (Variance(sprite.texture) < 0.002f) blank.Add(name);
        }
        Assert.Empty(blank);
    }

    [Theory]
    [InlineData("DOCKS_1")]
    [InlineData("AIRPORT_2")]
    [InlineData("GARAGE_1")]
    public void The_hour_and_the_weather_show_in_the_light(string layout)
    {
        // Noon is the reference and must exist, or Picture throws. The other variants are compared
        // only where they are registered. With a noon brightness of 0.5, night has to stay below
        // 0.3.
        float noon = MeanBrightness(Picture(layout + "_NORMAL_NOON"));
        if (Exists(layout + "_NORMAL_NIGHT")) Assert.True(MeanBrightness(Picture(layout + "_NORMAL_NIGHT")) < noon * 0.6f, "night is not darker");
        if (Exists(layout + "_NORMAL_RAIN")) Assert.True(MeanSaturation(Picture(layout + "_NORMAL_RAIN")) < MeanSaturation(Picture(layout + "_NORMAL_NOON")) * 0.8f, "rain is not greyer");
        if (Exists(layout + "_REVERSED_NOON"))
            Assert.True(MeanDifference(Picture(layout + "_NORMAL_NOON"), Picture(layout + "_REVERSED_NOON")) > 0.002f, "reversed looks the same");
    }

    [Fact]
    public void Configurations_never_share_a_picture()
    {
        var configs = Configurations();
        // The limit of 0.002 is an average of about half a step out of 255 per channel, so even a
        // small local difference between two pictures can be enough.
        for (int a = 0; a < configs.Count; a++)
            for (int b = a + 1; b < configs.Count; b++)
                Assert.True(MeanDifference(Picture(configs[a].config), Picture(configs[b].config)) > 0.002f,
                    $"{configs[a].config} and {configs[b].config} look the same");
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Outline_follows_the_centre_line(string layoutName)
    {
        var line = CentreLine.Build(TrackLayout.Load(layoutName)!, out _)!;
        var fit = TrackOutlines.FitOf(line);
        var texture = Outline(layoutName).texture;
        // The outline is drawn with the same fit that converts the points here, so each centre
        // line point must land on a nearly opaque pixel.
        foreach (var p in line.positions)
        {
            var px = fit.ToPixel(p);
            Assert.True(texture.GetPixel((int)px.X, (int)px.Y).a > 0.9f, $"{layoutName}: the line is missing at {p}");
        }
        // the pixel farthest from the line, and the picture's corners, stay clear
        Vector2 farthest = default;
        // Starts below any possible distance, so the first pixel that qualifies is taken.
        float best = -1f;
        // Each sampled pixel is measured against every point of the line, so sampling every fourth
        // pixel both ways cuts the work to a sixteenth.
        for (int y = 0; y < texture.height; y += 4)
            for (int x = 0; x < texture.width; x += 4)
            {
                float d = float.MaxValue;
                foreach (var p in line.positions) d = MathF.Min(d, Vector2.Distance(fit.ToPixel(p), new Vector2(x, y)));
                // d is the distance to the nearest line point. Pixels on the border are left out,
                // so the clear pixel found lies inside the picture; two corners are checked
                // separately below.
                if (d > best && x > 0 && y > 0 && x < texture.width - 4 && y < texture.height - 4)
                {
                    best = d;
                    farthest = new Vector2(x, y);
                }
            }
        Assert.True(best > 20f, $"{layoutName}: the line fills the whole picture");
        Assert.Equal(0f, texture.GetPixel((int)farthest.X, (int)farthest.Y).a);
        Assert.Equal(0f, texture.GetPixel(0, 0).a);
        Assert.Equal(0f, texture.GetPixel(texture.width - 1, texture.height - 1).a);
    }

    [Fact]
    public void A_broken_layout_file_costs_its_outline_only()
    {
        // The constructor has already registered every picture, so the resources must be emptied
        // first or the GARAGE_2 outline from that run would still be found. The broken table has
        // to be in place before RegisterAll reads the layouts.
        Resources.Clear();
        Resources.dataRoot = ShippedData;
        // The word "zero" stands where the point line needs a number, which makes this layout
        // unreadable.
        Table(TrackLayout.ResourceFolder + "GARAGE_2", "name GARAGE_2\npoint zero 0 0\n");
        GamePictures.RegisterAll();
        Assert.False(Resources.TryGetAsset<Sprite>(GamePictures.TrackShapePrefix + "GARAGE_2", out _));
        Assert.True(Resources.TryGetAsset<Sprite>(GamePictures.TrackShapePrefix + "GARAGE_1", out _));
        // The track icon must survive, because only the outline depends on the layout file being
        // readable.
        Assert.True(Resources.TryGetAsset<Sprite>(GamePictures.TrackIconPrefix + "GARAGE_2_NORMAL_NOON", out _));
        Assert.Contains(Logged(LogLevel.Error), m => m.Contains("GARAGE_2"));
    }

    [Fact]
    public void The_sheet_shows_every_picture()
    {
        SceneManager.Register(PictureSheet.SceneName, 99, PictureSheet.Build);
        SceneManager.LoadScene(PictureSheet.SceneName);
        Frames(2);
        int shown = 0;
        // Only images that carry a sprite count, so plain panels on the sheet don't disturb the
        // total.
        foreach (var image in Sideways.Engine.Object.FindObjectsOfType<Image>())
            if (image.sprite != null) shown++;
        // One image is expected for each configuration, outline, badge and menu picture, so a new
        // family of pictures on the sheet needs its own term here.
        int expected = Configurations().Count + TrackLayout.Names.Length + ChampionshipBadges.Count + GamePictures.MenuPictureNames.Length;
        Assert.Equal(expected, shown);
        Assert.Empty(Logged(LogLevel.Warning));
    }

    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        foreach (var name in TrackLayout.Names) data.Add(name);
        return data;
    }

    static bool Exists(string config) => Resources.TryGetAsset<Sprite>(GamePictures.TrackIconPrefix + config, out _);

    static Sprite Picture(string config) =>
        Resources.TryGetAsset<Sprite>(GamePictures.TrackIconPrefix + config, out var s) ? s : throw new Xunit.Sdk.XunitException($"no picture {config}");

    static Sprite Outline(string layout) =>
        Resources.TryGetAsset<Sprite>(GamePictures.TrackShapePrefix + layout, out var s) ? s : throw new Xunit.Sdk.XunitException($"no outline {layout}");

    /// <summary>
    /// Brightness from 0 to 1 as seen over black. Dividing by 255 twice scales both the colour and
    /// the alpha: white at alpha 128 gives about 0.5, and a fully transparent pixel gives 0
    /// whatever its colour.
    /// </summary>
    static float Luma(Color32 c) => (0.299f * c.r + 0.587f * c.g + 0.114f * c.b) * c.a / (255f * 255f);

    /// <summary>
    /// Mean of the squares minus the square of the mean. A picture half black and half white gives
    /// 0.5 - 0.25 = 0.25, and one flat colour gives about 0.
    /// </summary>
    static float Variance(Texture2D t)
    {
        var px = t.GetPixels32();
        double sum = 0, sumSq = 0;
        foreach (var c in px)
        {
            float v = Luma(c);
            sum += v;
            sumSq += v * v;
        }
        double mean = sum / px.Length;
        return (float)(sumSq / px.Length - mean * mean);
    }

    static float MeanBrightness(Sprite s)
    {
        double sum = 0;
        foreach (var c in s.texture.GetPixels32()) sum += Luma(c);
        return (float)(sum / s.texture.GetPixels32().Length);
    }

    /// <summary>
    /// Alpha is ignored here, so transparent pixels count with whatever colour they store.
    /// </summary>
    static float MeanSaturation(Sprite s)
    {
        double sum = 0;
        foreach (var c in s.texture.GetPixels32())
        {
            Color.RGBToHSV(c, out _, out float sat, out _);
            sum += sat;
        }
        return (float)(sum / s.texture.GetPixels32().Length);
    }

    /// <summary>
    /// Averages the absolute difference over four channels, alpha included, from 0 for equal
    /// pictures to 1. Pixels that differ only by a full 255 in red give 0.25. Both textures need
    /// the same pixel count, since they are compared index by index.
    /// </summary>
    static float MeanDifference(Sprite a, Sprite b)
    {
        var pa = a.texture.GetPixels32();
        var pb = b.texture.GetPixels32();
        Assert.Equal(pa.Length, pb.Length);
        double sum = 0;
        for (int i = 0; i < pa.Length; i++)
            sum += (Math.Abs(pa[i].r - pb[i].r) + Math.Abs(pa[i].g - pb[i].g) + Math.Abs(pa[i].b - pb[i].b) + Math.Abs(pa[i].a - pb[i].a)) / (4 * 255.0);
        return (float)(sum / pa.Length);
    }
}
