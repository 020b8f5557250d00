/*
 * Times the same car and wall ring in two ways, each prepared by the global setup that targets its
 * benchmark. The bare path steps a Jitter world whose PreStep event calls BareSprings, which
 * pushes the car before the solver runs. The engine path builds the scene from game objects, and
 * EngineLoop.Frame reaches the same spring and drive formulas through BenchSpringCar.FixedUpdate.
 * Both read their tuning from BenchSpringCar, but the formulas, box sizes and mass are written out
 * twice, so a change to one side must be repeated on the other to keep the comparison fair.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sideways.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Bench.PhysicsLayer;

/// <summary>
/// One 50 Hz physics step with a 1,200 kg box car held up by four ray springs, with and without a
/// ring of static wall boxes round its circle: once on a bare physics world (the floor any layer
/// on top of it can reach) and once through the engine's physics layer (frame loop, FixedUpdate,
/// ray casts, forces, pose write-back, event bookkeeping). Steps per second = 1e9 / mean ns.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    const float Dt = 0.02f;

    [Params(0, 400)]
    public int walls;

    /// <summary>Solver sub-steps per step: 4 is the engine's default, 1 the cheapest.</summary>
    [Params(1, 4)]
    public int substeps;

    /// <summary>Wall i of the ring 10 m outside the car's 20 m circle (centred at x = −20).</summary>
    static (Vector3 position, float heading) WallPlace(int i, int count)
    {
        float a = i * MathF.Tau / count;
        // A turn by θ about Y takes +X to (cos θ, 0, −sin θ), so the angle is negated to point
        // each box's X axis outward. For i = 100 of 400, a is π/2, the place is (−20, 0.75, 30)
        // and the heading −π/2.
        return (new Vector3(-20f + MathF.Cos(a) * 30f, 0.75f, MathF.Sin(a) * 30f), -a);
    }

    /// <summary>
    /// The 0.45 m side lies along the ring. With 400 walls the centres are 2π · 30 / 400 ≈ 0.47 m
    /// apart, so neighbours nearly touch without overlapping.
    /// </summary>
    static readonly Vector3 WallSize = new(0.5f, 1.5f, 0.45f);

    // ----- bare world -----

    World bare = null!;
    JBody bareCar = null!;
    World.WorldStep bareSprings = null!;
    DynamicTree.RayCastFilterPre bareSkipCar = null!;
    /// <summary>
    /// Reused on every step, so the springs add no array allocations to the memory figures.
    /// </summary>
    readonly JVector[] bareForces = new JVector[4];
    readonly JVector[] barePoints = new JVector[4];

    [GlobalSetup(Target = nameof(BareWorldCarStep))]
    public void SetupBare()
    {
        bare = new World { SubstepCount = substeps };
        var ground = bare.CreateRigidBody();
        ground.AddShape(new BoxShape(400f, 1f, 400f), MassInertiaUpdateMode.Preserve);
        // Half the 1 m thickness below zero, which puts the top face at y = 0.
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < walls; i++)
        {
            var (at, heading) = WallPlace(i, walls);
            var wall = bare.CreateRigidBody();
            wall.AddShape(new BoxShape(WallSize), MassInertiaUpdateMode.Preserve);
            wall.Position = at;
            wall.Orientation = JQuaternion.CreateRotationY(heading);
            wall.MotionType = MotionType.Static;
        }

        bareCar = bare.CreateRigidBody();
        bareCar.AddShape(new BoxShape(1.8f, 1.4f, 4.2f));
        // Must follow AddShape, because the inertia for this mass is worked out from the attached
        // shape.
        bareCar.SetMassInertia(1200f);
        bareCar.Position = new JVector(0f, 1.2f, 0f);
        // Keeps the car from being put to sleep, which would make later steps cheaper than a
        // driven one.
        bareCar.DeactivationTime = TimeSpan.MaxValue;
        // The ray origins lie inside the car's own box (0.5 m below its centre, with a half height
        // of 0.7 m), so the rays have to skip the car.
        bareSkipCar = p => !(p is RigidBodyShape s && s.RigidBody == bareCar);
        bareSprings = _ => BareSprings();
        bare.PreStep += bareSprings;
        // Four simulated seconds let the springs settle and the car pick up speed before timing.
        // The false argument keeps the step single-threaded.
        for (int i = 0; i < 200; i++) bare.Step(Dt, false);
    }

    void BareSprings()
    {
        var down = -bareCar.Orientation.GetBasisY();
        for (int i = 0; i < 4; i++)
        {
            var origin = bareCar.Position + JVector.Transform(BenchSpringCar.Corners[i], bareCar.Orientation);
            barePoints[i] = origin;
            // Cleared first, so a corner whose ray misses does not reuse the previous step's
            // force.
            bareForces[i] = JVector.Zero;
            if (!bare.DynamicTree.RayCast(origin, down, BenchSpringCar.RestLength, bareSkipCar, null,
                    out _, out var normal, out var lambda)) continue;
            // The direction has unit length, so lambda is the distance in metres. At the starting
            // height of 1.2 m a corner is 0.7 m up, which gives 0.25 m of compression and 7,500 N.
            float compression = BenchSpringCar.RestLength - lambda;
            var pointVelocity = bareCar.Velocity + JVector.Cross(bareCar.AngularVelocity, origin - bareCar.Position);
            float rate = -JVector.Dot(pointVelocity, normal);
            // A positive rate means the corner is closing on the ground. The clamp stops fast
            // rebound from pulling the car down: 7,500 N less 3,000 · 3 m/s would be −1,500 N, and
            // becomes 0.
            bareForces[i] = normal * MathF.Max(0f, BenchSpringCar.Stiffness * compression + BenchSpringCar.Damping * rate);
        }
        // An impulse changes the velocity at once, so a separate loop lets all four corners
        // measure the same velocity first.
        for (int i = 0; i < 4; i++) bareCar.ApplyImpulse(bareForces[i] * Dt, barePoints[i]);

        // the same drive as the engine's car: speed hold, sideways grip, yaw-rate hold
        var q = bareCar.Orientation;
        var forward = -q.GetBasisZ();
        var right = q.GetBasisX();
        var up = q.GetBasisY();
        var v = bareCar.Velocity;
        // This is an acceleration, so mass does not appear. At 8 m/s the forward part is (10 − 8)
        // · 2 = 4 m/s², or 0.08 m/s per step.
        var push = forward * ((BenchSpringCar.Speed - JVector.Dot(v, forward)) * BenchSpringCar.SpeedGain) +
                   right * (-JVector.Dot(v, right) * BenchSpringCar.Grip);
        bareCar.Velocity += push * Dt;
        float yawError = BenchSpringCar.YawRate - JVector.Dot(bareCar.AngularVelocity, up);
        bareCar.AngularVelocity += up * (yawError * BenchSpringCar.YawGain * Dt);
    }

    [GlobalCleanup(Target = nameof(BareWorldCarStep))]
    public void CleanupBare() => bare.Dispose();

    [Benchmark(Baseline = true)]
    public void BareWorldCarStep() => bare.Step(Dt, false);

    // ----- through the engine -----

    [GlobalSetup(Target = nameof(EngineCarStep))]
    public void SetupEngine()
    {
        EngineLoop.Reset();
        EngineLoop.fixedFrameTime = Time.FixedStep;
        SceneManager.Register("bench", 0, () => { });
        SceneManager.LoadScene("bench");
        EngineLoop.Frame(Time.FixedStep);
        Sideways.Engine.Physics.substepCount = substeps;

        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        for (int i = 0; i < walls; i++)
        {
            var (at, heading) = WallPlace(i, walls);
            var wall = new GameObject("wall" + i);
            // WallPlace returns radians while Euler takes degrees, so −π/2 becomes −90.
            wall.transform.SetPositionAndRotation(at, MathX.Euler(0f, heading * MathX.Rad2Deg, 0f));
            wall.AddComponent<BoxCollider>().size = WallSize;
        }
        BenchSpringCar.Create(new Vector3(0f, 1.2f, 0f));
        for (int i = 0; i < 500; i++) EngineLoop.Frame(Time.FixedStep);
    }

    /// <summary>One frame of exactly one fixed step: FixedUpdate of the car, then the physics step.</summary>
    [Benchmark]
    public void EngineCarStep() => EngineLoop.Frame(Time.FixedStep);
}

/// <summary>The benchmark's car: four ray springs, speed and yaw-rate hold, crude sideways grip.</summary>
internal sealed class BenchSpringCar : Component
{
    public const float Stiffness = 30000f, Damping = 3000f, RestLength = 0.95f;
    /// <summary>
    /// Speed over YawRate gives the 20 m circle that the wall ring is sized for; changing either
    /// moves the car off it.
    /// </summary>
    public const float Grip = 5f, SpeedGain = 2f, YawGain = 5f, Speed = 10f, YawRate = 0.5f;

    public static readonly JVector[] Corners =
    {
        new(-0.8f, -0.5f, -1.6f), new(0.8f, -0.5f, -1.6f), new(-0.8f, -0.5f, 1.6f), new(0.8f, -0.5f, 1.6f),
    };

    readonly Vector3[] forces = new Vector3[4];
    readonly Vector3[] points = new Vector3[4];
    Sideways.Engine.Rigidbody body = null!;

    public static void Create(Vector3 position)
    {
        var go = new GameObject("car");
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.2f);
        go.AddComponent<Sideways.Engine.Rigidbody>().mass = 1200f;
        go.AddComponent<BenchSpringCar>();
    }

    /// <summary>
    /// Looked up once, so the timed FixedUpdate does no component search; Create has added the body
    /// by then.
    /// </summary>
    protected internal override void Start() => body = GetComponent<Sideways.Engine.Rigidbody>()!;

    protected internal override void FixedUpdate()
    {
        var t = transform;
        var down = -t.up;
        for (int i = 0; i < 4; i++)
        {
            var origin = t.TransformPoint(Corners[i]);
            points[i] = origin;
            forces[i] = Vector3.Zero;
            if (!Sideways.Engine.Physics.Raycast(origin, down, out var hit, RestLength, ignore: body)) continue;
            float rate = -Vector3.Dot(body.GetPointVelocity(origin), hit.normal);
            forces[i] = hit.normal * MathF.Max(0f, Stiffness * (RestLength - hit.distance) + Damping * rate);
        }
        for (int i = 0; i < 4; i++) body.AddForceAtPosition(forces[i], points[i]);
        var v = body.velocity;
        float m = body.mass;
        // AddForce takes newtons, so the mass factor restores the acceleration used in
        // BareSprings: 4 m/s² becomes 4,800 N.
        body.AddForce(t.forward * ((Speed - Vector3.Dot(v, t.forward)) * SpeedGain * m));
        body.AddForce(t.right * (-Vector3.Dot(v, t.right) * Grip * m));
        // Scaled by the inertia about the Y axis for the same reason, turning a yaw acceleration
        // into a torque.
        body.AddTorque(t.up * ((YawRate - Vector3.Dot(body.angularVelocity, t.up)) * YawGain * body.inertiaTensor.Y));
    }
}
