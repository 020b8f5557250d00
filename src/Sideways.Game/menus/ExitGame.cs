using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Quits the game from a control.</summary>
public sealed class ExitGame : Component
{
    public void ExitApp()
    {
        Debug.Log("Quit from the menu.");
        EngineLoop.Quit();
    }
}
