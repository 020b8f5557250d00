using Sideways.Engine;
using Sideways.Engine.Raylib;

namespace Sideways.Render.Tests;

/// <summary>Window tests share one window (and the engine's static state), so they run one at a time.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }

/// <summary>Opens the window once for the window tests; they need a display (./test starts Xvfb).</summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the window tests need a display: run them through ./test, which starts Xvfb");
        Debug.consoleEnabled = false;
        RaylibHost.Open(new WindowOptions { width = 1280, height = 720, resizable = false });
    }

    public void Dispose() => RaylibHost.Close();
}
