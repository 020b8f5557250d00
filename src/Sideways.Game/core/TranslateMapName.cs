namespace Sideways.Game;

/// <summary>
/// The fixed pairing of each track scene with the configuration name under which its rules stand
/// in the quick-race table and by which championship stages name it. The order is the order of the
/// track selection screen.
/// </summary>
public static class TranslateMapName
{
    public const string Untranslatable = "can't translate";

    static readonly (string scene, string config)[] pairs =
    {
        ("Gameplay", "DOCKS_1_NORMAL_NOON"),
        ("Gameplay_rvsd", "DOCKS_1_REVERSED_NOON"),
        ("Gameplay_evening", "DOCKS_1_NORMAL_EVENING"),
        ("Gameplay_morning", "DOCKS_1_NORMAL_MORNING"),
        ("Gameplay_night", "DOCKS_1_NORMAL_NIGHT"),
        ("Gameplay_night_rvsd", "DOCKS_1_REVERSED_NIGHT"),
        ("Gameplay_rain", "DOCKS_1_NORMAL_RAIN"),
        ("Gameplay_rain_rvsd", "DOCKS_1_REVERSED_RAIN"),
        ("Gameplay 1", "AIRPORT_1_NORMAL_NOON"),
        ("Gameplay 1_rvsd", "AIRPORT_1_REVERSED_NOON"),
        ("Gameplay 1_evening", "AIRPORT_1_NORMAL_EVENING"),
        ("Gameplay 1_morning", "AIRPORT_1_NORMAL_MORNING"),
        ("Gameplay 1_night", "AIRPORT_1_NORMAL_NIGHT"),
        ("Gameplay 1_rain", "AIRPORT_1_NORMAL_RAIN"),
        ("Gameplay 1_rain_rvsd", "AIRPORT_1_REVERSED_RAIN"),
        ("Gameplay 2", "AIRPORT_2_NORMAL_NOON"),
        ("Gameplay 2_evening", "AIRPORT_2_NORMAL_EVENING"),
        ("Gameplay 2_morning", "AIRPORT_2_NORMAL_MORNING"),
        ("Gameplay 2_morning_rvsd", "AIRPORT_2_REVERSED_MORNING"),
        ("Gameplay 2_night", "AIRPORT_2_NORMAL_NIGHT"),
        ("Gameplay 2_night_rvsd", "AIRPORT_2_REVERSED_NIGHT"),
        ("Gameplay 2_rain", "AIRPORT_2_NORMAL_RAIN"),
        ("Gameplay 2_rain_rvsd", "AIRPORT_2_REVERSED_RAIN"),
        ("Gameplay 3", "GARAGE_1_NORMAL_NOON"),
        ("Gameplay 3_rvsd", "GARAGE_1_REVERSED_NOON"),
        ("Gameplay 6", "DOCKS_2_NORMAL_NOON"),
        ("Gameplay 6 evening", "DOCKS_2_NORMAL_EVENING"),
        ("Gameplay 6 morning", "DOCKS_2_NORMAL_MORNING"),
        ("Gameplay 6 morning_rvsd", "DOCKS_2_REVERSED_MORNING"),
        ("Gameplay 6 night", "DOCKS_2_NORMAL_NIGHT"),
        ("Gameplay 6 night_rvsd", "DOCKS_2_REVERSED_NIGHT"),
        ("Gameplay 6 rain", "DOCKS_2_NORMAL_RAIN"),
        ("Gameplay 6 rain_rvsd", "DOCKS_2_REVERSED_RAIN"),
        ("Gameplay 7", "GARAGE_2_NORMAL_NOON"),
        ("Gameplay 7_rvsd", "GARAGE_2_REVERSED_NOON"),
    };

    /// <summary>Scene name → configuration name, in table order.</summary>
    public static readonly Dictionary<string, string> mapNames = BuildMap();

    static Dictionary<string, string> BuildMap()
    {
        var map = new Dictionary<string, string>(pairs.Length, StringComparer.Ordinal);
        foreach (var (scene, config) in pairs) map.Add(scene, config);
        return map;
    }

    /// <summary>The configuration name of a track scene, or "can't translate".</summary>
    public static string ToConfigName(string sceneName) =>
        sceneName != null && mapNames.TryGetValue(sceneName, out var config) ? config : Untranslatable;

    /// <summary>The scene of the first pair, in table order, with this configuration name, or "can't translate".</summary>
    public static string ToSceneName(string configName)
    {
        foreach (var (scene, config) in pairs)
            if (string.Equals(config, configName, StringComparison.Ordinal)) return scene;
        return Untranslatable;
    }

    /// <summary>Every track scene name in table order.</summary>
    public static List<string> GetAllSceneNames()
    {
        var names = new List<string>(pairs.Length);
        foreach (var (scene, _) in pairs) names.Add(scene);
        return names;
    }
}
