namespace Sideways.Game.Tests;

/// <summary>The track scene names of the map-name table, as test data.</summary>
public static class TrackScenes
{
    public static IEnumerable<object[]> All()
    {
        foreach (var name in TranslateMapName.GetAllSceneNames()) yield return new object[] { name };
    }
}
