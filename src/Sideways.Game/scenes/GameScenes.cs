using Sideways.Engine;

namespace Sideways.Game.Scenes;

/// <summary>The game's scenes by name and build number.</summary>
public static class GameScenes
{
    public const string Splash = "splash";
    public const int MenuIndex = 1, LoadingScreenIndex = 2, LoadingTimedIndex = 3;
    public const string RenderTest = "render-test";

    /// <summary>Scenes for tests and tuning live above the game's own build numbers.</summary>
    public const int FirstToolScene = 100;

    /// <summary>Registers every scene the game can load. Safe to call once per engine reset.</summary>
    public static void RegisterAll()
    {
        SceneManager.Register(Splash, 0, StartupScenes.BuildSplash);
        SceneManager.Register(Startup.Loading.MenuScene, MenuIndex, MenuScene.Build);
        SceneManager.Register(Startup.LoadingScene.SceneName, LoadingScreenIndex, StartupScenes.BuildLoadingScreen);
        SceneManager.Register(Startup.Loading.SceneName, LoadingTimedIndex, StartupScenes.BuildTimedLoading);
        Tracks.TrackBuilder.RegisterAll();
        SceneManager.Register(RenderTest, FirstToolScene, RenderTestScene.Build);
        Sideways.Vehicle.ProvingGround.Register(FirstToolScene + 1);
        TestTrack.Register(FirstToolScene + 2);
        SceneManager.Register(Models.Cars.CarGallery.SceneName, FirstToolScene + 3, Models.Cars.CarGallery.Build);
        SceneManager.Register(Models.Sprites.PictureSheet.SceneName, FirstToolScene + 4, Models.Sprites.PictureSheet.Build);
    }
}
