using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Turns the car's sliding into score. The input controller hands it one drift measure per physics
/// step; a drift grows while the measure is above the threshold, survives dips shorter than the
/// grace time, and ends banked (points into the level score) or lost. After every drift that began,
/// new drifts are blocked for the same grace time. Begin, step and end go out on the event bus.
/// </summary>
public sealed class DriftSystem : Component
{
    public const float driftTreshold = 3f;
    public const float timerMax = 0.8f;
    public const float maxDriftAngle = 120f;

    float timer;
    public float score;
    bool isInSingleDrift;
    bool isInTotalDrift;
    bool isWrongDirBlocked;
    bool isSelfDelayBlocked;
    LevelManager? levelManager;
    EventManager? eventManager;
    MobileCarController? carController;
    HudControl? hudControl;
    float lastFrameTimer = timerMax;

    // game seconds left of the block after a drift, counted down per frame from the frame after it
    // began, in double like the engine's timed waits, so it lifts in the same frame such a wait would
    double selfDelayLeft;
    int selfDelayFrame;

    public bool IsInTotalDrift => isInTotalDrift;
    public bool IsInSingleDrift => isInSingleDrift;
    public bool IsWrongDirBlocked => isWrongDirBlocked;
    public bool IsSelfDelayBlocked => isSelfDelayBlocked;

    protected override void Awake()
    {
        var manager = GameObject.FindWithTag(Tags.GameManager);
        if (manager != null)
        {
            levelManager = manager.GetComponent<LevelManager>();
            eventManager = manager.GetComponent<EventManager>();
        }
        carController = GetComponent<MobileCarController>();
        hudControl = GameObject.FindWithTag(Tags.HUD)?.GetComponent<HudControl>();
    }

    /// <summary>One physics step with its drift measure and duration.</summary>
    public void Evaluate(float driftTotalVal, float deltaTime)
    {
        if (driftTotalVal > driftTreshold && !isWrongDirBlocked && !isSelfDelayBlocked)
        {
            if (!isInTotalDrift)
            {
                eventManager?.onCarDriftStart(carController!);
                isInTotalDrift = true;
            }
            eventManager?.onCarDriftUpdate(carController!, driftTotalVal);
            isInSingleDrift = true;
            score += driftTotalVal * deltaTime;
            if (hudControl) hudControl!.UpdateCurrentDriftScore(score);
        }
        else
        {
            isInSingleDrift = false;
        }
    }

    protected override void Update()
    {
        lastFrameTimer = timer;
        if (isInSingleDrift)
        {
            timer = timerMax;
        }
        else
        {
            timer -= Time.deltaTime;
            if (timer <= 0f && lastFrameTimer > 0f) StopDrift(true);
        }

        if (isSelfDelayBlocked && Time.frameCount != selfDelayFrame)
        {
            selfDelayLeft -= Time.deltaTime;
            if (selfDelayLeft <= 1e-9) isSelfDelayBlocked = false;
        }
    }

    /// <summary>Ends the drift now: banked into the level score, or lost. Idle, it raises nothing.</summary>
    public void StopDrift(bool isSucessfull)
    {
        if (isInTotalDrift)
        {
            eventManager?.onCarDriftEnd(carController!, isSucessfull);
            DelayedReEnableDrifting(timerMax);
        }
        if (isSucessfull && levelManager) levelManager!.IncreaseScore(score);
        isInSingleDrift = false;
        isInTotalDrift = false;
        timer = 0f;
        score = 0f;
        lastFrameTimer = timerMax;
    }

    public void DriftSuccessful() => StopDrift(true);

    public void DriftFailed() => StopDrift(false);

    /// <summary>Set while the car drives the wrong way; setting it loses a drift in progress.</summary>
    public void WrongDirBlock(bool shouldBlock)
    {
        isWrongDirBlocked = shouldBlock;
        if (shouldBlock && isInTotalDrift) StopDrift(false);
    }

    // Blocks drifting for `delay` seconds of game time. A countdown rather than a routine, so that
    // ending a drift in the middle of a race allocates nothing.
    void DelayedReEnableDrifting(float delay)
    {
        isSelfDelayBlocked = true;
        selfDelayLeft = delay;
        selfDelayFrame = Time.frameCount;
    }
}
