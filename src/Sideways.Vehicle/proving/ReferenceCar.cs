using System.Numerics;
using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>
/// Builds the reference car: a body box collider tagged "CarCollider", four wheels under
/// "Wheels", and the package's components, with its setup read from the reference data table.
/// </summary>
public static class ReferenceCar
{
    public const string TemplateName = "ReferenceCar";

    /// <summary>Resource path of the reference car's data table.</summary>
    public const string DataTable = "cars/ReferenceCar";

    /// <summary>The tyre object names, in wheel-position order (front left, front right, rear left, rear right).</summary>
    public static readonly string[] WheelNames = { "FrontLeftWheel", "FrontRightWheel", "RearLeftWheel", "RearRightWheel" };

    public static readonly Vector3 BodySize = new(1.8f, 1.2f, 4.2f);
    public static readonly Vector3 BodyCenter = new(0f, 0.25f, 0f);
    public const float FrontAxleZ = -1.3f, RearAxleZ = 1.25f, HalfTrack = 0.78f, WheelDroopY = -0.3f;

    /// <summary>Height of the car's origin above flat ground when it has settled (about).</summary>
    public const float RideHeight = 0.53f;

    /// <summary>Builds the car object tree in the current scene (or template) with a controller of type <typeparamref name="TController"/>.</summary>
    public static GameObject Build<TController>(string name = TemplateName, string dataTable = DataTable)
        where TController : CarController, new()
    {
        var car = new GameObject(name) { tag = "Car" };
        var bodyObject = new GameObject("Body", car.transform) { tag = "CarCollider" };
        var box = bodyObject.AddComponent<BoxCollider>();
        box.size = BodySize;
        box.center = BodyCenter;

        var wheelsRoot = new GameObject("Wheels", car.transform);
        var wheels = new Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            var wheelObject = new GameObject(WheelNames[i], wheelsRoot.transform);
            wheelObject.transform.localPosition = new Vector3(i % 2 == 0 ? -HalfTrack : HalfTrack, WheelDroopY, i < 2 ? FrontAxleZ : RearAxleZ);
            var group = new GameObject("Wheel1_grp", wheelObject.transform);
            _ = new GameObject("wheel1_tire", group.transform);
            wheels[i] = wheelObject.AddComponent<Wheel>();
            wheels[i].wheelPos = i;
        }

        var body = car.AddComponent<Rigidbody>();
        body.mass = 1250f;
        var axles = car.AddComponent<Axles>();
        axles.frontAxle.wheels = new[] { wheels[0], wheels[1] };
        axles.rearAxle.wheels = new[] { wheels[2], wheels[3] };
        axles.frontAxle.ApplyToWheels();
        axles.rearAxle.ApplyToWheels();
        car.AddComponent<Drivetrain>();
        car.AddComponent<TController>();
        var dynamics = car.AddComponent<CarDynamics>();
        // The surfaces of the proving ground as it was last built, the dry one first (the one a
        // tuning panel edits).
        dynamics.physicMaterials.Add(ProvingGround.Asphalt);
        dynamics.physicMaterials.Add(ProvingGround.WetAsphalt);
        var setup = car.AddComponent<Setup>();
        setup.filePath = dataTable;
        return car;
    }

    /// <summary>Builds the reference car as an inactive template (outside every scene).</summary>
    public static GameObject BuildTemplate<TController>(string name = TemplateName) where TController : CarController, new() =>
        Resources.BuildTemplate(() => Build<TController>(name));
}
