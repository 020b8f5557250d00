namespace Sideways.Game;

/// <summary>The object tags by which the game's parts find each other.</summary>
public static class Tags
{
    public const string GameManager = "GameManager";
    public const string Car = "Car";
    public const string CarCollider = "CarCollider";
    public const string HUD = "HUD";
    public const string SpawnPoint = "SpawnPoint";
    public const string SkidMarks = "SkidMarks";
}
