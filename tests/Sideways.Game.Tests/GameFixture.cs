using System.Text;
using Sideways.Engine;

namespace Sideways.Game.Tests;

/// <summary>Game rules share static engine and game state, so their tests run one at a time from a fresh start.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection { }

[Collection("game")]
public abstract class GameTest : IDisposable
{
    protected readonly MemoryLogSink log = new();

    /// <summary>The shipped data folder, copied beside the tests.</summary>
    protected static readonly string ShippedData = Path.Combine(AppContext.BaseDirectory, "data");

    protected GameTest()
    {
        EngineLoop.Reset();
        Resources.Clear();
        Resources.dataRoot = ShippedData;
        Debug.consoleEnabled = false;
        Debug.AddSink(log);
        EngineLoop.rethrowExceptions = true;
        SettingsStore.OpenInMemory();
        DeviceBridge.ResetOverrides();
        GameState.ResetStatics();
        SceneManager.Register("test", 0, () => { });
        SceneManager.LoadScene("test");
        EngineLoop.Frame(0.02f);
    }

    public virtual void Dispose()
    {
        Debug.RemoveSink(log);
        EngineLoop.rethrowExceptions = false;
        EngineLoop.Reset();
    }

    protected static void Frames(int n, float dt = 0.02f)
    {
        for (int i = 0; i < n; i++) EngineLoop.Frame(dt);
    }

    /// <summary>Serves a data table from text instead of the shipped file.</summary>
    protected static void Table(string path, string text) =>
        Resources.Register(path, new TextAsset(path, Encoding.UTF8.GetBytes(text)));

    protected string[] Logged(LogLevel level) => log.Messages(level).ToArray();
}
