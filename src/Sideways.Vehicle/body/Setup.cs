using System.Numerics;
using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>
/// Loads the car's complete setup from its data table when the car starts: body, engine,
/// transmission, both axles with their wheels, and the driving aids. A missing table, section or
/// value is logged as an error naming the file, section and key; the value then keeps its
/// built-in default so the car still drives.
/// </summary>
public sealed class Setup : Component
{
    /// <summary>Resource path of the car's data table (relative to the data folder, no extension).</summary>
    public string filePath = "";

    /// <summary>Whether the table was read (even if some values were bad).</summary>
    public bool loaded { get; private set; }

    /// <summary>The problems of the last load; empty when every value was read.</summary>
    public List<string> errors { get; private set; } = new();

    // Start, not Awake: the car's builder sets the path after adding the component, and the game
    // applies upgrades at the end of the spawn frame, after this.
    protected override void Start()
    {
        if (!loaded && !string.IsNullOrEmpty(filePath)) Load();
    }

    /// <summary>Reads the table at <see cref="filePath"/> into the car. True when every value was read.</summary>
    public bool Load()
    {
        errors = new List<string>();
        var asset = Resources.LoadText(filePath);
        if (asset is null)
        {
            errors.Add($"{filePath}: car data table not found");
            Debug.LogError($"Car setup on \"{gameObject.name}\": data table \"{filePath}\" not found; the car keeps its built-in values.");
            return false;
        }
        var table = new CarDataTable(filePath, asset.text);
        Apply(table);
        loaded = true;
        errors = table.errors;
        foreach (var e in errors) Debug.LogError("Car setup: " + e);
        return errors.Count == 0;
    }

    /// <summary>Writes every value of <paramref name="table"/> into the car's components.</summary>
    public void Apply(CarDataTable table)
    {
        var body = GetComponent<Rigidbody>();
        var dynamics = GetComponent<CarDynamics>();
        var drivetrain = GetComponent<Drivetrain>();
        var axles = GetComponent<Axles>();
        var controller = GetComponent<CarController>();

        ReadBody(table, body, dynamics);
        if (drivetrain is not null) ReadDrivetrain(table, drivetrain);
        if (axles is not null)
        {
            ReadTransmissionLayout(table, axles);
            ReadAxle(table, "front", axles.frontAxle, true);
            ReadAxle(table, "rear", axles.rearAxle, false);
            if (body is not null) PlaceCentreOfMass(table, body, axles);
        }
        if (controller is not null) ReadAids(table, controller);
        dynamics?.RebuildWheels();
    }

    static void ReadBody(CarDataTable t, Rigidbody? body, CarDynamics? dynamics)
    {
        if (body is not null)
        {
            float weight = body.mass;
            t.Read("body", "weight", ref weight);
            if (weight > 0f) body.mass = weight;
        }
        if (dynamics is not null)
        {
            t.Read("body", "airDrag", ref dynamics.airDrag);
            float subSteps = dynamics.subSteps;
            t.Read("body", "subSteps", ref subSteps);
            dynamics.subSteps = Math.Clamp((int)subSteps, 1, 64);
        }
    }

    static void PlaceCentreOfMass(CarDataTable t, Rigidbody body, Axles axles)
    {
        float split = 0.5f, height = body.centerOfMass.Y;
        t.Read("body", "weightRepartition", ref split);
        t.Read("body", "centerOfMassHeight", ref height);
        if (axles.frontAxle.wheels.Length == 0 || axles.rearAxle.wheels.Length == 0) return;
        float front = MeanZ(axles.frontAxle), rear = MeanZ(axles.rearAxle);
        // The front axle carries the share "split" of the weight when the centre of mass sits here.
        float z = rear - Math.Clamp(split, 0f, 1f) * (rear - front);
        body.centerOfMass = new Vector3(0f, height, z);
    }

    static float MeanZ(Axle axle)
    {
        float sum = 0f;
        int count = 0;
        foreach (var w in axle.wheels)
        {
            if (w is null) continue;
            w.RememberDroopPosition();
            sum += w.droopPosition.Z;
            count++;
        }
        return count == 0 ? 0f : sum / count;
    }

    static void ReadDrivetrain(CarDataTable t, Drivetrain d)
    {
        t.Read("engine", "maxPower", ref d.maxPower);
        t.Read("engine", "maxPowerRPM", ref d.maxPowerRPM);
        t.Read("engine", "maxTorque", ref d.maxTorque);
        t.Read("engine", "maxTorqueRPM", ref d.maxTorqueRPM);
        t.Read("engine", "minRPM", ref d.minRPM);
        t.Read("engine", "maxRPM", ref d.maxRPM);
        t.Read("engine", "engineInertia", ref d.engineInertia);
        t.Read("engine", "engineFrictionFactor", ref d.engineFrictionFactor);

        var ratios = d.gearRatios;
        t.Read("transmission", "gearRatios", ref ratios);
        if (ratios.Length >= 3 && ratios[0] < 0f && ratios[1] == 0f) d.gearRatios = ratios;
        else if (!ReferenceEquals(ratios, d.gearRatios))
            t.errors.Add($"{t.filePath}: [transmission] key \"gearRatios\" must list reverse (negative), neutral (0) and at least one forward gear");
        t.Read("transmission", "finalDriveRatio", ref d.finalDriveRatio);
        t.Read("transmission", "shiftTime", ref d.shiftTime);
        t.Read("transmission", "shiftUpRPM", ref d.shiftUpRPM);
        t.Read("transmission", "shiftDownRPM", ref d.shiftDownRPM);
        t.Read("transmission", "automatic", ref d.automatic);
        t.Read("transmission", "clutchMaxTorque", ref d.clutchMaxTorque);
        t.Read("transmission", "differentialLockCoefficient", ref d.differentialLockCoefficient);
        d.engineAngularVelocity = d.minRPM * Drivetrain.RpmToRadPerSecond;
        d.rpm = d.minRPM;
        d.SetRevRangeAgainstPowerPeak();
    }

    static void ReadTransmissionLayout(CarDataTable t, Axles axles)
    {
        var type = t.Text("transmission", "transmissionType");
        switch (type)
        {
            case null: return;
            case "RWD": axles.frontAxle.powered = false; axles.rearAxle.powered = true; break;
            case "FWD": axles.frontAxle.powered = true; axles.rearAxle.powered = false; break;
            case "AWD": axles.frontAxle.powered = true; axles.rearAxle.powered = true; break;
            default:
                t.errors.Add($"{t.filePath}: [transmission] key \"transmissionType\" has the malformed value \"{type}\" (expected RWD, FWD or AWD)");
                break;
        }
    }

    static void ReadAxle(CarDataTable t, string which, Axle axle, bool front)
    {
        string s = front ? "suspensions-frontAxle" : "suspensions-rearAxle";
        t.Read(s, "suspensionTravel", ref axle.suspensionTravel);
        t.Read(s, "suspensionRate", ref axle.suspensionRate);
        t.Read(s, "bumpRate", ref axle.bumpRate);
        t.Read(s, "reboundRate", ref axle.reboundRate);
        t.Read(s, "antiRollBarRate", ref axle.antiRollBarRate);
        t.Read(s, "camber", ref axle.camber);
        t.Read(s, "maxSteeringAngle", ref axle.maxSteeringAngle);

        string w = "wheels-" + which + "Axle";
        t.Read(w, "forwardGripFactor", ref axle.forwardGripFactor);
        t.Read(w, "sidewaysGripFactor", ref axle.sidewaysGripFactor);
        t.Read(w, "tyrePressure", ref axle.tyrePressure);
        t.Read(w, "brakeFrictionTorque", ref axle.brakeFrictionTorque);
        t.Read(w, "handbrakeFrictionTorque", ref axle.handbrakeFrictionTorque);
        axle.ApplyToWheels();

        float radius = float.NaN, width = float.NaN, inertia = float.NaN;
        t.Read(w, "radius", ref radius);
        t.Read(w, "width", ref width);
        t.Read(w, "inertia", ref inertia);
        foreach (var wheel in axle.wheels)
        {
            if (wheel is null) continue;
            if (radius > 0f) wheel.radius = radius;
            if (width > 0f) wheel.width = width;
            if (inertia > 0f) wheel.inertia = inertia;
        }
    }

    static void ReadAids(CarDataTable t, CarController c)
    {
        t.Read("aids", "ABS", ref c.ABS);
        t.Read("aids", "TCS", ref c.TCS);
        t.Read("aids", "ESP", ref c.ESP);
        t.Read("aids", "steerAssistance", ref c.steerAssistance);
        t.Read("aids", "TCSThreshold", ref c.TCSThreshold);
        t.Read("aids", "TCSMinVelocity", ref c.TCSMinVelocity);
        t.Read("controls", "throttleTime", ref c.throttleTime);
        t.Read("controls", "brakeTime", ref c.brakeTime);
        t.Read("controls", "steerTime", ref c.steerTime);
        t.Read("controls", "steerReleaseTime", ref c.steerReleaseTime);
    }
}
