using System.Numerics;
using Sideways.Engine;

namespace Sideways.Vehicle.Tests;

/// <summary>Vehicle tests share the engine's static state, so they run one at a time.</summary>
[CollectionDefinition("vehicle", DisableParallelization = true)]
public sealed class VehicleCollection { }

/// <summary>A fresh engine with the proving ground loaded, and helpers to place and drive the reference car.</summary>
[Collection("vehicle")]
public abstract class VehicleTest : IDisposable
{
    protected readonly MemoryLogSink log = new();

    protected VehicleTest()
    {
        EngineLoop.Reset();
        Resources.Clear();
        Resources.dataRoot = Path.Combine(AppContext.BaseDirectory, "data");
        Debug.consoleEnabled = false;
        Debug.AddSink(log);
        EngineLoop.rethrowExceptions = true;
        ProvingGround.Register(0);
        SceneManager.LoadScene(ProvingGround.SceneName);
        EngineLoop.Frame(Time.fixedDeltaTime);
    }

    public virtual void Dispose()
    {
        Debug.RemoveSink(log);
        EngineLoop.rethrowExceptions = false;
    }

    protected const float Step = 0.02f;

    /// <summary>Places the reference car on the ground at <paramref name="place"/>, heading <paramref name="headingDegrees"/> (0 = −z).</summary>
    protected static Car SpawnCar(Vector3 place, float headingDegrees = 0f, Action<GameObject>? beforeStart = null)
    {
        var go = ReferenceCar.Build<ScriptedCarController>();
        go.transform.SetPositionAndRotation(place + new Vector3(0f, ReferenceCar.RideHeight, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, -headingDegrees * MathF.PI / 180f));
        beforeStart?.Invoke(go);
        return new Car(go);
    }

    /// <summary>Spawns a car and lets it settle with the handbrake off and no input.</summary>
    protected static Car SettledCar(Vector3 place, float headingDegrees = 0f, float seconds = 2f)
    {
        var car = SpawnCar(place, headingDegrees);
        Run(seconds);
        return car;
    }

    protected static void Run(float seconds) => EngineLoop.RunFor(seconds, Step);

    /// <summary>Full throttle until the car is faster than <paramref name="speed"/> m/s, a driver holding the starting heading.</summary>
    protected static float AccelerateTo(Car car, float speed, float limit = 20f)
    {
        float heading = car.heading;
        car.Set(throttle: 1f);
        return RunUntil(() =>
        {
            HoldHeading(car, heading);
            return car.forwardSpeed >= speed;
        }, limit, $"reaching {speed} m/s");
    }

    /// <summary>A driver's small steering corrections towards a heading (degrees), damped by the yaw rate.</summary>
    protected static void HoldHeading(Car car, float heading)
    {
        float error = Mathf.DeltaAngle(heading, car.heading);
        car.controller.steerInput = Math.Clamp(-0.05f * error + 0.6f * car.yawRate, -1f, 1f);
    }

    /// <summary>Metres travelled until the car stands (below 0.1 m/s), with the inputs as set.</summary>
    protected static float DistanceToStop(Car car, float limit = 20f, Action? eachStep = null)
    {
        var start = car.position;
        float heading = car.heading;
        RunUntil(() =>
        {
            HoldHeading(car, heading);
            eachStep?.Invoke();
            return car.speed < 0.1f;
        }, limit, "stopping");
        return Vector3.Distance(start, car.position);
    }

    /// <summary>Runs physics steps until <paramref name="done"/> holds; fails the test when it does not within <paramref name="limit"/> seconds.</summary>
    protected static float RunUntil(Func<bool> done, float limit, string what)
    {
        float t = 0f;
        while (!done())
        {
            Assert.True(t < limit, $"{what} did not happen within {limit} s");
            EngineLoop.Frame(Step);
            t += Step;
        }
        return t;
    }
}

/// <summary>The parts of a spawned car that tests read.</summary>
public sealed class Car
{
    public Car(GameObject go)
    {
        gameObject = go;
        body = go.GetComponent<Rigidbody>()!;
        controller = go.GetComponent<ScriptedCarController>()!;
        drivetrain = go.GetComponent<Drivetrain>()!;
        axles = go.GetComponent<Axles>()!;
        dynamics = go.GetComponent<CarDynamics>()!;
        setup = go.GetComponent<Setup>()!;
    }

    public readonly GameObject gameObject;
    public readonly Rigidbody body;
    public readonly ScriptedCarController controller;
    public readonly Drivetrain drivetrain;
    public readonly Axles axles;
    public readonly CarDynamics dynamics;
    public readonly Setup setup;

    public Transform transform => gameObject.transform;
    public Vector3 position => body.position;
    public float speed => body.velocity.Length();
    public float forwardSpeed => Vector3.Dot(body.velocity, transform.forward);

    /// <summary>Angle between heading and velocity in the ground plane, degrees, signed (+ when sliding towards the car's right).</summary>
    public float slipAngle
    {
        get
        {
            var v = body.velocity;
            float forward = Vector3.Dot(v, transform.forward), right = Vector3.Dot(v, transform.right);
            return MathF.Atan2(right, forward) * 180f / MathF.PI;
        }
    }

    /// <summary>Heading in degrees about world up (0 = −z, positive turning right).</summary>
    public float heading
    {
        get
        {
            var f = transform.forward;
            return MathF.Atan2(f.X, -f.Z) * 180f / MathF.PI;
        }
    }

    public float yawRate => Vector3.Dot(body.angularVelocity, Vector3.UnitY);

    public void Set(float throttle = 0f, float brake = 0f, float steer = 0f, float handbrake = 0f)
    {
        controller.throttleInput = throttle;
        controller.brakeInput = brake;
        controller.steerInput = steer;
        controller.handbrakeInput = handbrake;
    }

    public Wheel Wheel(int pos) => pos < 2 ? axles.frontAxle.wheels[pos] : axles.rearAxle.wheels[pos - 2];
}
