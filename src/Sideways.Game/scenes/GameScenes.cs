using Sideways.Engine;

namespace Sideways.Game.Scenes;

/// <summary>The game's scenes by name and build number.</summary>
public static class GameScenes
{
    public const string Splash = "splash";

    /// <summary>Registers every scene the game can load. Safe to call once per engine reset.</summary>
    public static void RegisterAll()
    {
        SceneManager.Register(Splash, 0, BuildSplash);
    }

    static void BuildSplash()
    {
        // The start-up sequence fills this scene in; until then it holds only its root object.
        new GameObject("Splash");
    }
}
