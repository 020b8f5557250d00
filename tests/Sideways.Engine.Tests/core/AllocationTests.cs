/*
 * Checks that frames allocate no memory once the engine has warmed up, using 500 components that
 * each run three frame calls and an endless coroutine.
 */
using System.Collections;

namespace Sideways.Engine.Tests.core;

public class AllocationTests : EngineTest
{
    sealed class Busy : Component
    {
        /// <summary>
        /// Shared and reused, since a new wait on every pass would itself allocate.
        /// </summary>
        static readonly WaitForSeconds wait = new(0.05f);
        public int n;
        protected internal override void FixedUpdate() => n++;
        protected internal override void Update() => n++;
        protected internal override void LateUpdate() => n++;

        public IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return wait;
                yield return WaitForEndOfFrame.Instance;
                yield return WaitForFixedUpdate.Instance;
            }
        }
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        var busy = new List<Busy>();
        for (int i = 0; i < 500; i++)
        {
            var b = new GameObject("b" + i) { tag = "Busy" }.AddComponent<Busy>();
            b.StartCoroutine(b.Loop());
            busy.Add(b);
        }
        // Lets first-use work and growing buffers finish before the count begins.
        Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(200);
        GameObject.FindWithTag("Busy");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an idle engine passing: 230 frames of three calls give about 690.
        Assert.True(busy[0].n > 600);
    }
}
