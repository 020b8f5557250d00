using System.Collections;
using Sideways.Engine;

namespace Sideways.Game;

public partial class HudControl
{
    /// <summary>Real seconds each number of the start counter stays up.</summary>
    public const float CounterStepSeconds = 1f;
    public const int CounterFrom = 3;

    Action? pendingPrewarmFinish;
    Coroutine? counter;

    /// <summary>True from <see cref="StartLevelPrewarm"/> until the level's clock is given back.</summary>
    public bool prewarmRunning => pendingPrewarmFinish != null;

    /// <summary>True while the start counter (3, 2, 1) runs.</summary>
    public bool counterRunning => counter != null;

    /// <summary>
    /// Runs the briefing (Drift mode, when the scene has one) and then the start counter, in real
    /// time while game time stands still, then calls <paramref name="OnPreWarmFinish"/>.
    /// </summary>
    public virtual void StartLevelPrewarm(Action OnPreWarmFinish)
    {
        pendingPrewarmFinish = OnPreWarmFinish;
        ShowHUD(false);
        if (!isSandbox && briefingScreen) briefingScreen!.Begin(StartPrewarmCoroutine, OnPreWarmFinish);
        else StartPrewarmCoroutine(OnPreWarmFinish);
    }

    /// <summary>The briefing's OK: starts the counter.</summary>
    public void StartPrewarmCoroutine(Action OnPreWarmFinish)
    {
        pendingPrewarmFinish ??= OnPreWarmFinish;
        if (counter != null) StopCoroutine(counter);
        counter = StartCoroutine(LevelPrewarm(OnPreWarmFinish));
    }

    IEnumerator LevelPrewarm(Action onPreWarmFinish)
    {
        startCounterTxt?.gameObject.SetActive(true);
        for (int n = CounterFrom; n >= 1; n--)
        {
            ShowStartNumber(n);
            yield return new WaitForSecondsRealtime(CounterStepSeconds);
        }
        counter = null;
        FinishPrewarm();
    }

    /// <summary>
    /// Ends the start sequence at once, wherever it is (briefing or counter): the level's clock
    /// starts. For tests and tools that do not want to wait the three real seconds.
    /// </summary>
    public void CompletePrewarm()
    {
        if (counter != null) StopCoroutine(counter);
        counter = null;
        if (briefingScreen && briefingScreen!.isWaiting) briefingScreen.gameObject.SetActive(false);
        FinishPrewarm();
    }

    void FinishPrewarm()
    {
        FindCar();
        var drivetrain = mobileCarController ? mobileCarController!.drivetrain : null;
        if (drivetrain != null) drivetrain.automatic = Settings.ReadIsAutomaticGear();
        startCounterTxt?.gameObject.SetActive(false);
        ShowHUD(true);
        var finish = pendingPrewarmFinish;
        pendingPrewarmFinish = null;
        finish?.Invoke();
    }

    /// <summary>Swaps the HUD for the level-finish screen with the result panel that fits.</summary>
    public virtual void ShowFinishScreen(bool isChampionship, bool isVictory)
    {
        finishScreenShown = true;
        finishWasChampionship = isChampionship;
        finishWasVictory = isVictory;
        levelFinishScreen?.SetActive(true);
        uiControl?.SetActive(false);
        nonControlUI?.SetActive(false);
        if (levelFinish)
        {
            if (isChampionship) levelFinish!.ChampionshipEnd(isVictory);
            else levelFinish!.QuickRaceEnd(isVictory);
        }
        var panel = levelFinishScreen ? levelFinishScreen!.GetComponent<GenericPanel>() : null;
        if (panel != null) GenericPanel.CurrentPanel = panel;
    }
}
