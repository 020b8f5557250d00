/*
 * Checks each car's template and data table against what the rest of the game expects of them:
 * child objects found by path, tags, components, wheel order, lamp behaviour, model size, and
 * figures that agree between the table, the car list and the loaded engine. The constructor
 * registers the cars, so templates can be loaded by name. Structural tests inspect the template
 * itself, while those that need a working car instantiate it first. Table tests read the same file
 * through GameData and through CarDataTable and compare the results.
 */
using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Models.Cars;
using Sideways.Vehicle;

namespace Sideways.Game.Tests;

/// <summary>What the game looks up on a car template, for every car.</summary>
public sealed class CarTemplateTests : GameTest
{
    public CarTemplateTests() => GameCars.RegisterAll();

    public static TheoryData<string> Cars()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameCars.Names) data.Add(name);
        return data;
    }

    /// <summary>
    /// Throws with the missing name, so a failure says which car is absent instead of ending in a
    /// null reference; Child does the same for a path.
    /// </summary>
    static GameObject Template(string name) => Resources.LoadTemplate(name) ?? throw new Xunit.Sdk.XunitException($"no template {name}");

    static Transform Child(GameObject car, string path) =>
        car.transform.Find(path) ?? throw new Xunit.Sdk.XunitException($"{car.name} has no \"{path}\"");

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_template_has_every_part_the_game_finds_by_name(string name)
    {
        var car = Template(name);
        Assert.Equal(name, car.name);
        Assert.Equal(Tags.Car, car.tag);
        Child(car, "OffsetPivot");
        Child(car, "body");
        foreach (var painted in new[] { "body/body/exteriorBody", "body/body/windows" })
        {
            var part = Child(car, painted);
            var mesh = part.GetComponent<MeshFilter>()?.mesh;
            Assert.NotNull(mesh);
            Assert.True(mesh!.Validate(out var problem), problem);
            Assert.NotNull(part.GetComponent<MeshRenderer>()?.sharedMaterial);
        }
        // glass all round the cabin: windscreen, rear window and both sides
        var glass = Child(car, "body/body/windows").GetComponent<MeshFilter>()!.mesh!;
        // Each pane is recognised by the direction its normals face. The end panes must lean
        // upwards as well as fore or aft, and an X beyond 0.8 on a unit normal lies within about
        // 37° of straight sideways.
        Assert.Contains(glass.normals, n => n.Z < -0.3f && n.Y > 0f);
        Assert.Contains(glass.normals, n => n.Z > 0.3f && n.Y > 0f);
        Assert.Contains(glass.normals, n => n.X < -0.8f);
        Assert.Contains(glass.normals, n => n.X > 0.8f);
        // the painted body clears the ground and is longer than the wheelbase with its arches
        var paint = Child(car, "body/body/exteriorBody").GetComponent<MeshFilter>()!.mesh!.bounds;
        var look = GameCars.Look(name);
        // Heights are measured from the car's origin, which stands OriginHeight above the ground,
        // so the ground lies at minus OriginHeight. The lowest painted point must be more than 8
        // cm above that, and the message adds OriginHeight back to show the real clearance.
        Assert.True(paint.min.Y > -CarTemplateBuilder.OriginHeight + 0.08f, $"{name}'s body hangs {paint.min.Y + CarTemplateBuilder.OriginHeight:F2} m above the ground");
        // Wheelbase plus two tyre radii is the span from the front of the front tyre to the back
        // of the rear one: 2.5 m with 0.3 m tyres gives 3.1 m, and the paint must reach further.
        Assert.True(paint.size.Z > look.wheelbase + 2f * look.tyreRadius);
        foreach (var tyre in CarTemplateBuilder.WheelNames)
            foreach (var piece in new[] { "wheel1_tire", "wheel1_cap" })
            {
                var part = Child(car, $"Wheels/{tyre}/Wheel1_grp/{piece}");
                Assert.NotNull(part.GetComponent<MeshRenderer>());
                Assert.True(part.GetComponent<MeshFilter>()!.mesh!.Validate(out var problem), problem);
            }
        Assert.NotEmpty(Child(car, "FrontLights").GetComponentsInChildren<Light>(true));
        Assert.NotNull(Child(car, "FrontLights").GetComponent<DisableDuringDay>());
        Assert.NotNull(Child(car, "ShadowProj").GetComponent<BlobShadow>());
        var fire = Child(car, "CarFireTail");
        Assert.NotNull(fire.GetComponent<CarFireTail>());
        Assert.NotEmpty(fire.GetComponentsInChildren<ParticleSystem>(true));
        foreach (var tag in new[] { CarTemplateBuilder.FixedCameraInFront, CarTemplateBuilder.FixedCameraOnCar })
        {
            // Exactly one object per camera tag is allowed, so a duplicate fails just like a
            // missing one.
            var places = new List<GameObject>();
            Collect(car.transform, go => go.tag == tag, places);
            Assert.Single(places);
        }
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_collider_is_tagged_and_the_package_and_game_components_are_on_the_car(string name)
    {
        var car = Template(name);
        // Passing true takes in inactive children as well, so a collider that is switched off
        // still needs its tag.
        var colliders = car.GetComponentsInChildren<Collider>(true);
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.Equal(Tags.CarCollider, c.gameObject.tag));
        Assert.NotNull(car.GetComponent<Rigidbody>());
        Assert.NotNull(car.GetComponent<Drivetrain>());
        Assert.NotNull(car.GetComponent<CarDynamics>());
        Assert.NotNull(car.GetComponent<MobileCarController>());
        Assert.NotNull(car.GetComponent<DriftSystem>());
        Assert.NotNull(car.GetComponent<CheckCrash>());
        Assert.Equal(GameCars.DataTable(name), car.GetComponent<Setup>()!.filePath);
        var axles = car.GetComponent<Axles>()!;
        // each wheel object is the tyre the effects look up by name, in wheel-position order
        var wheels = new[] { axles.frontAxle.wheels[0], axles.frontAxle.wheels[1], axles.rearAxle.wheels[0], axles.rearAxle.wheels[1] };
        // Index, object name and wheelPos must agree: 0 and 1 are the front pair, 2 and 3 the rear
        // pair. Swapping two wheels on an axle fails here even though all four are present.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(CarTemplateBuilder.WheelNames[i], wheels[i].gameObject.name);
            Assert.Equal(i, wheels[i].wheelPos);
        }
    }

    [Theory]
    [InlineData("Gameplay_night", true)]
    [InlineData("Gameplay_night_rvsd", true)]
    [InlineData("Gameplay", false)]
    [InlineData("Gameplay 6 evening", false)]
    public void The_front_lamps_shine_in_night_scenes_only(string scene, bool lit)
    {
        // the player settings give the tilt its range before any car drives
        MobileCarController.tiltMaxAngle = 30f;
        // The scene is registered with an empty builder, so nothing but its name can tell the
        // lamps whether it is night. It has to be loaded before the car is created, and the frame
        // after that lets the car's components act on it.
        SceneManager.Register(scene, 1, () => { });
        SceneManager.LoadScene(scene);
        Frames(1);
        var car = Sideways.Engine.Object.Instantiate(Template(GameCars.Mako), new Vector3(0f, 2f, 0f), Quaternion.Identity);
        Frames(1);
        Assert.Equal(lit, car.transform.Find("FrontLights")!.gameObject.activeInHierarchy);
        // The lamp housings are part of the body model and stay visible by day; only the light
        // objects are switched.
        Assert.True(car.transform.Find("body/body/headLamps")!.gameObject.activeInHierarchy);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_model_stays_low_poly(string name)
    {
        // Adds up the vertices of all meshes on the car, wheels included, with a filter that has
        // no mesh counting as zero. The lower bound catches a model that is mostly empty.
        int vertices = 0;
        foreach (var filter in Template(name).GetComponentsInChildren<MeshFilter>(true))
            vertices += filter.mesh?.vertexCount ?? 0;
        Assert.InRange(vertices, 800, 6000);
    }

    /// <summary>
    /// Walks the tree depth first, starting with the given transform itself, and adds matches to
    /// the caller's list. It does not look at whether an object is active.
    /// </summary>
    static void Collect(Transform t, Func<GameObject, bool> match, List<GameObject> into)
    {
        if (match(t.gameObject)) into.Add(t.gameObject);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), match, into);
    }

    // ---- the data tables ----

    static readonly (string section, string key)[] NumbersTheGameReads =
    {
        ("body", "weight"), ("body", "weightRepartition"),
        ("engine", "maxPower"), ("engine", "maxPowerRPM"),
        ("transmission", "shiftTime"),
        ("suspensions-frontAxle", "suspensionTravel"), ("suspensions-frontAxle", "camber"), ("suspensions-frontAxle", "maxSteeringAngle"),
        ("suspensions-rearAxle", "suspensionTravel"), ("suspensions-rearAxle", "camber"),
    };

    /// <summary>
    /// Shown to the player as written, so these are compared as text and must not be blank, whereas
    /// the numbers above are compared after parsing.
    /// </summary>
    static readonly (string section, string key)[] TextsTheGameShows =
    {
        ("engine", "maxTorque"), ("engine", "maxTorqueRPM"), ("transmission", "gears"), ("transmission", "transmissionType"),
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_game_reads_every_value_of_the_data_table_from_its_own_section(string name)
    {
        string path = GameCars.DataTable(name);
        // This second reading finds entries strictly by section and key, which gives the game's
        // own lookup something to be checked against.
        var table = new CarDataTable(path, Resources.LoadText(path)!.text);
        foreach (var (section, key) in NumbersTheGameReads)
        {
            // the game's lookup runs from the section head to the end of the file; it must land on the section's own entry
            float read = GameData.ReadFloat(key, section, path);
            var own = table.Text(section, key);
            Assert.NotNull(own);
            // Exact equality is right here because both sides come from the same written number.
            // The invariant culture keeps the decimal point a point on machines that use a comma.
            Assert.Equal(float.Parse(own!, CultureInfo.InvariantCulture), read);
        }
        foreach (var (section, key) in TextsTheGameShows)
        {
            string shown = GameData.CarValueLookup(key, section, path);
            Assert.False(string.IsNullOrWhiteSpace(shown), $"[{section}] {key} of {name} is empty");
            Assert.Equal(table.Text(section, key), shown);
        }
        Assert.Contains(GameData.CarValueLookup("transmissionType", "transmission", path), new[] { "RWD", "FWD", "AWD" });
        // Neither axle may carry more than 70% of the weight.
        Assert.InRange(GameData.ReadFloat("weightRepartition", "body", path), 0.3f, 0.7f);
        Assert.Empty(table.errors);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_figures_the_car_list_shows_are_the_ones_the_engine_and_gearbox_have(string name)
    {
        var car = Sideways.Engine.Object.Instantiate(Template(name), new Vector3(0f, 5f, 0f), Quaternion.Identity);
        // Loaded by hand because no frame has run since the car was created; the engine figures
        // below depend on it.
        Assert.True(car.GetComponent<Setup>()!.Load());
        var engine = car.GetComponent<Drivetrain>()!;
        float topTorque = 0f, topTorqueRpm = 0f, topPower = 0f, topPowerRpm = 0f;
        // Samples the curves every 10 rpm from idle to the limit and keeps the highest value with
        // its engine speed. The strict comparison keeps the lowest speed when the top is flat.
        // Sampling can miss the true peak slightly, so the values get 1% of slack and the speeds
        // 100 or 150 rpm.
        for (float rpm = engine.minRPM; rpm <= engine.maxRPM; rpm += 10f)
        {
            if (engine.Torque(rpm) > topTorque) (topTorque, topTorqueRpm) = (engine.Torque(rpm), rpm);
            if (engine.Power(rpm) > topPower) (topPower, topPowerRpm) = (engine.Power(rpm), rpm);
        }
        Assert.InRange(topTorque, engine.maxTorque * 0.99f, engine.maxTorque * 1.01f);
        Assert.InRange(topTorqueRpm, engine.maxTorqueRPM - 100f, engine.maxTorqueRPM + 100f);
        Assert.InRange(topPower, engine.maxPower * 0.99f, engine.maxPower * 1.01f);
        Assert.InRange(topPowerRpm, engine.maxPowerRPM - 150f, engine.maxPowerRPM + 150f);
        // the peak comes before the engine runs out of revs, where the gearbox changes up
        Assert.True(engine.maxPowerRPM < engine.shiftUpRPM && engine.shiftUpRPM < engine.maxRPM);
        string gears = GameData.CarValueLookup("gears", "transmission", GameCars.DataTable(name));
        // The ratio array holds two entries more than the number of gears shown, so a table that
        // says 5 gears must give 7 ratios.
        Assert.Equal(engine.gearRatios.Length - 2, int.Parse(gears, CultureInfo.InvariantCulture));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_package_loads_the_whole_table_without_a_problem(string name)
    {
        var car = Sideways.Engine.Object.Instantiate(Template(name), new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var setup = car.GetComponent<Setup>()!;
        Assert.True(setup.Load(), string.Join("; ", setup.errors));
        // Load reporting success is not enough: a problem that is only logged as an error also
        // fails the test.
        Assert.Empty(Logged(LogLevel.Error));
    }

    [Fact]
    public void Prices_start_free_and_rise_along_the_garage_order()
    {
        // The first car takes its own branch and must cost exactly zero, so this starting value is
        // never compared. From then on the rise is strict: prices of 0, 5000 and 5000 would fail
        // at the third car.
        float previous = -1f;
        for (int i = 0; i < GameCars.Names.Length; i++)
        {
            float price = GameData.ReadFloat(GameCars.Names[i], "CarCost", "Overall");
            if (i == 0) Assert.Equal(0f, price);
            else Assert.True(price > previous, $"{GameCars.Names[i]} costs {price}, not more than the car before it ({previous})");
            previous = price;
        }
    }
}
