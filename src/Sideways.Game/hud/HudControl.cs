using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The in-race HUD as the level rules see it. This first version only keeps what the rules tell it
/// (the shown score, laps, timer, wrong-way sign, finish screen) and hands the start sequence back
/// when <see cref="CompletePrewarm"/> is called; the HUD screen fills in the drawing and the
/// briefing and start counter that end in that call.
/// </summary>
public class HudControl : Component
{
    /// <summary>The results panel; the level manager writes the end-of-level figures into it.</summary>
    public EndLevelStats? endLevelStats;

    public float shownScore { get; private set; }
    public float shownDriftScore { get; private set; }
    public int shownLap { get; private set; }
    public int shownLapGoal { get; private set; }
    public float shownTime { get; private set; }
    public bool wrongWaySignShown { get; private set; }
    public bool finishScreenShown { get; private set; }
    public bool finishWasChampionship { get; private set; }
    public bool finishWasVictory { get; private set; }

    Action? pendingPrewarmFinish;

    /// <summary>The controller of the car template that was handed the controls last.</summary>
    public MobileCarController? assignedController { get; private set; }

    public bool prewarmRunning => pendingPrewarmFinish != null;

    public virtual void UpdateScore(float score) => shownScore = score;

    public virtual void UpdateCurrentDriftScore(float val) => shownDriftScore = val;

    public virtual void UpdateLaps(int currLap, int maxLaps)
    {
        shownLap = currLap;
        shownLapGoal = maxLaps;
    }

    public virtual void UpdateTimer(float timeInSeconds) => shownTime = timeInSeconds;

    public virtual void ShowWrongWaySign(bool shouldShow) => wrongWaySignShown = shouldShow;

    /// <summary>Runs the briefing and start counter, then calls <paramref name="OnPreWarmFinish"/>.</summary>
    public virtual void StartLevelPrewarm(Action OnPreWarmFinish) => pendingPrewarmFinish = OnPreWarmFinish;

    /// <summary>Ends the start sequence: the level's clock starts.</summary>
    public void CompletePrewarm()
    {
        var finish = pendingPrewarmFinish;
        pendingPrewarmFinish = null;
        finish?.Invoke();
    }

    /// <summary>Writes the active control layout's controls into the car template's controller.</summary>
    public virtual void AssignControlToCar(MobileCarController mobileCarController) => assignedController = mobileCarController;

    public virtual void ShowFinishScreen(bool isChampionship, bool isVictory)
    {
        finishScreenShown = true;
        finishWasChampionship = isChampionship;
        finishWasVictory = isVictory;
    }
}
