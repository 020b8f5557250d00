using Sideways.Engine;

namespace Sideways.Game.Scenes;

/// <summary>
/// What a headless or autopilot run reports at exit about the race it played: read from the level
/// manager and the wallet, with the last gameplay scene that was loaded.
/// </summary>
public static class RunReport
{
    /// <summary>The last gameplay scene played, or null when none was.</summary>
    public static string? lastGameplayScene { get; private set; }

    /// <summary>True once a gameplay level was played and has ended (its results are up).</summary>
    public static bool raceFinished
    {
        get
        {
            if (lastGameplayScene == null || SceneManager.GetActiveScene().name != lastGameplayScene) return false;
            var level = GameObject.FindWithTag(Tags.GameManager)?.GetComponent<LevelManager>();
            return level != null && level.gameEnded;
        }
    }

    /// <summary>True while a gameplay level runs with game time moving (not the briefing, the counter, a pause or the results).</summary>
    public static bool racing
    {
        get
        {
            if (lastGameplayScene == null || Time.timeScale == 0f) return false;
            var level = GameObject.FindWithTag(Tags.GameManager)?.GetComponent<LevelManager>();
            return level != null && !level.gameEnded && level.playerCar != null;
        }
    }

    /// <summary>Starts watching scene loads (call after every engine reset).</summary>
    public static void Track()
    {
        lastGameplayScene = null;
        SceneManager.sceneLoaded += (scene, _) =>
        {
            if (LevelManager.IsGameplayScene(scene.name)) lastGameplayScene = scene.name;
        };
    }

    /// <summary>The race fields of the RESULT line.</summary>
    public static void Fill(IDictionary<string, object?> result)
    {
        var owner = GameObject.FindWithTag(Tags.GameManager);
        var level = owner != null ? owner.GetComponent<LevelManager>() : null;
        var wallet = owner != null ? owner.GetComponent<GameManager>() : null;
        bool played = level != null && lastGameplayScene != null;
        bool ended = played && level!.gameEnded;
        result["mode"] = played ? level!.gameMode.ToString() : null;
        result["laps"] = played ? level!.lap : 0;
        result["lapGoal"] = played ? LevelManager.lapGoal : 0;
        result["score"] = played ? Round(level!.score) : 0;
        result["total"] = played ? Round(ended ? level!.lastTotal : level!.score + level.CalcTimeBonusScore()) : 0;
        result["cash"] = Round(wallet != null ? wallet.cash : SettingsStore.GetFloat(GameManager.CashKey, 0f));
        result["ended"] = ended;
        result["won"] = ended && level!.lastWon;
        result["reason"] = ended ? level!.lastEndReason : "";
    }

    static double Round(float v) => Math.Round(v, 2);
}
