namespace Sideways.Game;

/// <summary>How a level ends: <c>Drift</c> by its lap goal and time limit, <c>Sandbox</c> never by either.</summary>
public enum GameMode
{
    Drift = 0,
    Sandbox = 1,
}
