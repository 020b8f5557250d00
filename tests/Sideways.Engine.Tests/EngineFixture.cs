/*
 * Gives engine tests a clean start: xUnit builds a new instance for each test case, so the
 * constructor resets the static engine, loads an empty scene and runs one frame before the test
 * body. Dispose then undoes the log sink and the rethrow setting.
 */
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
        EngineLoop.Reset();
        Resources.Clear();
        Debug.consoleEnabled = false;
        Debug.AddSink(log);
        // Lets an exception thrown inside a frame reach the test and fail it.
        EngineLoop.rethrowExceptions = true;
        SceneManager.Register("test", 0, () => { });
        SceneManager.LoadScene("test");
        EngineLoop.Frame(0.02f);
    }

    public virtual void Dispose()
    {
        Debug.RemoveSink(log);
        EngineLoop.rethrowExceptions = false;
    }

    protected static void Frames(int n, float dt = 0.02f)
    {
        for (int i = 0; i < n; i++) EngineLoop.Frame(dt);
    }
}
