/*
 * Checks the particle simulation from emission to death: rates, caps, clocks, simulation spaces,
 * forces, fading and repeatability. NewSystem builds a silent, motionless emitter, and each test
 * turns on just the settings it needs. Time then moves through Frames, at 0.02 seconds a frame, or
 * through Simulate, after which the tests read the live particles. Stored positions and velocities
 * are relative to the system's simulation space, so some tests convert them with WorldPosition
 * before comparing.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.rendering;

public class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// The caller's setUp runs last, so it can override any of the quiet defaults. With no rate,
    /// speed or spread, particles appear only through Emit and stay where they were put.
    /// </summary>
    static ParticleSystem NewSystem(Action<ParticleSystem>? setUp = null)
    {
        var ps = new GameObject("smoke").AddComponent<ParticleSystem>();
        ps.emissionRate = 0f;
        ps.startSpeed = 0f;
        ps.spreadAngle = 0f;
        ps.startLifetime = 1f;
        setUp?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void EmissionStopsAtTheCapAndParticlesDieAtTheirLifetime()
    {
        var ps = NewSystem(p => p.maxParticles = 50);
        // Asks for more than fits: the 30 particles above the cap are dropped, not queued. The
        // rest live for one second, so they are there at 0.9 s and gone at 1.1 s.
        ps.Emit(80);
        Assert.Equal(50, ps.particleCount);
        Frames(45); // 0.9 s
        Assert.Equal(50, ps.particleCount);
        Frames(10);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void EmissionRateAddsParticlesWhilePlayingAndStopKeepsTheLiveOnes()
    {
        var ps = NewSystem(p => { p.emissionRate = 100f; p.startLifetime = 5f; });
        Frames(50); // 1 s
        // 100 per second for one second gives about 100, with slack for rounding at frame edges.
        // The lifetime of 5 s keeps deaths out of the count.
        Assert.InRange(ps.particleCount, 98, 102);
        ps.Stop();
        int kept = ps.particleCount;
        Frames(10);
        Assert.Equal(kept, ps.particleCount);
        Assert.False(ps.isPlaying);
        // A stopped system still counts as alive while particles remain, so isPlaying alone does
        // not tell whether it has finished.
        Assert.True(ps.IsAlive());
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void ANonLoopingSystemEmitsForItsDurationOnly()
    {
        var ps = NewSystem(p => { p.loop = false; p.duration = 0.5f; p.emissionRate = 40f; p.startLifetime = 10f; });
        Frames(100);
        // 40 per second for 0.5 s gives about 20. The run lasts 2 s, well past the duration but
        // short of the 10 s lifetime, so all of them are still there.
        Assert.InRange(ps.particleCount, 19, 21);
        Assert.False(ps.isPlaying);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void UnscaledSystemsKeepMovingWhileTheGameIsPaused(bool unscaled, float expectedAge)
    {
        var ps = NewSystem(p => { p.useUnscaledTime = unscaled; p.startLifetime = 10f; });
        ps.Emit(1);
        Time.timeScale = 0f;
        // Fifty frames are one second of unscaled time, but zero seconds of scaled time.
        Frames(50);
        Assert.Equal(expectedAge, ps.GetParticles()[0].age, 3);
    }

    [Fact]
    public void SimulateAdvancesWhilePausedWithoutRestarting()
    {
        var ps = NewSystem(p => p.startLifetime = 10f);
        ps.Emit(3);
        Time.timeScale = 0f;
        // Simulate uses the time it is given, so a time scale of zero does not hold it back.
        ps.Simulate(0.5f, withChildren: true, restart: false);
        Assert.Equal(3, ps.particleCount);
        Assert.Equal(0.5f, ps.GetParticles()[0].age, 3);
        ps.Simulate(0.25f, withChildren: true, restart: true);
        // The restart discards the three particles, and with an emission rate of zero nothing
        // replaces them.
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void ChildrenFollowPlayAndStop()
    {
        var parent = NewSystem();
        var child = NewSystem();
        child.transform.SetParent(parent.transform);
        // Stop and Play include child systems by default; only the explicit withChildren: false
        // below leaves the child running.
        parent.Stop();
        Assert.False(child.isPlaying);
        parent.Play();
        Assert.True(child.isPlaying);
        parent.Stop(withChildren: false);
        Assert.True(child.isPlaying);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    [InlineData(ParticleSystemSimulationSpace.Local, 5f)]
    public void WorldParticlesStayBehindLocalOnesMoveWithTheEmitter(ParticleSystemSimulationSpace space, float expectedX)
    {
        var ps = NewSystem(p => { p.simulationSpace = space; p.startLifetime = 10f; });
        ps.Emit(1);
        // Moves the emitter after the particle was born at the origin. A world particle stays at
        // 0, while a local one is carried along to 5.
        ps.transform.position = new Vector3(5f, 0f, 0f);
        Frames(1);
        Assert.Equal(expectedX, ps.WorldPosition(ps.GetParticles()[0]).X, 4);
    }

    [Fact]
    public void CustomSpaceParticlesRideOnTheirTransformAndFallBackToWorld()
    {
        var car = new GameObject("car");
        car.transform.position = new Vector3(10f, 0f, 0f);
        var ps = NewSystem(p =>
        {
            p.simulationSpace = ParticleSystemSimulationSpace.Custom;
            p.customSimulationSpace = car.transform;
            p.startLifetime = 10f;
        });
        ps.transform.position = new Vector3(12f, 1f, 0f);
        ps.Emit(1);
        // A position given in EmitParams is taken as already relative to the custom space. The
        // plain Emit above converts the emitter's place instead: (12, 1, 0) minus the car's (10,
        // 0, 0) is (2, 1, 0).
        ps.Emit(new EmitParams { position = new Vector3(0f, 2f, 0f) }, 1);
        var particles = ps.GetParticles();
        Assert.Equal(new Vector3(2f, 1f, 0f), particles[0].position);
        Assert.Equal(new Vector3(0f, 2f, 0f), particles[1].position);

        car.transform.position = new Vector3(20f, 0f, 0f);
        Assert.Equal(new Vector3(22f, 1f, 0f), ps.WorldPosition(ps.GetParticles()[0]));

        // With its transform gone, the stored (2, 1, 0) is read as a world position, so the
        // particle jumps there from (22, 1, 0).
        Object.DestroyImmediate(car);
        Assert.Equal(new Vector3(2f, 1f, 0f), ps.WorldPosition(ps.GetParticles()[0]));
    }

    [Fact]
    public void EmitParamsReplaceOnlyWhatWasSet()
    {
        var ps = NewSystem(p => { p.startSize = 0.3f; p.startColor = Color.gray; p.startLifetime = 4f; });
        var setup = new EmitParams { velocity = new Vector3(0f, 0f, 2f), startColor = Color.red };
        ps.Emit(setup, 2);
        // Reads the second particle to show that the parameters apply to the whole batch. Size,
        // lifetime and position were not set and come from the system.
        var p = ps.GetParticles()[1];
        Assert.Equal(new Vector3(0f, 0f, 2f), p.velocity);
        Assert.Equal(Color.red, p.startColor);
        Assert.Equal(0.3f, p.startSize);
        Assert.Equal(4f, p.startLifetime);
        Assert.Equal(Vector3.Zero, p.position);
        setup.ResetStartColor();
        Assert.False(setup.hasStartColor);
    }

    [Fact]
    public void GravityAndDragShapeTheFlight()
    {
        var ps = NewSystem(p => { p.gravityModifier = 1f; p.simulationSpace = ParticleSystemSimulationSpace.World; p.startLifetime = 10f; });
        ps.Emit(new EmitParams { velocity = new Vector3(3f, 0f, 0f) }, 1);
        Frames(50);
        var v = ps.GetParticles()[0].velocity;
        // Drag is still zero here, so the sideways speed is untouched while one second of gravity
        // adds −9.81 downwards.
        Assert.Equal(3f, v.X, 3);
        Assert.Equal(-9.81f, v.Y, 2);

        ps.drag = 0.5f;
        Frames(50);
        Assert.InRange(ps.GetParticles()[0].velocity.X, 1.7f, 1.9f); // 3 × (1 − 0.5 × 0.02)^50 ≈ 1.82
    }

    /// <summary>
    /// Size runs linearly from 0.5 to 2, so age 0.25 gives 0.5 + 1.5 × 0.25 = 0.875. Alpha rises
    /// over the first tenth of life and falls over the last half: 0.05 / 0.1 = 0.5 early on, and (1
    /// − 0.95) / 0.5 = 0.1 near the end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(0.05f, 0.575f, 0.5f)]
    [InlineData(0.25f, 0.875f, 1f)]
    [InlineData(0.75f, 1.625f, 0.5f)]
    [InlineData(0.95f, 1.925f, 0.1f)]
    public void SizeGrowsAndAlphaFadesOverLife(float age, float size, float alpha)
    {
        var ps = NewSystem(p =>
        {
            p.sizeOverLifetime = new Vector2(0.5f, 2f);
            p.fadeInFraction = 0.1f;
            p.fadeOutFraction = 0.5f;
            p.startColor = new Color(1f, 1f, 1f, 1f);
        });
        var particle = new Particle { startSize = 1f, startLifetime = 1f, age = age, startColor = ps.startColor };
        Assert.Equal(size, ps.CurrentSize(particle), 4);
        Assert.Equal(alpha, ps.CurrentColor(particle).a, 4);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        Vector3[] Run()
        {
            var ps = NewSystem(p => { p.randomSeed = 7; p.startSpeed = 3f; p.spreadAngle = 40f; p.shapeRadius = 0.5f; p.startLifetime = 5f; });
            ps.Emit(20);
            Frames(5);
            // Positions are copied out before the object is destroyed, so the two runs can be
            // compared afterwards.
            var result = new Vector3[ps.particleCount];
            for (int i = 0; i < result.Length; i++) result[i] = ps.GetParticles()[i].position;
            Object.DestroyImmediate(ps.gameObject);
            return result;
        }

        var first = Run();
        Assert.Equal(first, Run());
        // Without this check, particles that all sat on one spot would also pass as repeatable.
        Assert.True(first.Distinct().Count() > 15, "particles spread out");
    }

    [Fact]
    public void EmissionSpreadsInsideTheCone()
    {
        var ps = NewSystem(p => { p.startSpeed = 1f; p.spreadAngle = 20f; p.startLifetime = 5f; p.randomSeed = 3; });
        // The turn makes local and world axes differ, so a velocity stored in the wrong space
        // would fall outside the cone.
        ps.transform.rotation = MathX.Euler(0f, 0f, -90f); // local up now points along world +X
        ps.Emit(200);
        foreach (var p in ps.GetParticles())
            Assert.InRange(MathX.Angle(p.velocity, Vector3.UnitY), 0f, 20.01f); // local space
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        // Removes the particles whose velocities were stored in local space, as they would be
        // measured against the world axis below.
        ps.Clear();
        ps.Emit(200);
        var axis = Vector3.Transform(Vector3.UnitY, ps.transform.rotation);
        foreach (var p in ps.GetParticles())
            Assert.InRange(MathX.Angle(p.velocity, axis), 0f, 20.01f);
    }

    [Fact]
    public void RunningSystemsAllocateNothing()
    {
        var ps = NewSystem(p => { p.emissionRate = 500f; p.startSpeed = 2f; p.spreadAngle = 30f; p.startLifetime = 1f; });
        // Runs for 1.2 s, longer than the 1 s lifetime, so births and deaths are in balance and
        // start-up allocations are over before measuring begins.
        Frames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(100);
        ps.Emit(new EmitParams { startColor = Color.red }, 10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
