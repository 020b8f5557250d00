namespace Sideways.Engine.Tests;

/// <summary>Engine tests share static engine state, so they run one at a time from a fresh engine.</summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection { }

[Collection("engine")]
public abstract class EngineTest : IDisposable
{
    protected readonly MemoryLogSink log = new();

    protected EngineTest()
    {
        Engine.Reset();
        Resources.Clear();
        Debug.consoleEnabled = false;
        Debug.AddSink(log);
        Engine.rethrowExceptions = true;
        SceneManager.Register("test", 0, () => { });
        SceneManager.LoadScene("test");
        Engine.Frame(0.02f);
    }

    public virtual void Dispose()
    {
        Debug.RemoveSink(log);
        Engine.rethrowExceptions = false;
    }

    protected static void Frames(int n, float dt = 0.02f)
    {
        for (int i = 0; i < n; i++) Engine.Frame(dt);
    }
}
