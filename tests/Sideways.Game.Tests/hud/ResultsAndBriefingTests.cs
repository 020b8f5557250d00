/*
 * Covers the two screens around a race: the briefing with its goals, and the results with score,
 * cash, time and stars. Goals are static on LevelManager, while score and timer are read from the
 * fixture's level, so both are set before the screen is filled. SetData fills the results and
 * restores the stars, and ShowEndReasonInsteadStars may then replace them. The briefing receives
 * its next step as a delegate, which lets a test catch the handover without running a counter.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class ResultsAndBriefingTests : GameTest
{
    /// <summary>
    /// With 90 of 120 seconds left, a drift score of 100 earns a bonus of 75, matching 100 * 90 /
    /// 120. Cash is three times the total, so 175 gives 525 $. Sandbox earns no bonus, and a run
    /// past the limit gets 0 rather than a negative one. The time shown is the time driven, not the
    /// time left.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Drift, 100f, 30f, "100", "75", "175", "525 $", "00:30")]
    [InlineData(GameMode.Sandbox, 100f, 30f, "100", "0", "100", "300 $", "00:30")]
    [InlineData(GameMode.Drift, 0f, 121f, "0", "0", "0", "0 $", "02:01")]
    public void TheResultsShowScoresBonusCashAndTime(GameMode mode, float score, float timer,
        string drift, string bonus, string total, string cash, string time)
    {
        LevelManager.timerGoal = 120f;
        var f = new HudFixture(mode);
        f.level.score = score;
        f.level.timer = timer;
        var stats = f.hud.endLevelStats!;
        stats.SetData(2.345f, 37.06f, 0f);
        Assert.Equal(drift, stats.driftScore!.text);
        Assert.Equal(bonus, stats.timeBonusScore!.text);
        Assert.Equal(total, stats.totalScore!.text);
        Assert.Equal(cash, stats.cashEarned!.text);
        Assert.Equal(time, stats.time!.text);
        // The three records are rounded to one decimal, which is kept even for zero.
        Assert.Equal("2.3", stats.longestDriftTxt!.text);
        Assert.Equal("37.1", stats.biggestDriftAngleTxt!.text);
        Assert.Equal("0.0", stats.topDriftSpeedTxt!.text);
    }

    /// <summary>
    /// A threshold counts as reached when the total equals it, so 200 earns the second star while
    /// 99.9 misses the first.
    /// </summary>
    [Theory]
    [InlineData(250f, 2)]
    [InlineData(200f, 2)]
    [InlineData(99.9f, 0)]
    [InlineData(300f, 3)]
    public void StarsFillUpToTheThresholdsTheTotalReaches(float total, int earned)
    {
        LevelManager.starsRequirements = new List<float> { 100f, 200f, 300f };
        var f = new HudFixture();
        var stats = f.hud.endLevelStats!;
        stats.CheckStars(total);
        Assert.Equal(earned, stats.starsEarned);
        for (int i = 0; i < 3; i++)
        {
            var star = stats.stars[i]!;
            Assert.Same(i < earned ? stats.fullStar : stats.emptyStar, star.sprite);
            // the decorations of a missed star are hidden
            Assert.Equal(i < earned, star.transform.GetChild(0).gameObject.activeSelf);
        }
    }

    [Fact]
    public void AnEarlyEndShowsItsReasonInsteadOfTheStarsAndTheNextLevelShowsStarsAgain()
    {
        var f = new HudFixture();
        f.level.score = 150f;
        var stats = f.hud.endLevelStats!;
        stats.SetData(1f, 2f, 3f);
        // Has to come after SetData, because SetData shows the stars again and hides the reason,
        // as the second call below demonstrates.
        stats.ShowEndReasonInsteadStars("Out of time!");
        Assert.All(stats.stars, s => Assert.False(s!.gameObject.activeSelf));
        Assert.True(stats.endReasonTxt!.gameObject.activeSelf);
        Assert.Equal("Out of time!", stats.endReasonTxt.text);
        Assert.Equal("150", stats.driftScore!.text); // the figures are still filled

        stats.SetData(1f, 2f, 3f);
        Assert.All(stats.stars, s => Assert.True(s!.gameObject.activeSelf));
        Assert.False(stats.endReasonTxt.gameObject.activeSelf);
    }

    [Fact]
    public void TheBriefingShowsTheGoalsAndOkHandsOverToTheCounter()
    {
        LevelManager.lapGoal = 4;
        LevelManager.timerGoal = 150f;
        LevelManager.starsRequirements = new List<float> { 150f, 12.5f, 3000f };
        var f = new HudFixture();
        var briefing = f.hud.briefingScreen!;
        Action? handedOver = null;
        Action finish = () => { };
        // Begin takes the step that follows the briefing and the callback to pass on to it.
        // Storing the argument shows when the handover happens and that the very same finish
        // delegate arrives.
        briefing.Begin(next => handedOver = next, finish);
        Assert.True(briefing.gameObject.activeSelf);
        Assert.Equal(LanguagePack.GetTranslatedString("TID_LAPS") + " 4", briefing.lapsReq!.text);
        Assert.Equal(LanguagePack.GetTranslatedString("TID_TIME_LIMIT") + " 02:30", briefing.timeLimitReq!.text);
        // Whole thresholds appear without decimals, while 12.5 keeps its fraction.
        Assert.Equal(new[] { "150", "12.5", "3000" }, briefing.starReqs.Select(t => t!.text));
        Assert.Null(handedOver);

        // The key is held and then released over several frames, so the test does not depend on
        // which of the two confirms the briefing.
        Input.SetKey(KeyCode.Return, true);
        Frames(2);
        Input.SetKey(KeyCode.Return, false);
        Frames(2);
        Assert.Same(finish, handedOver);
        Assert.False(briefing.gameObject.activeSelf);
    }

    [Fact]
    public void TheTrackOutlineIsTheFirstWhoseNameTheTrackCarries()
    {
        var f = new HudFixture();
        var briefing = f.hud.briefingScreen!;
        Sprite Named(string n)
        {
            var s = Sprite.Create(new Texture2D(2, 2));
            s.name = n;
            return s;
        }
        var docks = Named("DOCKS");
        var docks1 = Named("DOCKS_1");
        // Both DOCKS and DOCKS_1 occur in the track name used below, so array order decides and
        // the earlier, shorter name wins.
        briefing.trackShapes = new Sprite?[] { Named("AIRPORT"), docks, docks1 };
        briefing.ShowTrackShape("DOCKS_1_NORMAL_NOON");
        Assert.Same(docks, briefing.trackShape!.sprite);
        Assert.True(briefing.trackShape.enabled);
        briefing.ShowTrackShape("GARAGE_2_RAIN_NIGHT");
        // Without a match the image is switched off; otherwise the outline from the previous call
        // would stay on screen.
        Assert.False(briefing.trackShape.enabled);
    }
}
