namespace Sideways.Game.Scenes.Tracks;

public enum TimeOfDay { Morning, Noon, Evening, Night }

public enum Weather { Clear, Rain }

/// <summary>
/// What one track scene is made of, read from its configuration name ("DOCKS_2_REVERSED_NIGHT":
/// layout, direction, then time of day or rain; rain falls at noon).
/// </summary>
public sealed record TrackScene(string sceneName, string configName, string layoutName, TimeOfDay timeOfDay, Weather weather, bool reverse)
{
    /// <summary>The build number of the first track scene; the rest follow in the order of the map-name table.</summary>
    public const int FirstBuildIndex = 5;

    /// <summary>Reads a configuration name; null when it does not follow the pattern.</summary>
    public static TrackScene? FromConfig(string sceneName, string configName)
    {
        var parts = configName.Split('_');
        if (parts.Length != 4) return null;
        string layout = parts[0] + "_" + parts[1];
        bool reverse;
        switch (parts[2])
        {
            case "NORMAL": reverse = false; break;
            case "REVERSED": reverse = true; break;
            default: return null;
        }
        var (time, weather) = parts[3] switch
        {
            "MORNING" => (TimeOfDay.Morning, Weather.Clear),
            "NOON" => (TimeOfDay.Noon, Weather.Clear),
            "EVENING" => (TimeOfDay.Evening, Weather.Clear),
            "NIGHT" => (TimeOfDay.Night, Weather.Clear),
            "RAIN" => (TimeOfDay.Noon, Weather.Rain),
            _ => ((TimeOfDay?)null, Weather.Clear),
        };
        if (time == null || Array.IndexOf(TrackLayout.Names, layout) < 0) return null;
        return new TrackScene(sceneName, configName, layout, time.Value, weather, reverse);
    }

    /// <summary>Every track scene in the order of the map-name table.</summary>
    public static List<TrackScene> All()
    {
        var all = new List<TrackScene>();
        foreach (var name in TranslateMapName.GetAllSceneNames())
        {
            var scene = FromConfig(name, TranslateMapName.ToConfigName(name));
            if (scene != null) all.Add(scene);
            else Sideways.Engine.Debug.LogError($"Track scene '{name}': configuration '{TranslateMapName.ToConfigName(name)}' names no layout, time or direction.");
        }
        return all;
    }
}
