/*
 * Replays a scripted drive to check that the simulation is repeatable and that its result depends
 * little on the number of sub-steps. Replay rebuilds the engine and scene, feeds Input to a new
 * car step by step and returns its end state, which the tests compare between two runs.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit.Abstractions;

namespace Sideways.Vehicle.Tests;

public sealed class ReplayTests : VehicleTest
{
    readonly ITestOutputHelper output;

    public ReplayTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A 50 Hz input log: launch, a slalom, a handbrake stab, braking, all as a function of the step.</summary>
    static (float throttle, float brake, float steer, float handbrake) Input(int step)
    {
        // Time comes from the step index and not from a clock, so a given step yields the same
        // input in every run.
        float t = step * Step;
        if (t < 3f) return (1f, 0f, 0f, 0f);
        // The sine starts from zero at 3 s, so the slalom begins without a jump in steering.
        if (t < 9f) return (0.6f, 0f, 0.5f * MathF.Sin((t - 3f) * 1.5f), 0f);
        if (t < 9.3f) return (0f, 0f, -0.4f, 1f);
        if (t < 11f) return (0.4f, 0f, 0.2f, 0f);
        return (0f, 0.7f, 0f, 0f);
    }

    /// <summary>Replays the log on a fresh engine and proving ground; returns the car's end pose and the path length.</summary>
    static (Vector3 position, Quaternion rotation, Vector3 velocity, float path) Replay(int subSteps, int steps)
    {
        // Engine and resources are static and would carry state from one replay into the next. The
        // proving ground is registered after the clearing, before its scene is loaded by name.
        EngineLoop.Reset();
        Resources.Clear();
        ProvingGround.Register(0);
        SceneManager.LoadScene(ProvingGround.SceneName);
        EngineLoop.Frame(Step);

        var car = SpawnCar(ProvingGround.DryStart);
        Run(1f);
        // Set after the settling second, so replays differ in sub-steps only while the log is
        // driven.
        car.dynamics.subSteps = subSteps;
        float path = 0f;
        var last = car.position;
        for (int i = 0; i < steps; i++)
        {
            var (throttle, brake, steer, handbrake) = Input(i);
            car.Set(throttle, brake, steer, handbrake);
            EngineLoop.Frame(Step);
            path += Vector3.Distance(last, car.position);
            last = car.position;
        }
        return (car.position, car.transform.rotation, car.body.velocity, path);
    }

    [Fact]
    public void The_same_input_log_replayed_ends_in_exactly_the_same_state()
    {
        var a = Replay(10, 700);
        var b = Replay(10, 700);
        // Equality is exact, without tolerance: the smallest difference in the order or rounding
        // of calculations fails the test.
        Assert.Equal(a.position, b.position);
        Assert.Equal(a.rotation, b.rotation);
        Assert.Equal(a.velocity, b.velocity);
        // Two cars that never moved would also match, so the drive must have covered real
        // distance.
        Assert.True(a.path > 100f, $"the log drove only {a.path:F0} m");
    }

    [Fact]
    public void Eight_and_sixteen_sub_steps_end_within_two_percent_of_the_path()
    {
        var coarse = Replay(8, 700);
        var fine = Replay(16, 700);
        float gap = Vector3.Distance(coarse.position, fine.position);
        output.WriteLine($"path {fine.path:F0} m, end positions {gap:F2} m apart");
        Assert.True(gap <= 0.02f * fine.path, $"end positions {gap:F2} m apart over {fine.path:F0} m");
    }
}
