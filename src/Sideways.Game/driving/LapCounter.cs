using System.Collections;
using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game;

/// <summary>
/// Counts laps on the ring of waypoints below it (index 0 is the start and finish line): a lap is
/// counted when every waypoint was reached in order and the line is crossed again. Twice a second it
/// checks whether the car drives against the track; while it does, the HUD shows the wrong-way sign
/// and drifting is blocked. A reversed track drives the same ring the other way.
/// </summary>
public sealed class LapCounter : Component
{
    public const float PollDelay = 0.5f;
    const float WrongWayAngle = 140f;
    const float MinCheckedSqrSpeed = 5f;

    public bool isReverse;
    public List<WayPoint> wayPoints = new();
    public int currProgress;
    public int maxProgress;
    public int currPositon;
    public LevelManager? levelManager;
    public Transform? car;
    public Rigidbody? carBody;
    public HudControl? hudControl;
    public DriftSystem? driftSystem;
    Drivetrain? drivetrain;

    /// <summary>Whether the last deciding check found the car going the wrong way.</summary>
    public bool isWrongWay { get; private set; }

    protected override void Start()
    {
        levelManager = GameObject.FindWithTag(Tags.GameManager)?.GetComponent<LevelManager>();
        hudControl = GameObject.FindWithTag(Tags.HUD)?.GetComponent<HudControl>();
        var carObject = GameObject.FindWithTag(Tags.Car);
        if (carObject != null)
        {
            car = carObject.transform;
            carBody = carObject.GetComponent<Rigidbody>();
            driftSystem = carObject.GetComponent<DriftSystem>();
            drivetrain = carObject.GetComponent<Drivetrain>();
        }

        gameObject.GetComponentsInChildren(wayPoints);
        maxProgress = wayPoints.Count;
        if (isReverse) ReverseRing();

        if (maxProgress > 0) wayPoints[0].onWayPointEnter += OnStartLineEntered;
        for (int i = 1; i < maxProgress; i++) wayPoints[i].onWayPointEnter += new WayPointHandler(this, i).OnEntered;

        StartCoroutine(PollWrongDirCheck(PollDelay));
    }

    // the line stays first; the rest run the other way and face it
    void ReverseRing()
    {
        if (maxProgress > 1) wayPoints.Reverse(1, maxProgress - 1);
        foreach (var wp in wayPoints)
            wp.transform.rotation = MathX.AngleAxis(180f, wp.transform.up) * wp.transform.rotation;
    }

    void OnStartLineEntered()
    {
        currPositon = 0;
        if (currProgress + 1 != maxProgress) return;
        currProgress = 0;
        if (levelManager) levelManager!.IncreaseLap();
    }

    void OnWayPointEntered(int index)
    {
        currPositon = index;
        if (index == currProgress + 1) currProgress = index;
    }

    sealed class WayPointHandler
    {
        readonly LapCounter counter;
        readonly int index;

        public WayPointHandler(LapCounter counter, int index)
        {
            this.counter = counter;
            this.index = index;
        }

        public void OnEntered() => counter.OnWayPointEntered(index);
    }

    IEnumerator PollWrongDirCheck(float pollDelay)
    {
        var wait = new WaitForSeconds(pollDelay);
        while (true)
        {
            CheckWrongWay();
            yield return wait;
        }
    }

    /// <summary>One wrong-way check; only a car moving forward in gear decides it.</summary>
    public void CheckWrongWay()
    {
        if (maxProgress == 0 || car == null || carBody == null) return;
        int neutral = drivetrain != null ? drivetrain.neutral : 1;
        int gear = drivetrain != null ? drivetrain.gear : neutral;
        Vector3 velocity = carBody.velocity;
        if (gear <= neutral || velocity.LengthSquared() <= MinCheckedSqrSpeed) return;

        // the farther of the last waypoint and the next one: the nearer can lie just behind the car
        var current = wayPoints[currPositon].transform;
        var next = wayPoints[(currPositon + 1) % maxProgress].transform;
        Vector3 position = car.position;
        var reference = Vector3.DistanceSquared(position, current.position) > Vector3.DistanceSquared(position, next.position)
            ? current
            : next;

        isWrongWay = MathX.Angle(reference.right, velocity) > WrongWayAngle;
        if (hudControl) hudControl!.ShowWrongWaySign(isWrongWay);
        if (driftSystem) driftSystem!.WrongDirBlock(isWrongWay);
    }
}
