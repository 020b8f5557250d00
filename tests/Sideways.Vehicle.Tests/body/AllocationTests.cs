/*
 * Drives the reference car hard for 500 steps and checks that the thread's allocated byte count
 * does not move. QuietMarks stands in the scene as the skid-mark owner, so the marking path runs
 * without a recorder that would itself allocate. The driver hook steers and pulls the handbrake,
 * and the closing checks prove that marks were laid and the car was moving.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Vehicle.Tests;

public sealed class AllocationTests : VehicleTest
{
    sealed class QuietMarks : Component, ISkidmarks
    {
        public int added;
        public float markWidth { get; set; }
        /// <summary>
        /// Hands out 0, 1, 2 and so on, giving each section a distinct index to continue from.
        /// </summary>
        public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex) => added++;
        public void PlaySmoke(Vector3 position, Vector3 velocity, int count, int wheelPos, PhysicMaterial? surface) { }
    }

    [Fact]
    public void Driving_sliding_and_marking_allocates_nothing_per_step()
    {
        var marks = new GameObject("SkidMarks") { tag = "SkidMarks" }.AddComponent<QuietMarks>();
        var car = SettledCar(ProvingGround.DryStart);
        int step = 0;
        // A driver that launches, weaves and pulls the handbrake now and then; made once, reused every step.
        car.controller.driver = c =>
        {
            step++;
            c.throttleInput = 0.8f;
            c.steerInput = 0.6f * MathF.Sin(step * 0.05f);
            c.handbrakeInput = step % 150 < 15 ? 1f : 0f;
        };
        // Three seconds of the same driving come first, so one-time allocations fall outside the
        // count.
        Run(3f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) EngineLoop.Frame(Step);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.True(marks.added > 0, "the run never slid, so it measured nothing of the marking path");
        Assert.True(car.speed > 5f);
    }
}
