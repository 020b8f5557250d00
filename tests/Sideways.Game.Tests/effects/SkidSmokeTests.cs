/*
 * Checks when a sliding wheel gives off smoke, where the puffs start, and how the road surface and
 * the paint change them. The constructor builds the effects and the car, lets one frame link them,
 * and then stops game time. Each test sets the state of one wheel through the slide helper, which
 * runs a frame, and then counts or locates the particles. A request shows up twice, once in the
 * system of that tyre and once in the car's active smoke or spray.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;
using static Sideways.Game.Skidmarks;

namespace Sideways.Game.Tests;

/// <summary>
/// The skid-mark object with smoke and spray on the car and a smoke system per tyre, and a car turned
/// away from the world axes. Game time stands still, so the tests set the wheels' state by hand and
/// the wheels ask for smoke in the frame's update exactly as they would after a physics step.
/// </summary>
public sealed class SkidSmokeTests : GameTest
{
    /// <summary>
    /// The road kinds are recognised against the materials given to the marks, so the wheels must
    /// be handed these same objects.
    /// </summary>
    static readonly PhysicMaterial Dry = new("Dry"), Wet = new("Wet"), Dirt = new("Dirt");
    static readonly PhysicMaterial NoSmoke = new("NoSmoke") { smoke = false };

    readonly Skidmarks marks;
    readonly GameObject car;
    readonly GameObject smoke, spray;
    /// <summary>
    /// Indexed by wheel position, like the array it is compared with.
    /// </summary>
    readonly ParticleSystem[] wheelSmoke = new ParticleSystem[4];
    readonly Wheel[] wheels;

    public SkidSmokeTests()
    {
        var go = new GameObject("SkidMarks") { tag = Tags.SkidMarks };
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var onCar = new GameObject(OnCarName, go.transform);
        smoke = System("Smoke", onCar.transform);
        spray = System("Spray", onCar.transform);
        // The spray starts inactive, which matches the dry road.
        spray.SetActive(false);
        var onWheel = new GameObject(OnWheelName, go.transform);
        // Each system is named after its wheel position. The marks are never given this array, so
        // they have to find the systems among the children.
        for (int i = 0; i < 4; i++) wheelSmoke[i] = System(((WheelPos)i).ToString(), onWheel.transform).GetComponent<ParticleSystem>()!;
        marks = go.AddComponent<Skidmarks>();
        marks.normalRoad = Dry;
        marks.wateryRoad = Wet;
        marks.skidDust = new[] { smoke };
        marks.skidWater = new[] { spray };

        car = ReferenceCar.Build<ScriptedCarController>("SmokeCar");
        car.tag = Tags.Car;
        // A place off the origin and a turn of 70 degrees make a mix-up of local and world
        // positions visible.
        car.transform.SetPositionAndRotation(new Vector3(10f, 0.6f, -20f), MathX.AngleAxis(70f, Vector3.UnitY));
        wheels = car.GetComponentsInChildren<Wheel>();
        // The smoke is linked to the car and tyres in this frame, so it must run before the tests.
        // Time stops after it, so that no physics step overwrites the wheel state set by hand.
        Frames(1);
        Time.timeScale = 0f;
    }

    /// <summary>
    /// Makes a system that is silent by itself: with no emission rate, its particles come from
    /// requests alone. Start speed 0 keeps a puff where it was born, so its position can be
    /// checked.
    /// </summary>
    static GameObject System(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.emissionRate = 0f;
        ps.startSpeed = 0f;
        ps.simulationSpace = ParticleSystemSimulationSpace.Custom;
        return go;
    }

    Wheel WheelAt(WheelPos position) => wheels.First(w => w.wheelPos == (int)position);

    /// <summary>
    /// Makes one wheel the sole slider, puts its contact point a radius below the hub, and runs the
    /// frame in which it asks for smoke. The other wheels get sliding speed 0, so an earlier call
    /// in the same test cannot keep them smoking.
    /// </summary>
    void Slide(Wheel wheel, float slidingSpeed, PhysicMaterial? surface, bool onGround = true)
    {
        foreach (var w in wheels) w.slidingSpeed = 0f;
        wheel.onGround = onGround;
        wheel.slidingSpeed = slidingSpeed;
        wheel.surface = surface;
        wheel.contactPoint = wheel.transform.position - new Vector3(0f, wheel.radius, 0f);
        wheel.contactVelocity = new Vector3(0f, 0f, -10f);
        EngineLoop.Frame(0.02f);
    }

    [Fact]
    public void After_the_first_frame_the_smoke_rides_with_the_car_and_each_tyre()
    {
        Assert.True(marks.smokeReady);
        Assert.Same(car, marks.carPivot);
        // The inactive spray is counted too, so it is already tied to the car when the road turns
        // wet.
        Assert.Equal(2, marks.smokeParticlesOnCar.Count);
        Assert.All(marks.smokeParticlesOnCar, ps => Assert.Same(car.transform, ps.customSimulationSpace));
        for (int i = 0; i < 4; i++)
        {
            Assert.Same(wheelSmoke[i], marks.smokeParticlesOnWheel[i]);
            // The tyre name table must run in the same order as the wheel positions for this path
            // to match.
            Assert.Same(car.transform.Find("Wheels/" + TyreNames[i] + "/Wheel1_grp/wheel1_tire"), wheelSmoke[i].customSimulationSpace);
        }
    }

    public static IEnumerable<object[]> Requests() => new[]
    {
        // sliding speed over the smoke threshold (+) or under it (−), on the ground, surface, whether it smokes
        new object[] { 1.5f, true, "Dry", true },
        new object[] { -0.5f, true, "Dry", false },
        new object[] { 0f, true, "Dry", false },
        new object[] { 1.5f, false, "Dry", false },
        new object[] { 1.5f, true, "NoSmoke", false },
        new object[] { 1.5f, true, "None", false },
        new object[] { 1.5f, true, "Dirt", true },
    };

    /// <summary>
    /// The name \"None\" falls through to null, which stands for a wheel with no surface under it.
    /// </summary>
    static PhysicMaterial? Surface(string name) => name switch
    {
        "Dry" => Dry,
        "Wet" => Wet,
        "Dirt" => Dirt,
        "NoSmoke" => NoSmoke,
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_wheel_smokes_only_above_its_threshold_on_a_surface_that_allows_it(float overThreshold, bool onGround, string surface, bool smokes)
    {
        var wheel = WheelAt(WheelPos.REAR_LEFT);
        // The speed is given relative to the wheel's own threshold, so the rows hold whatever that
        // threshold is. The row with 0 shows that reaching it is not enough.
        Slide(wheel, wheel.smokeThreshold + overThreshold, Surface(surface), onGround);

        int expected = smokes ? 1 : 0;
        Assert.Equal(expected, wheelSmoke[(int)WheelPos.REAR_LEFT].particleCount);
        Assert.Equal(expected, smoke.GetComponent<ParticleSystem>()!.particleCount);
        // A wheel that does not slide must stay clear even while another one smokes.
        Assert.Equal(0, wheelSmoke[(int)WheelPos.FRONT_LEFT].particleCount);
    }

    [Fact]
    public void The_puffs_start_at_the_tyre_and_at_the_contact_point_whichever_way_the_car_faces()
    {
        var wheel = WheelAt(WheelPos.FRONT_RIGHT);
        Slide(wheel, wheel.smokeThreshold + 2f, Dry);

        var atTyre = wheelSmoke[(int)WheelPos.FRONT_RIGHT];
        var tyre = car.transform.Find("Wheels/FrontRightWheel/Wheel1_grp/wheel1_tire")!;
        // Particles are stored in the tyre's space, so they are converted to world space before
        // the distance is taken.
        Assert.Equal(0f, Vector3.Distance(tyre.position, atTyre.WorldPosition(atTyre.GetParticles()[0])), 3);

        var onCar = smoke.GetComponent<ParticleSystem>()!;
        // The car's system takes the contact point on the road, while the tyre's system starts at
        // the tyre itself.
        Assert.Equal(0f, Vector3.Distance(wheel.contactPoint, onCar.WorldPosition(onCar.GetParticles()[0])), 3);
    }

    [Fact]
    public void Wet_road_switches_the_smoke_to_spray_and_the_dry_road_back()
    {
        var wheel = WheelAt(WheelPos.REAR_RIGHT);
        float speed = wheel.smokeThreshold + 1f;

        Slide(wheel, speed, Wet);
        Assert.True(spray.activeSelf);
        Assert.False(smoke.activeSelf);
        // The first puff already comes from the spray, so the switch takes effect before that
        // request is served.
        Assert.Equal(1, spray.GetComponent<ParticleSystem>()!.particleCount);

        // a surface that is neither road leaves the effects as they are
        Slide(wheel, speed, Dirt);
        Assert.True(spray.activeSelf);
        Assert.False(smoke.activeSelf);

        Slide(wheel, speed, Dry);
        Assert.False(spray.activeSelf);
        Assert.True(smoke.activeSelf);
    }

    [Fact]
    public void The_painted_colour_reaches_the_dry_smoke_only()
    {
        // The dust list holds just the car's smoke in this setup; the spray and the tyre systems
        // are expected to keep their colours.
        var painted = new Color(0.9f, 0.2f, 0.6f, 0.7f);
        var sprayColour = spray.GetComponent<ParticleSystem>()!.startColor;
        marks.SetSkidSmokeColor(painted);

        Assert.Equal(painted, smoke.GetComponent<ParticleSystem>()!.startColor);
        Assert.Equal(sprayColour, spray.GetComponent<ParticleSystem>()!.startColor);
        Assert.NotEqual(painted, wheelSmoke[0].startColor);

        var wheel = WheelAt(WheelPos.REAR_LEFT);
        Slide(wheel, wheel.smokeThreshold + 1f, Dry);
        // The particle itself is checked as well, since it takes its start colour when it is
        // emitted.
        Assert.Equal(painted, smoke.GetComponent<ParticleSystem>()!.GetParticles()[0].startColor);
    }

    [Fact]
    public void The_garage_preview_emits_on_the_car_only()
    {
        // The count of 5 goes straight to the car's active smoke, without any wheel sliding.
        marks.PlaySmoke(new EmitParams { position = car.transform.position }, 5);
        Assert.Equal(5, smoke.GetComponent<ParticleSystem>()!.particleCount);
        Assert.All(wheelSmoke, ps => Assert.Equal(0, ps.particleCount));
    }
}
