using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game.Tests;

public sealed class LapCounterTests : GameTest
{
    readonly RulesRig rig;

    public LapCounterTests()
    {
        rig = new RulesRig();
        rig.StartLevel(GameMode.Sandbox);
    }

    /// <summary>A ring of waypoints on a circle, each facing along the counter-clockwise driving direction.</summary>
    (LapCounter counter, WayPoint[] points) Ring(int count, bool reverse = false)
    {
        var root = new GameObject("Waypoints");
        var counter = root.AddComponent<LapCounter>();
        counter.isReverse = reverse;
        var points = new WayPoint[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("wp" + i, root.transform);
            float a = i * 2f * MathF.PI / count;
            go.transform.position = new Vector3(20f * MathF.Cos(a), 0f, -20f * MathF.Sin(a));
            // right axis (+x) along the tangent of the ring
            go.transform.rotation = MathX.AngleAxis(i * 360f / count + 90f, Vector3.UnitY);
            points[i] = go.AddComponent<WayPoint>();
        }
        Frames(1);
        return (counter, points);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 0 }, 1)]
    [InlineData(new[] { 0, 1, 3, 2, 4, 0 }, 0)]          // 3 before 2 is ignored; progress stops at 2
    [InlineData(new[] { 0, 1, 3, 2, 3, 4, 0 }, 1)]       // ...until 3 is entered after it
    [InlineData(new[] { 0, 1, 0, 1, 0, 1, 0 }, 0)]       // back and forth across waypoint 1
    [InlineData(new[] { 1, 2, 3, 4, 0, 1, 2, 3, 4, 0 }, 2)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 0, 0 }, 1)]       // the line twice counts once
    [InlineData(new[] { 0, 1, 1, 2, 2, 3, 4, 4, 0 }, 1)] // a car with two colliders enters each twice
    public void LapsNeedEveryWaypointInOrder(int[] entered, int laps)
    {
        var (_, points) = Ring(5);
        foreach (int i in entered) points[i].onWayPointEnter();
        Assert.Equal(laps, rig.level.lap);
        Assert.Equal(laps, rig.hud!.shownLap);
    }

    [Fact]
    public void SingleWaypointRingCountsEveryCrossing()
    {
        var (_, points) = Ring(1);
        for (int i = 0; i < 3; i++) points[0].onWayPointEnter();
        Assert.Equal(3, rig.level.lap);
    }

    [Theory]
    [InlineData(new[] { 0, 3, 2, 1, 0 }, 1)]
    [InlineData(new[] { 0, 1, 2, 3, 0 }, 0)]
    public void ReversedRingIsDrivenTheOtherWay(int[] entered, int laps)
    {
        var (counter, points) = Ring(4, reverse: true);
        Assert.Equal(new[] { points[0], points[3], points[2], points[1] }, counter.wayPoints);
        foreach (int i in entered) points[i].onWayPointEnter();
        Assert.Equal(laps, rig.level.lap);
    }

    [Fact]
    public void ReversedWaypointsFaceTheOtherWay()
    {
        var (_, forward) = Ring(4);
        var rights = forward.Select(p => p.transform.right).ToArray();
        foreach (var p in forward) Sideways.Engine.Object.DestroyImmediate(p.transform.parent!.gameObject);
        var (_, reversed) = Ring(4, reverse: true);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(180f, MathX.Angle(rights[i], reversed[i].transform.right), 2);
            Assert.Equal(0f, MathX.Angle(Vector3.UnitY, reversed[i].transform.up), 2);
        }
    }

    GameObject MovingCar(Vector3 position, Vector3 velocity, int gear)
    {
        Sideways.Engine.Object.DestroyImmediate(rig.car);
        var car = new GameObject("Car") { tag = Tags.Car };
        car.transform.position = position;
        var body = car.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = velocity;
        var drivetrain = car.AddComponent<Drivetrain>();
        drivetrain.gear = gear;
        car.AddComponent<DriftSystem>();
        return car;
    }

    // A car just past waypoint 0 of a five-point ring judges its way against waypoint 1, the farther
    // of the two; this is a direction at an angle to waypoint 1's driving direction.
    static Vector3 AgainstWaypoint1(float degrees) =>
        Vector3.Transform(-Vector3.UnitZ, MathX.AngleAxis(72f + degrees, Vector3.UnitY));

    static readonly Vector3 PastTheLine = new(20f, 0f, -1f);

    [Theory]
    // angle of the velocity against the track direction (degrees), speed m/s, gear, wrong way
    [InlineData(0f, 10f, 3, false)]
    [InlineData(90f, 10f, 3, false)]
    [InlineData(150f, 10f, 3, true)]
    [InlineData(180f, 10f, 2, true)]
    [InlineData(180f, 10f, 0, false)]     // reversing
    [InlineData(180f, 10f, 1, false)]     // rolling in neutral
    [InlineData(180f, 2f, 3, false)]      // too slow to judge
    public void WrongWayNeedsAForwardGearAndSpeed(float againstTrack, float speed, int gear, bool wrong)
    {
        MovingCar(PastTheLine, AgainstWaypoint1(againstTrack) * speed, gear);
        var (counter, _) = Ring(5);

        Assert.Equal(wrong, counter.isWrongWay);
        Assert.Equal(wrong, rig.hud!.wrongWaySignShown);
        Assert.Equal(wrong, counter.driftSystem!.IsWrongDirBlocked);
    }

    [Fact]
    public void StandingStillKeepsTheWrongWayState()
    {
        var car = MovingCar(PastTheLine, AgainstWaypoint1(180f) * 10f, 3);
        var (counter, _) = Ring(5);
        Assert.True(counter.isWrongWay);

        car.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        counter.CheckWrongWay();
        Assert.True(counter.isWrongWay);

        car.GetComponent<Rigidbody>()!.velocity = AgainstWaypoint1(0f) * 10f;
        counter.CheckWrongWay();
        Assert.False(counter.isWrongWay);
        Assert.False(rig.hud!.wrongWaySignShown);
    }

    [Fact]
    public void WrongWayIsCheckedTwiceASecond()
    {
        var car = MovingCar(PastTheLine, AgainstWaypoint1(0f) * 10f, 3);
        var body = car.GetComponent<Rigidbody>()!;
        var (counter, _) = Ring(5);
        Time.timeScale = 0f;    // keep the body where it is; game-time waits stand still too
        body.velocity = AgainstWaypoint1(180f) * 10f;
        Frames(50);
        Assert.False(counter.isWrongWay);
        Time.timeScale = 1f;
        // the body would fly off in physics steps: pin it each frame
        for (int i = 0; i < 30; i++)
        {
            body.position = PastTheLine;
            body.velocity = AgainstWaypoint1(180f) * 10f;
            Frames(1);
        }
        Assert.True(counter.isWrongWay);
    }
}
