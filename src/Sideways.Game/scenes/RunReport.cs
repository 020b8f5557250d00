namespace Sideways.Game.Scenes;

/// <summary>
/// What a headless or autopilot run reports at exit about the race it played. The level loop
/// writes it as the race goes; the program prints it in its RESULT line.
/// </summary>
public static class RunReport
{
    /// <summary>The last gameplay scene played, or null when none was.</summary>
    public static string? lastGameplayScene;
    public static string? mode;
    public static int laps;
    public static int lapGoal;
    public static float score;
    public static float total;
    public static bool ended;
    public static bool won;
    public static string reason = "";

    /// <summary>Reads the wallet; set by the game manager once it exists.</summary>
    public static Func<float>? cash;

    /// <summary>Set when the autopilot has seen the results and the run may end.</summary>
    public static bool raceFinished;

    public static void Reset()
    {
        lastGameplayScene = null;
        mode = null;
        laps = lapGoal = 0;
        score = total = 0;
        ended = won = false;
        reason = "";
        cash = null;
        raceFinished = false;
    }
}
