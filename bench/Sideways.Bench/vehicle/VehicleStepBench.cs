using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sideways.Engine;
using Sideways.Vehicle;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Bench.VehicleModel;

/// <summary>
/// One 50 Hz step of the reference car circling on the proving ground inside a ring of static wall
/// boxes, with its full tyre, suspension and driveline model in sub-steps, against the same world
/// built directly on the physics engine with four plain ray springs (the floor any car can reach).
/// Steps per second = 1e9 / mean ns; the memory diagnoser shows the bytes allocated per step.
/// </summary>
[MemoryDiagnoser]
public class VehicleStepBench
{
    const float Dt = 0.02f;
    static readonly Vector3 RingCentre = new(0f, 0f, 100f);
    const float RingRadius = 35f, CircleRadius = 20f, Speed = 10f;
    static readonly Vector3 WallSize = new(0.5f, 1.5f, 0.45f);

    [Params(400)]
    public int walls;

    [Params(8, 10, 16)]
    public int subSteps;

    static (Vector3 position, float heading) WallPlace(int i, int count)
    {
        float a = i * MathF.Tau / count;
        return (RingCentre + new Vector3(MathF.Cos(a) * RingRadius, 0.75f, MathF.Sin(a) * RingRadius), -a);
    }

    // ----- the reference car through the engine -----

    Car? car;

    sealed class Car
    {
        public ScriptedCarController controller = null!;
        public Rigidbody body = null!;
    }

    [GlobalSetup(Target = nameof(ReferenceCarStep))]
    public void SetupCar()
    {
        EngineLoop.Reset();
        Resources.Clear();
        Resources.dataRoot = Path.Combine(AppContext.BaseDirectory, "data");
        EngineLoop.fixedFrameTime = Time.FixedStep;
        ProvingGround.Register(0);
        SceneManager.LoadScene(ProvingGround.SceneName);
        EngineLoop.Frame(Dt);
        var root = GameObject.Find("ProvingGround")!;
        for (int i = 0; i < walls; i++)
        {
            var (at, heading) = WallPlace(i, walls);
            var wall = ProvingGround.Slab(root, "RingWall", at, WallSize, ProvingGround.Concrete);
            wall.transform.rotation = MathX.Euler(0f, heading * 180f / MathF.PI, 0f);
        }

        var go = ReferenceCar.Build<ScriptedCarController>();
        go.transform.position = RingCentre + new Vector3(-CircleRadius, ReferenceCar.RideHeight, 0f);
        car = new Car { controller = go.GetComponent<ScriptedCarController>()!, body = go.GetComponent<Rigidbody>()! };
        EngineLoop.Frame(Dt);
        go.GetComponent<CarDynamics>()!.subSteps = subSteps;
        var c = car;
        // Hold the speed with the throttle and a steady lock for the circle; the delegate is made once.
        c.controller.driver = ctl =>
        {
            float v = c.body.velocity.Length();
            ctl.throttleInput = Math.Clamp(0.3f + 0.3f * (Speed - v), 0f, 1f);
            ctl.steerInput = 0.2f;
        };
        for (int i = 0; i < 500; i++) EngineLoop.Frame(Dt);
    }

    /// <summary>One frame of exactly one fixed step: the car's FixedUpdate (input hook, sub-steps), then the world step.</summary>
    [Benchmark]
    public void ReferenceCarStep() => EngineLoop.Frame(Dt);

    // ----- the same world built directly on the physics engine -----

    World bare = null!;
    JBody bareCar = null!;
    DynamicTree.RayCastFilterPre skipCar = null!;
    World.WorldStep springs = null!;
    static readonly JVector[] Corners =
    {
        new(-0.78f, -0.3f, -1.3f), new(0.78f, -0.3f, -1.3f), new(-0.78f, -0.3f, 1.25f), new(0.78f, -0.3f, 1.25f),
    };
    readonly JVector[] forces = new JVector[4], points = new JVector[4];

    [GlobalSetup(Target = nameof(BareWorldStep))]
    public void SetupBare()
    {
        bare = new World { SubstepCount = 4 };
        var ground = bare.CreateRigidBody();
        ground.AddShape(new BoxShape(400f, 1f, 400f), MassInertiaUpdateMode.Preserve);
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
        bareCar.AddShape(new BoxShape(1.8f, 1.2f, 4.2f));
        bareCar.SetMassInertia(1250f);
        bareCar.Position = RingCentre + new Vector3(-CircleRadius, 0.8f, 0f);
        bareCar.DeactivationTime = TimeSpan.MaxValue;
        skipCar = p => !(p is RigidBodyShape s && s.RigidBody == bareCar);
        springs = _ => Springs();
        bare.PreStep += springs;
        for (int i = 0; i < 200; i++) bare.Step(Dt, false);
    }

    void Springs()
    {
        var q = bareCar.Orientation;
        var down = -q.GetBasisY();
        for (int i = 0; i < 4; i++)
        {
            var origin = bareCar.Position + JVector.Transform(Corners[i], q);
            points[i] = origin;
            forces[i] = JVector.Zero;
            if (!bare.DynamicTree.RayCast(origin, down, 0.52f, skipCar, null, out _, out var normal, out var lambda)) continue;
            var pointVelocity = bareCar.Velocity + JVector.Cross(bareCar.AngularVelocity, origin - bareCar.Position);
            float push = 35000f * (0.52f - lambda) - 3000f * JVector.Dot(pointVelocity, -normal);
            forces[i] = normal * MathF.Max(0f, push);
        }
        for (int i = 0; i < 4; i++) bareCar.ApplyImpulse(forces[i] * Dt, points[i]);
        var forward = -q.GetBasisZ();
        var right = q.GetBasisX();
        var v = bareCar.Velocity;
        bareCar.Velocity += (forward * ((Speed - JVector.Dot(v, forward)) * 2f) - right * (JVector.Dot(v, right) * 5f)) * Dt;
        float yawError = Speed / CircleRadius - JVector.Dot(bareCar.AngularVelocity, q.GetBasisY());
        bareCar.AngularVelocity += q.GetBasisY() * (yawError * 5f * Dt);
    }

    [GlobalCleanup(Target = nameof(BareWorldStep))]
    public void CleanupBare() => bare.Dispose();

    [Benchmark(Baseline = true)]
    public void BareWorldStep() => bare.Step(Dt, false);
}
