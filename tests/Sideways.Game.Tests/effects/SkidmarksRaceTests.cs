/*
 * Runs a whole race scene under the autopilot for 900 frames of 0.02 s, 18 s of driving, and
 * checks marks and smoke against the flags of the road surfaces. The flags are set before the race
 * is prepared, and each one must suppress its own effect without touching the other.
 */
using Sideways.Engine;
using Sideways.Game.Scenes.Tracks;

namespace Sideways.Game.Tests;

/// <summary>The autopilot drifts round the docks; the road's surface flags decide whether its tyres mark and smoke.</summary>
public sealed class SkidmarksRaceTests : GameTest
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Sliding_tyres_mark_and_smoke_only_where_the_surface_allows(bool marking, bool smoking)
    {
        PhysicMaterial[] surfaces = { RoadSurfaces.Dry, RoadSurfaces.Ground };
        // These surface objects are static and shared with other tests, which is why the finally
        // block switches both flags back on.
        foreach (var s in surfaces) { s.skidmarks = marking; s.smoke = smoking; }
        try
        {
            var race = TrackRace.Prepare();
            race.Load("Gameplay");
            var marks = GameObject.FindWithTag(Tags.SkidMarks)!.GetComponent<Skidmarks>()!;
            var smoke = marks.transform.Find("OnCar/Smoke")!.GetComponent<ParticleSystem>()!;
            race.hud.CompletePrewarm();
            Autopilot.AttachTo(race.car.gameObject);

            int mostSmoke = 0;
            for (int i = 0; i < 900; i++)
            {
                EngineLoop.Frame(0.02f);
                // Particles die off during the run, so the peak is kept rather than the final
                // count.
                mostSmoke = Math.Max(mostSmoke, smoke.particleCount);
            }

            if (marking)
            {
                Assert.True(marks.numMarks > 100, $"{marks.numMarks} sections");
                Assert.True(marks.quadCount > 50, $"{marks.quadCount} quads");
                // The section count keeps growing past the ring's size, so the loop stops at the
                // array's end.
                for (int i = 0; i < Math.Min(marks.numMarks, Skidmarks.maxMarks); i++)
                    Assert.InRange(marks.skidmarks![i].intensity, float.Epsilon, 1f);
            }
            else
            {
                Assert.Equal(0, marks.numMarks);
            }
            if (smoking) Assert.True(mostSmoke > 20, $"at most {mostSmoke} smoke particles");
            else Assert.Equal(0, mostSmoke);
        }
        finally
        {
            foreach (var s in surfaces) { s.skidmarks = true; s.smoke = true; }
        }
    }
}
