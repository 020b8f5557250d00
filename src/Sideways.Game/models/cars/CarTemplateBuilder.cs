using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game.Models.Cars;

/// <summary>
/// Assembles a drivable car from its look and its data table: the rigid body with colliders tagged
/// "CarCollider", the four wheels under "Wheels", the vehicle package's components, the game's
/// controller, drift scoring and crash check, and the parts the game finds by name ("OffsetPivot",
/// "body/body/exteriorBody", "body/body/windows", "Wheels/&lt;tyre&gt;/Wheel1_grp/wheel1_tire" and
/// "wheel1_cap", "FrontLights", "ShadowProj", "CarFireTail") or by tag (the two fixed camera places).
/// The wheels are hung so that the car, settled on its springs, stands with its origin
/// <see cref="OriginHeight"/> above the ground, as the reference car does: spawn points and the
/// showroom holder made for that car fit every car, so "OffsetPivot" sits at the origin.
/// </summary>
public static class CarTemplateBuilder
{
    /// <summary>Height of a settled car's origin above the ground, m.</summary>
    public const float OriginHeight = ReferenceCar.RideHeight;


    /// <summary>The tyre object names, in wheel-position order (front left, front right, rear left, rear right).</summary>
    public static readonly string[] WheelNames = ReferenceCar.WheelNames;

    public const string FixedCameraInFront = "Fixed_Camera_1";
    public const string FixedCameraOnCar = "Fixed_Camera_2";

    /// <summary>The front lamps' glow, shared by every car (the showroom pulses its "_TintColor").</summary>
    public static readonly Material frontLightsMaterial = new(ShaderKind.Additive)
    {
        name = "FrontLights",
        color = new Color(1f, 0.95f, 0.8f),
    };

    /// <summary>Builds the car in the current scene or template with the controller <typeparamref name="TController"/>.</summary>
    public static GameObject Build<TController>(string name, string dataTable, CarLook look)
        where TController : CarController, new()
    {
        var physics = SuspensionFigures.Read(dataTable);
        var car = new GameObject(name) { tag = Tags.Car };

        _ = new GameObject("OffsetPivot", car.transform);

        BuildBody(car, look);
        var wheels = BuildWheels(car, look, physics);
        BuildColliders(car, look);
        BuildLights(car, look);
        BuildShadow(car, look);
        BuildCameraPlaces(car, look);
        BuildFireTail(car, look);

        var body = car.AddComponent<Rigidbody>();
        body.mass = physics.mass;
        var axles = car.AddComponent<Axles>();
        axles.frontAxle.wheels = new[] { wheels[0], wheels[1] };
        axles.rearAxle.wheels = new[] { wheels[2], wheels[3] };
        axles.frontAxle.ApplyToWheels();
        axles.rearAxle.ApplyToWheels();
        car.AddComponent<Drivetrain>();
        car.AddComponent<TController>();
        car.AddComponent<CarDynamics>();
        var setup = car.AddComponent<Setup>();
        setup.filePath = dataTable;
        car.AddComponent<DriftSystem>();
        car.AddComponent<CheckCrash>();
        car.AddComponent<CarSounds>().cylinders = look.cylinders;
        return car;
    }

    static Material Lit(string name, Color color) => new(ShaderKind.Lit) { name = name, color = color };

    static GameObject Part(string name, Mesh mesh, Material material, Transform parent) =>
        Primitives.CreateObject(name, mesh, material, parent);

    static void BuildBody(GameObject car, CarLook look)
    {
        var meshes = CarBodyModel.Build(look, OriginHeight);
        var outer = new GameObject("body", car.transform);
        var inner = new GameObject("body", outer.transform);
        Part("exteriorBody", meshes.paint, Lit("Paint", look.defaultPaint), inner.transform);
        Part("windows", meshes.glass, Lit("Glass", new Color(0.12f, 0.16f, 0.2f)), inner.transform);
        Part("trim", meshes.trim, Lit("Trim", new Color(0.08f, 0.08f, 0.09f)), inner.transform);
        Part("underbody", meshes.underbody, Lit("Underbody", new Color(0.04f, 0.04f, 0.04f)), inner.transform);
        var headMaterial = new Material(ShaderKind.Unlit) { name = "HeadLamps", color = new Color(1f, 0.97f, 0.86f) };
        Part("headLamps", meshes.headLamps, headMaterial, inner.transform);
        var tailMaterial = new Material(ShaderKind.Unlit) { name = "TailLamps", color = new Color(0.75f, 0.04f, 0.04f) };
        Part("tailLamps", meshes.tailLamps, tailMaterial, inner.transform);
    }

    static Wheel[] BuildWheels(GameObject car, CarLook look, SuspensionFigures physics)
    {
        var root = new GameObject("Wheels", car.transform);
        var rubber = Lit("Tyre", new Color(0.07f, 0.07f, 0.07f));
        var rimPaint = Lit("Rim", new Color(0.72f, 0.73f, 0.75f));
        var wheels = new Wheel[4];
        // the two wheels of an axle draw the same meshes
        var tyres = new[] { WheelModel.Tyre(physics.frontRadius, physics.frontWidth), WheelModel.Tyre(physics.rearRadius, physics.rearWidth) };
        var rims = new[]
        {
            WheelModel.Rim(physics.frontRadius, physics.frontWidth, look.rimShare, look.spokes),
            WheelModel.Rim(physics.rearRadius, physics.rearWidth, look.rimShare, look.spokes),
        };
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2, left = i % 2 == 0;
            float radius = front ? physics.frontRadius : physics.rearRadius;
            float width = front ? physics.frontWidth : physics.rearWidth;
            var wheelObject = new GameObject(WheelNames[i], root.transform);
            float droop = radius - OriginHeight - physics.StaticCompression(front);
            wheelObject.transform.localPosition = new Vector3(left ? -look.halfTrack : look.halfTrack, droop, front ? look.frontAxleZ : look.rearAxleZ);
            var group = new GameObject("Wheel1_grp", wheelObject.transform);
            // the rim is modelled facing +x, so the left wheels turn round to show it outwards
            if (left) group.transform.localRotation = MathX.AngleAxis(180f, Vector3.UnitY);
            Part("wheel1_tire", tyres[front ? 0 : 1], rubber, group.transform);
            Part("wheel1_cap", rims[front ? 0 : 1], rimPaint, group.transform);
            wheels[i] = wheelObject.AddComponent<Wheel>();
            wheels[i].wheelPos = i;
            wheels[i].radius = radius;
            wheels[i].width = width;
        }
        return wheels;
    }

    static void BuildColliders(GameObject car, CarLook look)
    {
        var root = new GameObject("Colliders", car.transform);
        float lowTop = MathF.Min(look.cowlHeight, look.deckHeight);
        float bottom = look.groundClearance + 0.08f;
        var lower = new GameObject("LowerBody", root.transform) { tag = Tags.CarCollider };
        var box = lower.AddComponent<BoxCollider>();
        box.size = new Vector3(look.width + look.archFlare * 2f, lowTop - bottom, look.length + 0.06f);
        box.center = new Vector3(0f, (lowTop + bottom) * 0.5f - OriginHeight, (look.frontZ + look.rearZ) * 0.5f);

        float cabinFront = look.frontAxleZ + look.windscreenFootFromAxle + 0.2f;
        float cabinRear = look.rearAxleZ + look.rearGlassFootFromAxle - 0.2f;
        var cabin = new GameObject("Cabin", root.transform) { tag = Tags.CarCollider };
        var cabinBox = cabin.AddComponent<BoxCollider>();
        cabinBox.size = new Vector3(look.width - 2f * look.tumblehome, look.roofHeight - lowTop, cabinRear - cabinFront);
        cabinBox.center = new Vector3(0f, (look.roofHeight + lowTop) * 0.5f - OriginHeight, (cabinFront + cabinRear) * 0.5f);
    }

    static void BuildLights(GameObject car, CarLook look)
    {
        // the lamps hang under an object at the car's origin, so the showroom can place them as it places the body;
        // on the road they shine in night scenes only
        var lights = new GameObject("FrontLights", car.transform);
        lights.AddComponent<DisableDuringDay>();
        float halfFront = CarBodyModel.HalfWidthAt(look, look.frontZ);
        float y = (look.noseHeight + look.groundClearance + 0.19f) * 0.5f + 0.02f - OriginHeight;
        var glow = new MeshBuilder();
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            var lamp = new GameObject(side < 0f ? "LeftLamp" : "RightLamp", lights.transform);
            lamp.transform.localPosition = new Vector3(side * (halfFront - 0.24f), y, look.frontZ - 0.05f);
            lamp.transform.localRotation = MathX.Euler(-8f, 0f, 0f);
            var light = lamp.AddComponent<Light>();
            light.type = LightType.Spot;
            light.spotAngle = 55f;
            light.range = 30f;
            light.intensity = 0.8f;
            light.color = new Color(1f, 0.95f, 0.82f);
            glow.Box(new Vector3(side * (halfFront - 0.24f), y, look.frontZ - 0.035f), new Vector3(0.34f, 0.12f, 0.01f));
        }
        Part("Glow", glow.ToMesh("frontLightsGlow"), frontLightsMaterial, lights.transform);
    }

    static void BuildShadow(GameObject car, CarLook look)
    {
        var shadow = new GameObject("ShadowProj", car.transform);
        shadow.transform.localPosition = new Vector3(0f, 0f, (look.frontZ + look.rearZ) * 0.5f);
        var blob = shadow.AddComponent<BlobShadow>();
        blob.size = new Vector2(look.width + look.archFlare * 2f + 0.3f, look.length + 0.3f);
        blob.probeLift = OriginHeight;
    }

    static void BuildCameraPlaces(GameObject car, CarLook look)
    {
        // in front: low on the nose, looking ahead; on the car: on the bonnet before the windscreen
        var front = new GameObject(FixedCameraInFront, car.transform) { tag = FixedCameraInFront };
        front.transform.localPosition = new Vector3(0f, look.noseHeight + 0.05f - OriginHeight, look.frontZ - 0.15f);
        float cowlZ = look.frontAxleZ + look.windscreenFootFromAxle;
        var onCar = new GameObject(FixedCameraOnCar, car.transform) { tag = FixedCameraOnCar };
        onCar.transform.localPosition = new Vector3(0f, CarBodyModel.TopAt(look, cowlZ - 0.2f) + 0.4f - OriginHeight, cowlZ - 0.2f);
        onCar.transform.localRotation = MathX.Euler(-3f, 0f, 0f);
    }

    static void BuildFireTail(GameObject car, CarLook look)
    {
        var tail = new GameObject("CarFireTail", car.transform);
        tail.transform.localPosition = CarBodyModel.ExhaustTip(look, OriginHeight);
        int pipes = Math.Max(1, look.exhausts);
        float rearHalf = CarBodyModel.HalfWidthAt(look, look.rearZ);
        var flameMaterial = new Material(ShaderKind.Additive) { name = "ExhaustFlame", color = new Color(1f, 0.55f, 0.15f) };
        for (int i = 0; i < pipes; i++)
        {
            var flame = new GameObject("Flame" + i, tail.transform);
            if (pipes >= 2) flame.transform.localPosition = new Vector3((i == 0 ? -1f : 1f) * (rearHalf - 0.35f), 0f, 0f);
            var ps = flame.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            ps.loop = false;
            ps.duration = 0.12f;
            ps.emissionRate = 120f;
            ps.startLifetime = 0.14f;
            ps.startSpeed = 4f;
            ps.startSize = 0.16f;
            ps.sizeOverLifetime = new Vector2(1f, 0.3f);
            ps.startDirection = Vector3.UnitZ;
            ps.spreadAngle = 10f;
            ps.startColor = new Color(1f, 0.6f, 0.2f, 0.9f);
            ps.simulationSpace = ParticleSystemSimulationSpace.Local;
            ps.maxParticles = 32;
            ps.material = flameMaterial;
        }
        tail.AddComponent<CarFireTail>();
    }
}
