using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using Sideways.Game;
using Sideways.Game.Startup;

namespace Sideways.Render.Tests;

/// <summary>A quick race driven by the autopilot in the real window: from the start on, frames allocate nothing.</summary>
[Collection("window")]
public sealed class RaceWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sideways-race-" + Guid.NewGuid().ToString("N"));

    public RaceWindowTests(WindowFixture _)
    {
        EngineLoop.Reset();
        SettingsStore.Open(folder);
        GameBoot.RegisterAll();
        QuickStart.attachAutopilot = car => Autopilot.AttachTo(car);
    }

    static void StartRace(string scene, string? car)
    {
        QuickStart.Init(true, car);
        QuickStart.Prepare(scene);
        SceneManager.LoadScene(scene);
    }

    public void Dispose()
    {
        SettingsStore.Close();
        EngineLoop.Reset();
        QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Assert.True(RaylibHost.RunFrame(), "the window closed");
    }

    [Theory]
    [InlineData("Gameplay", null)]
    // lamps and glows at night: several blended meshes sorted each frame, and another car
    [InlineData("Gameplay_night_rvsd", "Bison")]
    public void RaceFramesAllocateNothingFromTheStart(string scene, string? carName)
    {
        StartRace(scene, carName);
        // the level is built and takes its first physics steps in the first frames
        Frames(10);
        QualitySettings.targetFrameRate = 0;
        var car = Sideways.Engine.Object.FindObjectOfType<Autopilot>();
        Assert.NotNull(car);
        var start = car!.transform.position;

        // the first slides, tyre smoke and skid marks, sounds and blended meshes first drawn all come by
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        while (Time.time < 10f && frames < 3000)
        {
            Frames(1);
            frames++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        Assert.True(Vector3.Distance(start, car.transform.position) > 50f, "the car should be racing");
        Assert.True(Time.time >= 10f, $"only {Time.time:F1} s of the race in {frames} frames");
        Assert.Equal(0, allocated);
    }
}
