using Sideways.Game.Models.Cars;
using Sideways.Game.Models.Sprites;
using Sideways.Game.Scenes;

namespace Sideways.Game.Startup;

/// <summary>Everything the game registers with the engine before its first frame.</summary>
public static class GameBoot
{
    /// <summary>Scenes, the start-up template, the car templates and the pictures (after every engine reset).</summary>
    public static void RegisterAll()
    {
        GameScenes.RegisterAll();
        ResourceList.Register();
        GameCars.RegisterAll();
        GamePictures.RegisterAll();
    }
}
