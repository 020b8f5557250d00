/*
 * Tests how championship lists are read from text and how career progress is stored and turned
 * into stars and unlocks. The parsing tests build a small list with Section and
 * SevenChampionships, hand it over as the table at Championship.FilePath, then call
 * GetAllChampionships. The progress tests use no table: they save through Championship's static
 * methods and read back, so the order of their calls is what they test, and several rely on the
 * store holding no progress at the start.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class ChampionshipTests : GameTest
{
    /// <summary>
    /// Values are derived from the slot number k, so a test can tell which slot a stage came from:
    /// slot 4 gets time 64, 5 laps and stars at 500, 1000 and 1500. The trailing 999 is a fourth
    /// number that the reader has to accept and drop.
    /// </summary>
    static string Section(int id, params string[] maps)
    {
        var lines = new List<string> { $"[Champ_{id}]", $"name=TID_CHAMP_{id}", $"description=TID_DESC_{id}" };
        for (int k = 0; k < maps.Length; k++)
        {
            lines.Add($"mapStageName_{k}={maps[k]}");
            // An empty slot gets its name line and nothing else, so the reader must not ask for
            // its time, laps or stars.
            if (maps[k] == "Null") continue;
            lines.Add($"stage_{k}_time={60 + k}");
            lines.Add($"stage_{k}_laps={k + 1}");
            lines.Add($"stage_{k}_starReq={100 * (k + 1)} {200 * (k + 1)} {300 * (k + 1)} 999");
        }
        return string.Join("\n", lines) + "\n";
    }

    /// <summary>
    /// Only championship 0 varies; 1 to 6 are valid filler that brings the list to the seven
    /// entries the tests expect.
    /// </summary>
    static void SevenChampionships(string first)
    {
        var text = first;
        for (int i = 1; i < 7; i++) text += Section(i, "A", "B", "Null", "Null", "Null", "Null", "Null", "Null");
        Table(Championship.FilePath, text);
    }

    [Fact]
    public void EmptySlotsCloseUp()
    {
        SevenChampionships(Section(0, "A", "B", "C", "Null", "E", "Null", "Null", "Null"));
        var all = Championship.GetAllChampionships();
        Assert.Equal(7, all.Count);
        var c = all[0];
        Assert.Equal("TID_CHAMP_0", c.championshipName);
        Assert.Equal("TID_DESC_0", c.championshipDesc);
        Assert.Equal(new[] { "A", "B", "C", "E" }, c.stagesMapIDs);
        // slot 4 became stage 3, with its own values
        Assert.Equal(64f, c.stagesTime[3]);
        Assert.Equal(5, c.stagesLaps[3]);
        Assert.Equal(new[] { 500f, 1000f, 1500f }, c.stagesStarReqs[3]);
        // Four stages remain after closing up, at three stars each.
        Assert.Equal(12, c.GetPossibleStars());
        Assert.Equal(6, all[6].id);
    }

    /// <summary>
    /// The entry must match the text from Section exactly, since Replace leaves the text undamaged
    /// when it finds nothing. Slot 1 holds 61, 2 and 200 400 600 999 by Section's formulas. One bad
    /// value in championship 0 must throw, although the other six are well formed.
    /// </summary>
    [Theory]
    [InlineData("stage_1_time=61", "stage_1_time=")]
    [InlineData("stage_1_laps=2", "stage_1_laps=2.5")]
    [InlineData("stage_1_starReq=200 400 600 999", "stage_1_starReq=200 400")]
    [InlineData("mapStageName_2=Null", "mapStageName_2=")]   // an empty slot must say Null
    public void MalformedStageFailsTheWholeList(string entry, string damaged)
    {
        SevenChampionships(Section(0, "A", "B", "Null", "Null", "Null", "Null", "Null", "Null").Replace(entry, damaged));
        Assert.Throws<FormatException>(() => Championship.GetAllChampionships());
    }

    [Fact]
    public void ShippedChampionshipsReadAndNameKnownTracks()
    {
        var all = Championship.GetAllChampionships();
        Assert.Equal(7, all.Count);
        var configs = TranslateMapName.GetAllSceneNames().Select(TranslateMapName.ToConfigName).ToHashSet();
        foreach (var c in all)
        {
            Assert.InRange(c.stagesMapIDs.Count, 1, 8);
            foreach (var map in c.stagesMapIDs) Assert.Contains(map, configs);
            // Star thresholds must rise strictly, so that a higher score can't skip or merge a
            // star.
            foreach (var req in c.stagesStarReqs) Assert.True(req[0] < req[1] && req[1] < req[2]);
        }
    }

    [Fact]
    public void ProgressOnlyRises()
    {
        // With nothing saved the result is -1, because 0 already means that the first one was
        // passed.
        Assert.Equal(-1, Championship.LoadLastPassedChampionship());
        Assert.Equal(-1, Championship.LoadLastPassedStage(0));

        Championship.SaveLastPassedStage(0, 4);
        // Replaying an earlier stage must not take back progress, so 2 after 4 is ignored, as is
        // the score 120 after 150.
        Championship.SaveLastPassedStage(0, 2);
        Assert.Equal(4, Championship.LoadLastPassedStage(0));

        Championship.SaveStageScore(0, 1, 150f);
        Championship.SaveStageScore(0, 1, 120f);
        Assert.Equal(150f, Championship.LoadStageScore(0, 1));
        // The key puts the stage before the championship; changing it would orphan saved scores.
        Assert.Equal(150f, SettingsStore.GetFloat("Stage_1_championship_0"));
    }

    [Fact]
    public void PassingANewChampionshipRaisesTheFlagOnce()
    {
        // Six is the last of the seven IDs, so this also wins the career.
        Championship.SaveLastPassedChampionship(6);
        Assert.Equal(6, SettingsStore.GetInt("LastPassedChampionship"));
        Assert.True(Championship.PopNewUnlockedChampionship());
        Assert.False(Championship.PopNewUnlockedChampionship());

        // passing an older one again changes nothing
        Championship.SaveLastPassedChampionship(3);
        Assert.Equal(6, Championship.LoadLastPassedChampionship());
        Assert.False(Championship.PopNewUnlockedChampionship());
        Assert.True(Championship.IsCareerWon());
    }

    [Fact]
    public void BadgesAreNumberedFromOne()
    {
        var badge = Sprite.Create(new Texture2D(4, 4));
        Resources.Register("Championships/ChampionshipsIcons/champ_badge_1", badge);
        // ID 0 maps to badge 1. ID 1 would need badge 2, which isn't registered, so the lookup
        // gives null.
        Assert.Same(badge, Championship.GetIcon(0));
        Assert.Null(Championship.GetIcon(1));
    }

    /// <summary>
    /// A threshold counts once it is equalled: 100 earns a star and 99.9 doesn't. Scores past the
    /// last one stay at three.
    /// </summary>
    [Theory]
    [InlineData(200f, 2)]
    [InlineData(99.9f, 0)]
    [InlineData(100f, 1)]
    [InlineData(5000f, 3)]
    public void StarsCountTheThresholdsReached(float score, int stars)
    {
        var c = new Championship { stagesStarReqs = { new List<float> { 100f, 200f, 300f } }, stagesMapIDs = { "A" } };
        Assert.Equal(stars, c.GetStarsFromScore(0, score));
    }

    [Fact]
    public void StarsAchievedAndUnlockRules()
    {
        var c = new Championship
        {
            id = 1,
            stagesMapIDs = { "A", "B", "C" },
            stagesStarReqs = { new() { 10f, 20f, 30f }, new() { 10f, 20f, 30f }, new() { 10f, 20f, 30f } },
        };
        Assert.True(c.IsStageOpen(0));
        Assert.False(c.IsStageOpen(1));
        Assert.False(c.CanUnlockNextChamp());

        // Passing stage 1 opens stage 2, one beyond the last passed. The scores 25 and 35 give 2 +
        // 3 stars, and stage 2 adds none without a score.
        Championship.SaveLastPassedStage(1, 1);
        Championship.SaveStageScore(1, 0, 25f);
        Championship.SaveStageScore(1, 1, 35f);
        Assert.Equal(5, c.GetStarsAchieved());
        Assert.True(c.IsStageOpen(2));
        Assert.False(c.CanUnlockNextChamp());

        Championship.SaveLastPassedStage(1, 2);
        Assert.True(c.CanUnlockNextChamp());

        // Finishing championship 1's stages doesn't open it: that depends on the last passed
        // championship, where ID 0 is open from the start and the others need the one before.
        Assert.True(Championship.IsChampionshipOpen(0));
        Assert.False(Championship.IsChampionshipOpen(1));
        Championship.SaveLastPassedChampionship(0);
        Assert.True(Championship.IsChampionshipOpen(1));
        Assert.False(Championship.IsChampionshipOpen(2));
    }
}
