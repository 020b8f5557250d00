using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Models.Cars;
using Sideways.Vehicle;

namespace Sideways.Game.Tests;

/// <summary>What one car did on the test ground.</summary>
public sealed record CarFigures(string car, float zeroToHundred, float topSpeedKmh, float heldSlideAngle, float slideSeconds);

/// <summary>
/// A test ground for the game's cars: a wide pad for slides and a six-kilometre strip for top
/// speed, and scripted drivers for the sprint, the top speed and a held slide. Each step a driver
/// runs is bounded in simulated time, so a car that cannot do it fails fast.
/// </summary>
public abstract class CarTrial : GameTest
{
    protected const float Step = 0.02f;
    protected const int GroundScene = 1;
    const float StripLength = 6000f, StripWidth = 40f, PadSize = 300f;

    /// <summary>Where the strip starts (a car there faces −z along it) and where the pad's middle lies.</summary>
    protected static readonly Vector3 StripStart = new(0f, 0f, -PadSize * 0.5f - 20f);
    protected static readonly Vector3 PadMiddle = Vector3.Zero;

    protected CarTrial()
    {
        SceneManager.Register("car-trial", GroundScene, BuildGround);
        SceneManager.LoadScene("car-trial");
        EngineLoop.Frame(Step);
    }

    static void BuildGround()
    {
        var root = new GameObject("CarTrialGround");
        ProvingGround.Slab(root, "Pad", new Vector3(0f, -0.5f, 0f), new Vector3(PadSize, 1f, PadSize), ProvingGround.Asphalt);
        ProvingGround.Slab(root, "Strip", new Vector3(0f, -0.5f, -PadSize * 0.5f - StripLength * 0.5f),
            new Vector3(StripWidth, 1f, StripLength), ProvingGround.Asphalt);
    }

    /// <summary>A car of the game with a scripted controller, standing settled at <paramref name="place"/>.</summary>
    protected static DrivenCar Settled(string name, Vector3 place, float headingDegrees = 0f)
    {
        var go = GameCars.Build<ScriptedCarController>(name);
        go.transform.SetPositionAndRotation(place + new Vector3(0f, CarTemplateBuilder.OriginHeight + 0.02f, 0f),
            MathX.AngleAxis(-headingDegrees, Vector3.UnitY));
        var car = new DrivenCar(go);
        EngineLoop.RunFor(1.5f, Step);
        return car;
    }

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

    /// <summary>Seconds from standstill to 100 km/h at full throttle, the driver holding the line.</summary>
    protected static float ZeroToHundred(DrivenCar car) => SprintTo(car, 100f);

    /// <summary>Seconds at full throttle until the car runs at <paramref name="kmh"/>, the driver holding the line.</summary>
    protected static float SprintTo(DrivenCar car, float kmh)
    {
        float heading = car.heading;
        car.controller.throttleInput = 1f;
        return RunUntil(() =>
        {
            car.HoldHeading(heading);
            return car.forwardSpeed >= kmh / 3.6f;
        }, 40f, $"{car.name} reaching {kmh} km/h");
    }

    /// <summary>Highest speed (km/h) at full throttle down the strip, once the car stops gaining.</summary>
    protected static float TopSpeed(DrivenCar car)
    {
        float heading = car.heading, best = 0f, bestAt = 0f, t = 0f;
        car.controller.throttleInput = 1f;
        while (t < 150f && t - bestAt < 4f && car.position.Z > StripStart.Z - StripLength + 200f)
        {
            car.HoldHeading(heading);
            EngineLoop.Frame(Step);
            t += Step;
            // a gain under 0.2 km/h in four seconds counts as the end of the run
            if (car.forwardSpeed * 3.6f > best + 0.2f)
            {
                best = car.forwardSpeed * 3.6f;
                bestAt = t;
            }
        }
        return best;
    }

    /// <summary>
    /// Throws the car into a left-hand slide with a pull of the handbrake at about 55 km/h, then
    /// holds it with throttle and counter-steer aiming at <paramref name="targetAngle"/> degrees.
    /// Returns the mean slide angle and how long it stayed between 15 and 80 degrees above 5 m/s.
    /// </summary>
    protected static (float meanAngle, float heldSeconds) HoldSlide(DrivenCar car, float targetAngle = 32f, float seconds = 6f)
    {
        var c = car.controller;
        float heading = car.heading;
        c.throttleInput = 1f;
        RunUntil(() =>
        {
            car.HoldHeading(heading);
            return car.forwardSpeed >= 15f;
        }, 15f, $"{car.name} reaching 15 m/s");

        // the entry: turn in, lift, snatch the handbrake
        c.throttleInput = 0.3f;
        c.steerInput = -1f;
        RunUntil(() => car.yawRate > 0.3f || MathF.Abs(car.slipAngle) > 4f, 2f, $"{car.name} turning in");
        c.handbrakeInput = 1f;
        c.clutchInput = 1f;
        RunUntil(() => car.slipAngle > 12f, 2f, $"{car.name} stepping out on the handbrake");
        c.handbrakeInput = 0f;
        c.clutchInput = 0f;

        float sum = 0f, held = 0f, t = 0f, run = 0f, lastSlip = car.slipAngle;
        bool frontDriven = car.axles.frontAxle.powered;
        while (t < seconds)
        {
            float slip = car.slipAngle;
            float error = slip - targetAngle;
            float growth = (slip - lastSlip) / Step;
            lastSlip = slip;
            // front wheels along the path, more lock as the slide grows past the target or grows fast;
            // driven front wheels pull the car straight along where they point, so they get less
            float wheelAngle = frontDriven
                ? 0.5f * slip + 1f * error + 0.3f * growth
                : 0.8f * slip + 0.4f * error + 0.1f * growth;
            c.steerInput = Math.Clamp(wheelAngle / c.MaxSteer(), -1f, 1f);
            c.throttleInput = Math.Clamp(0.75f - 0.05f * error, 0f, 1f);
            EngineLoop.Frame(Step);
            t += Step;
            bool sliding = slip > 15f && slip < 80f && car.speed > 5f;
            run = sliding ? run + Step : 0f;
            if (sliding) sum += slip * Step;
            held = MathF.Max(held, run);
            if (slip > 100f || car.speed < 3f) break;
        }
        c.throttleInput = 0f;
        c.steerInput = 0f;
        return (held > 0f ? sum / MathF.Max(held, Step) : 0f, held);
    }
}

/// <summary>The parts of a car under test that the drivers read and write.</summary>
public sealed class DrivenCar
{
    public DrivenCar(GameObject go)
    {
        gameObject = go;
        body = go.GetComponent<Rigidbody>()!;
        controller = go.GetComponent<ScriptedCarController>()!;
        drivetrain = go.GetComponent<Drivetrain>()!;
        axles = go.GetComponent<Axles>()!;
    }

    public readonly GameObject gameObject;
    public readonly Rigidbody body;
    public readonly ScriptedCarController controller;
    public readonly Drivetrain drivetrain;
    public readonly Axles axles;

    public string name => gameObject.name;
    public Transform transform => gameObject.transform;
    public Vector3 position => body.position;
    public float speed => body.velocity.Length();
    public float forwardSpeed => Vector3.Dot(body.velocity, transform.forward);
    public float yawRate => Vector3.Dot(body.angularVelocity, Vector3.UnitY);

    /// <summary>Degrees between heading and velocity in the ground plane, + when sliding towards the car's right.</summary>
    public float slipAngle
    {
        get
        {
            var v = body.velocity;
            return MathF.Atan2(Vector3.Dot(v, transform.right), Vector3.Dot(v, transform.forward)) * MathX.Rad2Deg;
        }
    }

    /// <summary>Heading about world up, degrees (0 = −z, positive turning right).</summary>
    public float heading
    {
        get
        {
            var f = transform.forward;
            return MathF.Atan2(f.X, -f.Z) * MathX.Rad2Deg;
        }
    }

    /// <summary>A driver's small corrections towards a heading, damped by the yaw rate.</summary>
    public void HoldHeading(float wanted)
    {
        float error = Mathf.DeltaAngle(wanted, heading);
        controller.steerInput = Math.Clamp(-0.05f * error + 0.6f * yawRate, -1f, 1f);
    }
}

static class ControllerExtensions
{
    public static float MaxSteer(this CarController c) =>
        c.axles != null && c.axles.frontAxle.maxSteeringAngle > 0f ? c.axles.frontAxle.maxSteeringAngle : 40f;
}
