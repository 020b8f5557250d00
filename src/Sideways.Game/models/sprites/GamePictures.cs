using System.Diagnostics;
using Sideways.Engine;
using Sideways.Game.Scenes.Tracks;
using Debug = Sideways.Engine.Debug;

namespace Sideways.Game.Models.Sprites;

/// <summary>
/// Draws every picture of the menus and registers it as a sprite by name, once at start-up:
/// a picture per track configuration ("TrackIcons/DOCKS_1_NORMAL_NOON", sprite named like the
/// configuration), an outline per layout ("TrackShapeIcons/DOCKS_1", sprite named like the layout,
/// which occurs inside each configuration name it serves), the championship badges, stars, the
/// stage bar's dots and lines, the end-of-career trophy and the icons.
/// </summary>
public static class GamePictures
{
    public const string TrackIconPrefix = "TrackIcons/";
    public const string TrackShapePrefix = "TrackShapeIcons/";
    public const string StarFull = "UI/star_full", StarEmpty = "UI/star_empty";
    public const string OpenDot = "UI/dot_open", ClosedDot = "UI/dot_closed", SelectedDot = "UI/dot_selected";
    public const string OpenLine = "UI/line_open", ClosedLine = "UI/line_closed";
    public const string EndGame = "UI/end_of_career";
    public const string CashIcon = "UI/icon_cash", LockIcon = "UI/icon_lock", CheckIcon = "UI/icon_check";
    public const string ArrowLeft = "UI/icon_arrow_left", ArrowRight = "UI/icon_arrow_right";
    public const string ArrowUp = "UI/icon_arrow_up", ArrowDown = "UI/icon_arrow_down";

    /// <summary>Every menu picture's resource name, in the order the picture sheet shows them.</summary>
    public static readonly string[] MenuPictureNames =
    {
        StarFull, StarEmpty, OpenDot, SelectedDot, ClosedDot, OpenLine, ClosedLine, EndGame,
        CashIcon, LockIcon, CheckIcon, ArrowLeft, ArrowRight, ArrowUp, ArrowDown,
    };

    /// <summary>Milliseconds the last <see cref="RegisterAll"/> took.</summary>
    public static double lastRegisterMilliseconds { get; private set; }

    /// <summary>
    /// Draws and registers everything; call it after each engine reset (later calls only redraw the
    /// outlines). A layout whose file is missing or broken logs an error and goes without an
    /// outline; its configurations still get their pictures.
    /// </summary>
    public static void RegisterAll()
    {
        var clock = Stopwatch.StartNew();
        // pictures made from code alone never change within a run: drawn once, registered again after each engine reset
        drawnFromCode ??= DrawFromCode();
        foreach (var (name, sprite) in drawnFromCode) Resources.Register(name, sprite);

        // outlines follow the layout files, so they are drawn from what the files say now
        foreach (var layoutName in TrackLayout.Names)
        {
            var layout = TrackLayout.Load(layoutName);
            if (layout == null) continue;
            var line = CentreLine.Build(layout, out var problem);
            if (line == null)
            {
                Debug.LogError($"Track outline '{layoutName}': {problem}");
                continue;
            }
            Resources.Register(TrackShapePrefix + layoutName, TrackOutlines.Draw(layoutName, line));
        }
        lastRegisterMilliseconds = clock.Elapsed.TotalMilliseconds;
    }

    static List<(string name, Sprite sprite)>? drawnFromCode;

    static List<(string, Sprite)> DrawFromCode()
    {
        var all = new List<(string, Sprite)>();
        var scenery = new Dictionary<(string, TimeOfDay, Weather), PixelCanvas>();
        foreach (var scene in TrackScene.All())
            all.Add((TrackIconPrefix + scene.configName, TrackPictures.Draw(scene, scenery)));
        for (int n = 1; n <= ChampionshipBadges.Count; n++)
            all.Add((Championship.BadgePrefix + n, ChampionshipBadges.Draw(n)));
        all.Add((StarFull, MenuPictures.Star(earned: true)));
        all.Add((StarEmpty, MenuPictures.Star(earned: false)));
        all.Add((OpenDot, MenuPictures.Dot("open")));
        all.Add((ClosedDot, MenuPictures.Dot("closed")));
        all.Add((SelectedDot, MenuPictures.Dot("selected")));
        all.Add((OpenLine, MenuPictures.Line(reached: true)));
        all.Add((ClosedLine, MenuPictures.Line(reached: false)));
        all.Add((EndGame, MenuPictures.Trophy()));
        all.Add((CashIcon, MenuPictures.CashIcon()));
        all.Add((LockIcon, MenuPictures.LockIcon()));
        all.Add((CheckIcon, MenuPictures.CheckIcon()));
        all.Add((ArrowLeft, MenuPictures.ArrowIcon(-1, 0, "icon_arrow_left")));
        all.Add((ArrowRight, MenuPictures.ArrowIcon(1, 0, "icon_arrow_right")));
        all.Add((ArrowUp, MenuPictures.ArrowIcon(0, -1, "icon_arrow_up")));
        all.Add((ArrowDown, MenuPictures.ArrowIcon(0, 1, "icon_arrow_down")));
        return all;
    }

    /// <summary>The registered track pictures in the order of the map-name table (for a screen's picture array).</summary>
    public static Sprite[] TrackIcons() => Collect(TrackIconPrefix, ConfigNames());

    /// <summary>The registered outlines, one per layout (for a screen's outline array).</summary>
    public static Sprite[] TrackShapeIcons() => Collect(TrackShapePrefix, TrackLayout.Names);

    /// <summary>A registered picture by resource name, or null (logged) when there is none.</summary>
    public static Sprite? Get(string name)
    {
        if (Resources.TryGetAsset<Sprite>(name, out var sprite)) return sprite;
        Debug.LogWarning($"Picture '{name}' is not registered; call GamePictures.RegisterAll at start-up.");
        return null;
    }

    static List<string> ConfigNames()
    {
        var names = new List<string>();
        foreach (var scene in TranslateMapName.GetAllSceneNames()) names.Add(TranslateMapName.ToConfigName(scene));
        return names;
    }

    static Sprite[] Collect(string prefix, IReadOnlyList<string> names)
    {
        var found = new List<Sprite>(names.Count);
        foreach (var name in names)
            if (Resources.TryGetAsset<Sprite>(prefix + name, out var sprite)) found.Add(sprite);
        return found.ToArray();
    }
}
