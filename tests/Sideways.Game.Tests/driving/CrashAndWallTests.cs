/*
 * Covers the two ways a car's contact with the world affects the rules: landing on its roof ends
 * the level, and hitting a map wall costs the running drift. The crash tests turn the car by
 * setting its rotation and run frames until the periodic check sees it. The wall tests send real
 * bodies with colliders into a wall, record the border event from the bus and compare the drift
 * events. Both build on a rig whose level has already been started.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class CheckCrashTests : GameTest
{
    /// <summary>
    /// The height of the turned up vector is the cosine of the roll, and the heading of 30 degrees
    /// doesn't change it. At 100 degrees it is about -0.17 and at 110 about -0.34, so the limit
    /// lies between these.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, false)]     // on its side: dot product 0
    [InlineData(100f, false)]
    [InlineData(110f, true)]
    [InlineData(180f, true)]
    public void RollBeyondAboutAHundredAndTwoDegreesIsACrash(float roll, bool crashed)
    {
        var up = Vector3.Transform(Vector3.UnitY, MathX.Euler(0f, 30f, roll));
        Assert.Equal(crashed, CheckCrash.IsUpsideDown(up));
    }

    (RulesRig rig, CheckCrash crash) Setup()
    {
        var rig = new RulesRig();
        rig.StartLevel();
        var crash = rig.car.AddComponent<CheckCrash>();
        Frames(1);
        return (rig, crash);
    }

    /// <summary>
    /// Eleven frames are 0.22 s, enough for one check to fall due. The 50 further frames leave the
    /// car on its roof to show that it isn't reported again.
    /// </summary>
    [Fact]
    public void CarOnItsRoofEndsTheLevelOnceAtTheNextCheck()
    {
        var (rig, _) = Setup();
        rig.car.transform.rotation = MathX.Euler(0f, 0f, 150f);
        Frames(11);
        Assert.True(rig.level.gameEnded);
        Assert.Equal(LanguagePack.GetTranslatedString(CheckCrash.CrashedReason), rig.results!.endReason);
        Frames(50);
        Assert.Equal(1, rig.results.setDataCalls);
    }

    /// <summary>
    /// The check samples the car at intervals of scaled time. Frozen time brings no check at all,
    /// and a roll of two frames can fall between two checks. The frame counts depend on that
    /// interval, so changing it can break this test.
    /// </summary>
    [Fact]
    public void NoCheckWhileTimeStandsStillAndARollBackInBetweenIsMissed()
    {
        var (rig, _) = Setup();
        Time.timeScale = 0f;
        rig.car.transform.rotation = MathX.Euler(0f, 0f, 180f);
        Frames(100);
        Assert.False(rig.level.gameEnded);

        Time.timeScale = 1f;
        rig.car.transform.rotation = Quaternion.Identity;
        Frames(5);
        rig.car.transform.rotation = MathX.Euler(0f, 0f, 180f);
        Frames(2);
        rig.car.transform.rotation = Quaternion.Identity;
        Frames(20);
        Assert.False(rig.level.gameEnded);
    }

    [Fact]
    public void CrashAfterTheEndChangesNothing()
    {
        var (rig, _) = Setup();
        rig.level.score = 10f;
        rig.level.lap = LevelManager.lapGoal;
        rig.level.EndLevel("");
        rig.car.transform.rotation = MathX.Euler(0f, 0f, 180f);
        Frames(30);
        Assert.Null(rig.results!.endReason);
        Assert.Equal(1, rig.results.setDataCalls);
    }
}

public sealed class MapWallTests : GameTest
{
    readonly RulesRig rig;
    readonly List<Collision> hits = new();

    /// <summary>
    /// The wall's near face lies at z = -9.5. Sandbox has no time limit that could end the level
    /// during a run.
    /// </summary>
    public MapWallTests()
    {
        rig = new RulesRig();
        rig.StartLevel(GameMode.Sandbox);
        rig.bus.onCarHitBorder += c => hits.Add(c);

        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 0f, -10f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 2f, 1f);
        wall.AddComponent<MapWall>();
    }

    /// <summary>A body heading for the wall; the car's own is the root tagged "Car" with a collider child.</summary>
    GameObject Mover(GameObject root)
    {
        // Gravity is off because there is no ground. The box reaches from z = -6 to -8, so at 5
        // m/s it meets the wall after about 0.3 s.
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        var shape = new GameObject("Body", root.transform) { tag = Tags.CarCollider };
        shape.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4f);
        root.transform.position = new Vector3(0f, 0f, -6f);
        body.velocity = new Vector3(0f, 0f, -5f);
        return root;
    }

    /// <summary>
    /// The drift starts before contact, so the hit must turn it into "lost", with no points and a
    /// block on new drifts. The collider sits on a child, yet the collision has to name the root
    /// with the body.
    /// </summary>
    [Fact]
    public void HitDuringADriftLosesIt()
    {
        Mover(rig.car);
        rig.feeder.measure = 10f;
        Assert.True(EngineLoop.RunUntil(() => hits.Count > 0, 3f));
        Assert.Equal(new[] { "start", "lost" }, rig.driftEvents.events);
        Assert.Same(rig.car, hits[0].gameObject);
        Assert.Equal(0f, rig.level.score);
        Assert.True(rig.drift.IsSelfDelayBlocked);

        // staying against the wall raises nothing more
        rig.car.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, -1f);
        Frames(20);
        Assert.Single(hits);
    }

    /// <summary>
    /// The event is raised with or without a drift, while the block depends on a drift having been
    /// lost.
    /// </summary>
    [Fact]
    public void HitWithoutADriftIsAnnouncedAndStartsNoBlock()
    {
        Mover(rig.car);
        Assert.True(EngineLoop.RunUntil(() => hits.Count > 0, 3f));
        Assert.Empty(rig.driftEvents.events);
        Assert.False(rig.drift.IsSelfDelayBlocked);
    }

    /// <summary>
    /// The crate has the same shape and the same tagged child as the car but lacks the root tag, so
    /// that tag decides. The drift keeps running through the impact.
    /// </summary>
    [Fact]
    public void OtherBodiesAreIgnored()
    {
        Mover(new GameObject("Crate"));
        rig.feeder.measure = 10f;
        EngineLoop.RunFor(2f);
        Assert.Empty(hits);
        Assert.Equal(new[] { "start" }, rig.driftEvents.events);
    }
}
