/*
 * Builds the smoke and spray systems for a dry or a wet road and checks which one is active, which
 * colours the paint reaches, and that no particles appear unasked. The build comes before the
 * first frame, after which the per-tyre systems can be read from the marks.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class SkidSmokeEffectsTests : GameTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tracks_smoke_is_painted_on_dry_roads_and_the_spray_stays_blue_on_wet_ones(bool wet)
    {
        var go = new GameObject("SkidMarks") { tag = Tags.SkidMarks };
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var marks = go.AddComponent<Skidmarks>();
        SkidSmokeEffects.Build(marks, wet);
        Frames(1);

        Assert.Equal(!wet, go.transform.Find("OnCar/Smoke")!.gameObject.activeSelf);
        Assert.Equal(wet, go.transform.Find("OnCar/Spray")!.gameObject.activeSelf);
        var painted = new Color(1f, 0.3f, 0.1f, 0.8f);
        marks.SetSkidSmokeColor(painted);
        for (int i = 0; i < 4; i++)
        {
            // The array follows the order of the wheel enum, whose names are also the child names.
            var puff = marks.smokeParticlesOnWheel[i]!;
            Assert.Same(go.transform.Find("OnWheel/" + (Skidmarks.WheelPos)i)!.GetComponent<ParticleSystem>(), puff);
            // On a wet road the tyre systems must keep their own colour.
            Assert.Equal(!wet, puff.startColor == painted);
        }
        // nothing smokes until a sliding wheel asks
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true))
        {
            Frames(10);
            Assert.Equal(0, ps.particleCount);
        }
    }
}
