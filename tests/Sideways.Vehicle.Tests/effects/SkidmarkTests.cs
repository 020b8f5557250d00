/*
 * Checks when sliding wheels ask for skid marks and smoke, how mark sections are chained, and how
 * a surface's settings change marks and grip. MarkRecorder takes the place of the scene's mark
 * owner, found by its tag, and stores each request. HandbrakeTurn produces the slide; the tests
 * then inspect the recorded requests or the wheels' own state. The last test leaves marks aside
 * and compares stopping distances.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Vehicle.Tests;

public sealed class SkidmarkTests : VehicleTest
{
    /// <summary>Records what the wheels ask for, the way the scene's skid-mark owner would receive it.</summary>
    sealed class MarkRecorder : Component, ISkidmarks
    {
        /// <summary>
        /// The wheel number is stored as -1 because AddSkidMark is not told which wheel calls.
        /// Width is what shows whose mark it is.
        /// </summary>
        public readonly List<(int wheelPos, float width, float intensity, int lastIndex)> marks = new();
        public readonly List<int> smoke = new();
        int next;

        public float markWidth { get; set; }

        public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
        {
            // The width arrives through the markWidth property, so it is read at the moment of the
            // call. The number returned equals the position of this entry in the list.
            marks.Add((-1, markWidth, intensity, lastIndex));
            return next++;
        }

        public void PlaySmoke(Vector3 position, Vector3 velocity, int count, int wheelPos, PhysicMaterial? surface) => smoke.Add(wheelPos);
    }

    static MarkRecorder AddRecorder()
    {
        var owner = new GameObject("SkidMarks") { tag = "SkidMarks" };
        return owner.AddComponent<MarkRecorder>();
    }

    static void HandbrakeTurn(Car car)
    {
        AccelerateTo(car, 60f / 3.6f);
        car.Set(steer: -0.3f, handbrake: 1f);
        // The pressed clutch takes the engine off the locked rear wheels. It stays pressed after
        // this method returns, until the caller releases it.
        car.controller.clutchInput = 1f;
        Run(1f);
    }

    [Fact]
    public void Sliding_tyres_lay_chained_marks_of_their_own_width_and_smoke()
    {
        var recorder = AddRecorder();
        var car = SettledCar(ProvingGround.DryStart);
        // Settling onto the ground must not leave marks, so those found later come from the turn.
        Assert.Empty(recorder.marks);

        HandbrakeTurn(car);
        Assert.NotEmpty(recorder.marks);
        Assert.All(recorder.marks, m => Assert.InRange(m.intensity, 1e-6f, float.MaxValue));
        var widths = new HashSet<float>();
        foreach (var m in recorder.marks) widths.Add(m.width);
        Assert.Contains(car.Wheel(2).width, widths);

        // Every mark after the first of a wheel continues from a number the owner handed out before.
        int starts = 0;
        foreach (var m in recorder.marks)
        {
            // -1 means the section has no predecessor and opens a new strip.
            if (m.lastIndex == -1) starts++;
            else Assert.InRange(m.lastIndex, 0, recorder.marks.Count - 1);
        }
        // Fewer than a quarter of the sections may open a strip: with 100 sections, at most 24.
        // More would mean that the chains keep breaking.
        Assert.True(starts >= 1 && starts * 4 < recorder.marks.Count, $"{starts} marks started among {recorder.marks.Count} sections");
        Assert.NotEmpty(recorder.smoke);
        Assert.All(recorder.smoke, p => Assert.InRange(p, 0, 3));

        // Rolling straight again, the wheels stop marking and the next mark starts fresh.
        car.Set(throttle: 0.3f);
        // Set leaves the clutch alone, so it has to be released here for the throttle to reach the
        // wheels.
        car.controller.clutchInput = 0f;
        RunUntil(() => car.Wheel(2).lastSkid == -1 && car.Wheel(3).lastSkid == -1, 5f, "marks ending");
    }

    [Fact]
    public void A_surface_that_allows_no_marks_gets_none()
    {
        var recorder = AddRecorder();
        var car = SettledCar(ProvingGround.DryStart);
        var asphalt = car.dynamics.physicMaterials[0];
        asphalt.skidmarks = false;
        asphalt.smoke = false;
        HandbrakeTurn(car);
        Assert.Empty(recorder.marks);
        Assert.Empty(recorder.smoke);
        // Confirms that the rear wheel is on the very surface whose flags were cleared, so the
        // empty lists are due to those flags.
        Assert.Same(asphalt, car.Wheel(2).surface);
    }

    [Fact]
    public void Grip_set_on_the_car_s_first_surface_changes_how_the_car_stops()
    {
        // Brakes from 20 m/s with the given grip and returns the distance. Grip is set before
        // accelerating, so the whole run uses it.
        float Stop(float grip, float lane)
        {
            var car = SettledCar(ProvingGround.DryStart + new Vector3(lane, 0f, 0f));
            // As the tuning panel does: the first surface entry of the car.
            car.dynamics.physicMaterials[0].grip = grip;
            AccelerateTo(car, 20f);
            car.Set(brake: 1f);
            return DistanceToStop(car);
        }
        float full = Stop(1f, -20f);
        float slippery = Stop(0.5f, 20f);
        // At a given speed, braking distance goes with one over grip, so half the grip should take
        // about twice the distance. The range allows 20 % either way for the tyres and the load
        // shift.
        Assert.InRange(slippery / full, 1.6f, 2.4f);
    }
}
