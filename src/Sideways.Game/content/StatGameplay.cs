using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A statistic: a progress value kept up to date by a rule listening to the event bus. Career
/// statistics save through their properties; per-level records are made with saving off.
/// </summary>
public sealed class StatGameplay
{
    public const string ProgressKeyPrefix = "statGameplay_";
    public const string AccumulatorKeyPrefix = "statGameplay_acc_";

    public bool saveToPrefs = true;
    public int id;
    public string? description;
    float progressValue;
    float accumulatorValue;

    /// <summary>Scratch value of the rule (a start time or a running peak); never saved.</summary>
    public float tmpAccumulator;

    public StatGameplay(bool shouldSaveToPrefs) => saveToPrefs = shouldSaveToPrefs;

    public float progress
    {
        get => progressValue;
        set
        {
            progressValue = value;
            SaveProgress();
        }
    }

    public float accumulator
    {
        get => accumulatorValue;
        set
        {
            accumulatorValue = value;
            SaveProgress();
        }
    }

    public void SaveProgress()
    {
        if (!saveToPrefs) return;
        SettingsStore.SetFloat(ProgressKeyPrefix + id, progressValue);
        SettingsStore.SetFloat(AccumulatorKeyPrefix + id, accumulatorValue);
    }

    public void LoadProgress()
    {
        if (!saveToPrefs) return;
        // read both first: each property write saves both keys
        float savedProgress = SettingsStore.GetFloat(ProgressKeyPrefix + id, 0f);
        float savedAccumulator = SettingsStore.GetFloat(AccumulatorKeyPrefix + id, 0f);
        progress = savedProgress;
        accumulator = savedAccumulator;
    }
}
