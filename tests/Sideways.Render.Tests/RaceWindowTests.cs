using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using Sideways.Game;
using Sideways.Game.Startup;

namespace Sideways.Render.Tests;

/// <summary>A quick race driven by the autopilot in the real window: once the car is under way, frames allocate nothing.</summary>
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
        QuickStart.Init(true, null);
        QuickStart.Prepare("Gameplay");
        SceneManager.LoadScene("Gameplay");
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

    [Fact]
    public void RaceFramesAllocateNothingOnceTheCarIsUnderWay()
    {
        Frames(10);
        QualitySettings.targetFrameRate = 0;
        // briefing, counter and the first slides: meshes and clips first met are made here
        while (Time.time < 8f) Frames(1);
        var car = Sideways.Engine.Object.FindObjectOfType<Autopilot>();
        Assert.NotNull(car);
        var start = car!.transform.position;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("Gameplay", SceneManager.GetActiveScene().name);
        Assert.True(Vector3.Distance(start, car.transform.position) > 20f, "the car should be racing");
        Assert.Equal(0, allocated);
    }
}
