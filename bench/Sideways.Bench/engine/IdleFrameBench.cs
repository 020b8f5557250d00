/*
 * Times EngineLoop.Frame when each Ticker does one increment and the routines only wait, so the
 * result is the loop's own overhead per component and per routine. Setup builds the scene once;
 * Frame then advances that same scene on each call.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Sideways.Engine;

namespace Sideways.Bench.Engine;

/// <summary>One engine frame with many running components and waiting routines, and nothing else.</summary>
[MemoryDiagnoser]
public class IdleFrameBench
{
    sealed class Ticker : Component
    {
        public int ticks;
        protected internal override void Update() => ticks++;
    }

    sealed class Waiter : Component
    {
        /// <summary>
        /// All routines yield this one instance, so waiting adds no allocation of its own, and a
        /// million seconds keeps them from resuming during a run.
        /// </summary>
        static readonly WaitForSeconds longWait = new(1e6f);

        public IEnumerator Wait()
        {
            while (true) yield return longWait;
        }
    }

    [Params(10_000)]
    public int components;

    [Params(1_000)]
    public int routines;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        EngineLoop.fixedFrameTime = Time.FixedStep;
        SceneManager.Register("bench", 0, () => { });
        SceneManager.LoadScene("bench");
        EngineLoop.Frame(Time.FixedStep);
        for (int i = 0; i < components; i++) new GameObject("t" + i).AddComponent<Ticker>();
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        for (int i = 0; i < routines; i++) waiter.StartCoroutine(waiter.Wait());
        // Unmeasured frames, so first-frame work stays out of the timing.
        for (int i = 0; i < 10; i++) EngineLoop.Frame(Time.FixedStep);
    }

    [Benchmark]
    public void Frame() => EngineLoop.Frame(Time.FixedStep);
}
