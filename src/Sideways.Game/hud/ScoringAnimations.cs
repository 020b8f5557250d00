using System.Collections;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Stages the life of a drift on the drift-score label: its animator plays "AnimIN" when a drift
/// starts, "ScoreOut" when it is banked and "ScoreCrush" when it is lost. The label stays
/// transparent until the first drift; the listeners join the bus at the end of the first frame.
/// </summary>
public sealed class ScoringAnimations : Component
{
    public const string EntryState = "AnimIN";
    public const string BankedState = "ScoreOut";
    public const string LostState = "ScoreCrush";
    public const string CountingState = "AnimCOUNTING";
    public const string FadeOutState = "AnimFadeOut";
    public const string IntensityParameter = "driftIntensity";
    const float IntensityCap = 3f;

    public EventManager? eventManager;
    public Animator? animator;
    public MobileCarController? carController;

    static readonly WaitForEndOfFrame endOfFrame = new();
    EventManager.CarDriftStartEvent? onStart;
    EventManager.CarDriftEndEvent? onEnd;

    protected override void OnEnable()
    {
        Extensions.SetAlpha(GetComponent<Text>(), 0f);
        StartCoroutine(DelayedEnable());
    }

    IEnumerator DelayedEnable()
    {
        yield return endOfFrame;
        eventManager = GameObject.FindWithTag(Tags.GameManager)?.GetComponent<EventManager>();
        animator = GetComponent<Animator>();
        carController = GameObject.FindWithTag(Tags.Car)?.GetComponent<MobileCarController>();
        if (eventManager == null) yield break;
        onStart ??= OnStartDrift;
        onEnd ??= OnEndDrift;
        eventManager.onCarDriftStart += onStart!;
        eventManager.onCarDriftEnd += onEnd!;
    }

    protected override void OnDisable()
    {
        if (eventManager == null) return;
        // the bus's events start with an empty handler, so taking ours out never leaves them null
#pragma warning disable CS8601
        eventManager.onCarDriftStart -= onStart!;
        eventManager.onCarDriftEnd -= onEnd!;
#pragma warning restore CS8601
        eventManager = null;
    }

    public void OnStartDrift(MobileCarController carControl) => Play(EntryState);

    public void OnEndDrift(MobileCarController carControl, bool isSuccessful) => Play(isSuccessful ? BankedState : LostState);

    /// <summary>
    /// The drift-update reaction; not joined to the bus (the entry animation already carries the
    /// label through a drift), kept for a label whose animator has a counting loop.
    /// </summary>
    public void OnUpdateDrift(MobileCarController carControl, float driftVal)
    {
        if (animator == null) return;
        animator.SetFloat(IntensityParameter, MathF.Min(driftVal, IntensityCap));
        var playing = animator.GetCurrentStateInfo(0);
        if (!playing.IsName(EntryState)) StopAllCoroutines();
        if (playing.IsName(CountingState)) StartCoroutine(DelayedPlayAnim(FadeOutState));
        else animator.Play(CountingState, 0, 0f);
    }

    static readonly WaitForFixedUpdate physicsStep = new();

    IEnumerator DelayedPlayAnim(string state)
    {
        yield return physicsStep;
        yield return physicsStep;
        animator?.Play(state, 0, 0f);
    }

    void Play(string state) => animator?.Play(state, 0, 0f);
}
