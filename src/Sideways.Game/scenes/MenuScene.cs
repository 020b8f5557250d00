namespace Sideways.Game.Scenes;

/// <summary>The main menu scene: its pages are panels built by <see cref="MenuBuilder"/>.</summary>
public static class MenuScene
{
    public static void Build() => MenuBuilder.Build();
}
