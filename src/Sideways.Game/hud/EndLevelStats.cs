using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The results panel of the level-finish screen: filled once when the level ends with the scores,
/// the time bonus, the cash paid, the time driven, the level's three drift records and either the
/// stars earned or the reason the level ended early. Any label left empty is skipped, so the level
/// rules also run against a bare panel.
/// </summary>
public class EndLevelStats : Component
{
    public Image?[] stars = Array.Empty<Image?>();
    public Sprite? fullStar, emptyStar;
    public Text? totalScore, driftScore, timeBonusScore, cashEarned, time;
    // the records' labels carry "Txt": the record values themselves keep the plain names below
    public Text? longestDriftTxt, biggestDriftAngleTxt, topDriftSpeedTxt;
    public Text? endReasonTxt;

    /// <summary>The records last written, for whoever reads the results after the level.</summary>
    public float longestDrift { get; private set; }
    public float biggestDriftAngle { get; private set; }
    public float topDriftSpeed { get; private set; }

    /// <summary>The reason shown instead of the stars, or null when the stars are shown.</summary>
    public string? endReason { get; private set; }

    public int setDataCalls { get; private set; }

    /// <summary>Stars earned by the last <see cref="CheckStars"/>.</summary>
    public int starsEarned { get; private set; }

    LevelManager? levelManager;

    LevelManager? FindLevelManager()
    {
        if (!levelManager) levelManager = GameObject.FindWithTag(Tags.GameManager)?.GetComponent<LevelManager>();
        return levelManager;
    }

    /// <summary>Fills every figure and the stars from the level manager and the given records.</summary>
    public virtual void SetData(float longestDrift, float biggestDriftAngle, float topDriftSpeed)
    {
        this.longestDrift = longestDrift;
        this.biggestDriftAngle = biggestDriftAngle;
        this.topDriftSpeed = topDriftSpeed;
        setDataCalls++;

        Write(longestDriftTxt, longestDrift.ToString("F1", GameData.NumberFormat));
        Write(biggestDriftAngleTxt, biggestDriftAngle.ToString("F1", GameData.NumberFormat));
        Write(topDriftSpeedTxt, topDriftSpeed.ToString("F1", GameData.NumberFormat));

        var level = FindLevelManager();
        if (level == null) return;
        float score = level.score;
        float bonus = level.CalcTimeBonusScore();
        float total = score + bonus;
        Write(totalScore, Whole(total));
        Write(driftScore, Whole(score));
        Write(timeBonusScore, Whole(bonus));
        Write(time, Extensions.SecondsToTime(level.timer));
        Write(cashEarned, Whole(level.ScoreToCash(total)) + " $");
        foreach (var star in stars)
            if (star) star!.gameObject.SetActive(true);
        if (endReasonTxt) endReasonTxt!.gameObject.SetActive(false);
        CheckStars(total);
    }

    /// <summary>Full or empty star for each threshold the total reaches; an earned star shows its decorations.</summary>
    public void CheckStars(float totalLevelScore)
    {
        var thresholds = LevelManager.starsRequirements;
        starsEarned = 0;
        for (int i = 0; i < stars.Length && i < thresholds.Count; i++)
        {
            bool earned = thresholds[i] <= totalLevelScore;
            if (earned) starsEarned++;
            var star = stars[i];
            if (!star) continue;
            star!.sprite = earned ? fullStar : emptyStar;
            var children = star.transform;
            for (int c = 0; c < children.childCount; c++) children.GetChild(c).gameObject.SetActive(earned);
        }
    }

    /// <summary>Hides the stars and shows why the level ended early.</summary>
    public virtual void ShowEndReasonInsteadStars(string reason)
    {
        endReason = reason;
        foreach (var star in stars)
            if (star) star!.gameObject.SetActive(false);
        if (endReasonTxt)
        {
            endReasonTxt!.text = reason;
            endReasonTxt.gameObject.SetActive(true);
        }
    }

    // rounded as "F0" does, but a bonus a hair below zero reads 0, not "-0"
    static string Whole(float value) => HudNumbers.Rounded(value).ToString(GameData.NumberFormat);

    static void Write(Text? label, string value)
    {
        if (label) label!.text = value;
    }
}
