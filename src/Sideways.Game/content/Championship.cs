using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// One championship of the career: its name, description and stages, read from the "Championships"
/// table; and, as static operations, the saved career progress (last passed championship and stage,
/// best stage scores, the new-championship flag). Saved values only ever rise.
/// </summary>
public sealed class Championship
{
    public const string FilePath = "Championships";
    public const int championshipsNumber = 7;
    public const int championshipsStagesNumber = 8;
    public const string EmptyStage = "Null";
    public const string BadgePrefix = "Championships/ChampionshipsIcons/champ_badge_";

    const string LastPassedChampionshipKey = "LastPassedChampionship";
    const string LastPassedStageKey = "LastPassedStage";
    const string NewUnlockedKey = "Championship_New_Unlocked";

    public int id;
    public string championshipName = "";
    public string championshipDesc = "";
    public List<string> stagesMapIDs = new();
    public List<float> stagesTime = new();
    public List<int> stagesLaps = new();
    public List<List<float>> stagesStarReqs = new();

    public int stageCount => stagesMapIDs.Count;

    /// <summary>All seven definitions, built afresh from the table. A malformed value throws a data error.</summary>
    public static List<Championship> GetAllChampionships()
    {
        var all = new List<Championship>(championshipsNumber);
        for (int i = 0; i < championshipsNumber; i++) all.Add(Load(i));
        return all;
    }

    static Championship Load(int i)
    {
        string section = "Champ_" + i;
        var c = new Championship
        {
            id = i,
            championshipName = GameData.CarValueLookup("name", section, FilePath),
            championshipDesc = GameData.CarValueLookup("description", section, FilePath),
        };
        for (int k = 0; k < championshipsStagesNumber; k++)
        {
            string map = GameData.CarValueLookup("mapStageName_" + k, section, FilePath);
            // empty slots close up: later stages move down to keep the list dense
            if (map == EmptyStage) continue;
            c.stagesMapIDs.Add(map);
            c.stagesTime.Add(GameData.ReadFloat("stage_" + k + "_time", section, FilePath));
            c.stagesLaps.Add(GameData.ReadInt("stage_" + k + "_laps", section, FilePath));
            c.stagesStarReqs.Add(GameData.ReadStarRequirements("stage_" + k + "_starReq", section, FilePath));
        }
        return c;
    }

    /// <summary>The badge sprite of a championship (badge numbers start at 1), or null when there is none.</summary>
    public static Sprite? GetIcon(int id) =>
        Resources.TryGetAsset<Sprite>(BadgePrefix + (id + 1), out var sprite) ? sprite : null;

    public static int LoadLastPassedChampionship() => SettingsStore.GetInt(LastPassedChampionshipKey, -1);

    public static void SaveLastPassedChampionship(int id)
    {
        if (LoadLastPassedChampionship() >= id) return;
        MarkNewUnlockedChampionship();
        SettingsStore.SetInt(LastPassedChampionshipKey, id);
    }

    public static int LoadLastPassedStage(int championshipId) => SettingsStore.GetInt(LastPassedStageKey + championshipId, -1);

    public static void SaveLastPassedStage(int championshipId, int stage)
    {
        if (stage > LoadLastPassedStage(championshipId)) SettingsStore.SetInt(LastPassedStageKey + championshipId, stage);
    }

    static string StageScoreKey(int championshipId, int stage) => "Stage_" + stage + "_championship_" + championshipId;

    public static float LoadStageScore(int championshipId, int stage) => SettingsStore.GetFloat(StageScoreKey(championshipId, stage), 0f);

    public static void SaveStageScore(int championshipId, int stage, float newScore)
    {
        if (newScore > LoadStageScore(championshipId, stage)) SettingsStore.SetFloat(StageScoreKey(championshipId, stage), newScore);
    }

    public static void MarkNewUnlockedChampionship() => SettingsStore.SetInt(NewUnlockedKey, 1);

    /// <summary>Whether a championship was newly passed since the last call; the flag is cleared.</summary>
    public static bool PopNewUnlockedChampionship()
    {
        int value = SettingsStore.GetInt(NewUnlockedKey, 0);
        SettingsStore.SetInt(NewUnlockedKey, 0);
        return value > 0;
    }

    /// <summary>The last stage has been won, so the next championship may open.</summary>
    public bool CanUnlockNextChamp() => LoadLastPassedStage(id) + 1 >= stageCount;

    /// <summary>How many of the stage's thresholds the score reaches (0 to 3).</summary>
    public int GetStarsFromScore(int stage, float score)
    {
        int stars = 0;
        foreach (float threshold in stagesStarReqs[stage])
            if (threshold <= score) stars++;
        return stars;
    }

    public int GetStarsAchieved()
    {
        int stars = 0;
        for (int s = 0; s < stageCount; s++) stars += GetStarsFromScore(s, LoadStageScore(id, s));
        return stars;
    }

    public int GetPossibleStars() => 3 * stageCount;

    /// <summary>Championship <paramref name="c"/> can be entered: at most one past the last passed one.</summary>
    public static bool IsChampionshipOpen(int c) => c <= Math.Min(LoadLastPassedChampionship() + 1, championshipsNumber - 1);

    /// <summary>Stage <paramref name="s"/> of this championship can be raced: at most one past the last won one.</summary>
    public bool IsStageOpen(int s) => s <= Math.Min(LoadLastPassedStage(id) + 1, stageCount - 1);

    public static bool IsCareerWon() => LoadLastPassedChampionship() + 1 >= championshipsNumber;
}
