/*
 * Turns race events into stored progress values. A mechanic wraps one StatGameplay in a small
 * private rule object and adds the rule's methods to the bus delegates, which then keep that
 * object alive. Rules that span several events hold their working value in the statistic's
 * tmpAccumulator, and results go through progress, whose setter also saves a career statistic.
 * Initialize has to run first, because a mechanic that finds no event bus hooks nothing.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Statistics and the rules that keep them: a rule hooks one statistic to the drift events of the
/// bus. The career statistic 0 is the longest banked drift ever; the level manager makes three
/// unsaved records per level with the same rules. Handlers stay subscribed for the whole run.
/// </summary>
public static class Statistics
{
    public delegate void StatMechanicDel(StatGameplay stat, object? param);

    public const int statNum = 1;
    const string DescriptionPrefix = "TID_STAT_";
    const float SecondsPerMinute = 60f;
    const float KilometresPerHourPerMetrePerSecond = 3.6f;
    const float MaxCountedDriftAngle = 90f;

    public static List<StatGameplay> statsGameplay = new();
    public static EventManager? eventManager;
    public static LevelManager? levelManager;

    /// <summary>
    /// Run once per bus: another call would add a further rule beside the one already subscribed.
    /// The language pack must be loaded by then, since the description is translated here;
    /// GameManager does that in Awake and calls this from Start.
    /// </summary>
    public static void Initialize(EventManager events, LevelManager level)
    {
        eventManager = events;
        levelManager = level;
        statsGameplay = new List<StatGameplay>(statNum);
        // The id must be set before LoadProgress, which builds the store keys from it, here
        // "statGameplay_0" and "statGameplay_acc_0".
        var longest = new StatGameplay(true) { id = 0, description = LanguagePack.GetTranslatedString(DescriptionPrefix + 0) };
        longest.LoadProgress();
        statsGameplay.Add(longest);
        AssignLongestDriftMechanic(longest);
    }

    /// <summary>Reads the career statistics from the store again (after a data wipe).</summary>
    public static void ReloadCareer()
    {
        // Reloads into the same objects, so the subscribed rules stay attached; a key missing from
        // the store reads as 0.
        foreach (var stat in statsGameplay) stat.LoadProgress();
    }

    public static void AssignMechanic(StatGameplay stat, StatMechanicDel mechanic, object? param) => mechanic(stat, param);

    public static void AssignLongestDriftMechanic(StatGameplay stat) => AssignMechanic(stat, LongestDriftMechanic, null);
    public static void AssignTopDriftSpeed(StatGameplay stat) => AssignMechanic(stat, TopDriftSpeed, null);
    public static void AssignBiggestDriftAngle(StatGameplay stat) => AssignMechanic(stat, BiggestDriftAngle, null);

    /// <summary>
    /// Give a statistic only one rule that uses tmpAccumulator: here it holds a start time, in the
    /// peak rules a maximum, and the two would overwrite each other.
    /// </summary>
    public static void LongestDriftMechanic(StatGameplay stat, object? param)
    {
        if (!eventManager) return;
        var rule = new LongestDrift(stat);
        eventManager!.onCarDriftStart += rule.OnStart;
        eventManager.onCarDriftEnd += rule.OnEnd;
    }

    public static void TopDriftSpeed(StatGameplay stat, object? param)
    {
        if (!eventManager) return;
        var rule = new PeakDuringDrift(stat, SampleSpeed);
        eventManager!.onCarDriftUpdate += rule.OnUpdate;
        eventManager.onCarDriftEnd += rule.OnEnd;
    }

    public static void BiggestDriftAngle(StatGameplay stat, object? param)
    {
        if (!eventManager) return;
        var rule = new PeakDuringDrift(stat, SampleAngle);
        eventManager!.onCarDriftUpdate += rule.OnUpdate;
        eventManager.onCarDriftEnd += rule.OnEnd;
    }

    /// <summary>Counts minutes of play from the game-time event.</summary>
    public static void TimePlayedMechanic(StatGameplay stat, object? param)
    {
        if (!eventManager) return;
        eventManager!.onGameTimeUpdate += new TimePlayed(stat).OnTime;
    }

    public static void LevelPlayedMechanic(StatGameplay stat, object? param)
    {
        if (!eventManager) return;
        // One counter sits on both lists, so a win and a loss each add 1.
        var rule = new Counter(stat);
        eventManager!.onGameWon += rule.Count;
        eventManager.onGameLost += rule.Count;
    }

    public static void LevelWonMechanic(StatGameplay stat, object? param)
    {
        if (!eventManager) return;
        eventManager!.onGameWon += new Counter(stat).Count;
    }

    /// <summary>
    /// Speed records are therefore in km/h: 10 m/s is sampled as 36.
    /// </summary>
    static float SampleSpeed(MobileCarController car) => car.SpeedMetresPerSecond * KilometresPerHourPerMetrePerSecond;

    // sideways beyond 90 degrees is a spin, not a drift angle worth keeping
    static float SampleAngle(MobileCarController car)
    {
        var body = car.body;
        float angle = body != null ? MobileCarController.HeadingAngle(car.transform.forward, body.velocity) : 0f;
        // An angle over the limit counts as 0 instead of being clamped, so 120 leaves the peak
        // alone while exactly 90 can still raise it.
        return angle > MaxCountedDriftAngle ? 0f : angle;
    }

    sealed class LongestDrift
    {
        readonly StatGameplay stat;
        public LongestDrift(StatGameplay stat) => this.stat = stat;

        public void OnStart(MobileCarController car) => stat.tmpAccumulator = Time.timeSinceLevelLoad;

        public void OnEnd(MobileCarController car, bool isSuccessful)
        {
            if (isSuccessful)
            {
                float duration = Time.timeSinceLevelLoad - stat.tmpAccumulator;
                // Only a strictly longer drift is written, which avoids a save for a tie. Started
                // at 12 and banked at 15.5, a drift lasts 3.5 and replaces a record of 3.
                if (duration > stat.progress) stat.progress = duration;
            }
            stat.tmpAccumulator = 0f;
        }
    }

    sealed class PeakDuringDrift
    {
        readonly StatGameplay stat;
        readonly Func<MobileCarController, float> sample;

        public PeakDuringDrift(StatGameplay stat, Func<MobileCarController, float> sample)
        {
            this.stat = stat;
            this.sample = sample;
        }

        /// <summary>
        /// The event's driftVal is not used; the value comes from the sampler, and a missing car
        /// counts as 0.
        /// </summary>
        public void OnUpdate(MobileCarController car, float driftVal)
        {
            float v = car ? sample(car) : 0f;
            if (v > stat.tmpAccumulator) stat.tmpAccumulator = v;
        }

        public void OnEnd(MobileCarController car, bool isSuccessful)
        {
            if (!isSuccessful)
            {
                // A failed drift must not leave its peak behind, or the next banked drift would
                // claim it.
                stat.tmpAccumulator = 0f;
                return;
            }
            // the peak is kept after a banked drift: the record can only rise with it
            if (stat.tmpAccumulator > stat.progress) stat.progress = stat.tmpAccumulator;
        }
    }

    sealed class TimePlayed
    {
        readonly StatGameplay stat;
        public TimePlayed(StatGameplay stat) => this.stat = stat;

        public void OnTime(float time)
        {
            stat.tmpAccumulator += time;
            // A minute is counted only once the sum exceeds 60, and the sum then restarts from
            // zero; at exactly 60 it waits for the next event.
            if (stat.tmpAccumulator <= SecondsPerMinute) return;
            stat.tmpAccumulator = 0f;
            stat.progress += 1f;
        }
    }

    sealed class Counter
    {
        readonly StatGameplay stat;
        public Counter(StatGameplay stat) => this.stat = stat;
        public void Count() => stat.progress += 1f;
    }
}
