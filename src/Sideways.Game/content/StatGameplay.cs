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

    // a record can rise in the middle of a race: the keys are built once per id, not at every save
    int keysId = -1;
    string progressKey = "", accumulatorKey = "";

    void BuildKeys()
    {
        if (keysId == id) return;
        keysId = id;
        progressKey = ProgressKeyPrefix + id;
        accumulatorKey = AccumulatorKeyPrefix + id;
    }

    public void SaveProgress()
    {
        if (!saveToPrefs) return;
        BuildKeys();
        SettingsStore.SetFloat(progressKey, progressValue);
        SettingsStore.SetFloat(accumulatorKey, accumulatorValue);
    }

    public void LoadProgress()
    {
        if (!saveToPrefs) return;
        // read both first: each property write saves both keys
        BuildKeys();
        float savedProgress = SettingsStore.GetFloat(progressKey, 0f);
        float savedAccumulator = SettingsStore.GetFloat(accumulatorKey, 0f);
        progress = savedProgress;
        accumulator = savedAccumulator;
    }
}
