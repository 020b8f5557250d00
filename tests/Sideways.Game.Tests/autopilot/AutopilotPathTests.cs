/*
 * Builds AutopilotPath from waypoint rings whose geometry is known and compares its points,
 * curvature and speeds with the formulas for circular motion and braking. Circle supplies the
 * round rings, and the stadium ring is built by hand to join fast straights to tight bends. The
 * last test looks up positions on a finished path.
 */
using System.Numerics;

namespace Sideways.Game.Tests;

/// <summary>The autopilot's line through a waypoint ring: its shape, its bends and the speeds it plans.</summary>
public sealed class AutopilotPathTests
{
    const float Lateral = 8f, Braking = 7f, Top = 45f;

    static List<Vector3> Circle(float radius, int count, bool clockwise = false)
    {
        var ring = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            // Since z takes minus the sine, a growing angle runs counter-clockwise seen from
            // above. A negative angle gives the same circle driven the other way.
            float a = (clockwise ? -1f : 1f) * i * MathF.Tau / count;
            ring.Add(new Vector3(radius * MathF.Cos(a), 0f, -radius * MathF.Sin(a)));
        }
        return ring;
    }

    [Theory]
    [InlineData(30f, 12, false)]
    [InlineData(30f, 12, true)]
    [InlineData(80f, 40, false)]
    public void CircleGivesItsRadiusAndTheSpeedItsGripAllows(float radius, int count, bool clockwise)
    {
        var path = new AutopilotPath(Circle(radius, count, clockwise), Lateral, Braking, Top);
        Assert.InRange(path.length, 2f * MathF.PI * radius * 0.97f, 2f * MathF.PI * radius * 1.03f);
        for (int i = 0; i < path.count; i++)
        {
            Assert.InRange(path.points[i].Length(), radius * 0.97f, radius * 1.03f);
            // counter-clockwise seen from above turns left: positive curvature
            Assert.InRange(path.curvature[i] * (clockwise ? -1f : 1f), 0.9f / radius, 1.1f / radius);
            // Cornering speed is the root of grip times radius: √(8 × 30) ≈ 15.5 m/s and √(8 × 80)
            // ≈ 25.3 m/s, both below Top, so the cap plays no part here.
            Assert.InRange(path.speed[i], MathF.Sqrt(Lateral * radius) * 0.94f, MathF.Sqrt(Lateral * radius) * 1.06f);
        }
    }

    [Fact]
    public void SpeedFallsInTimeForABend()
    {
        // a long straight into a tight hairpin and back: a stadium
        var ring = new List<Vector3>();
        for (float x = 0f; x <= 300f; x += 25f) ring.Add(new Vector3(x, 0f, 0f));
        // A half circle of radius 15 around (300, -15). It runs from k = 1 to 5 because the
        // straights already hold both end points, and k = 0 or 6 would duplicate them.
        for (int k = 1; k < 6; k++) ring.Add(new Vector3(300f + 15f * MathF.Sin(k * MathF.PI / 6f), 0f, -15f + 15f * MathF.Cos(k * MathF.PI / 6f)));
        for (float x = 300f; x >= 0f; x -= 25f) ring.Add(new Vector3(x, 0f, -30f));
        for (int k = 1; k < 6; k++) ring.Add(new Vector3(-15f * MathF.Sin(k * MathF.PI / 6f), 0f, -15f - 15f * MathF.Cos(k * MathF.PI / 6f)));
        var path = new AutopilotPath(ring, Lateral, Braking, Top);

        int slowest = 0, fastest = 0;
        for (int i = 0; i < path.count; i++)
        {
            if (path.speed[i] < path.speed[slowest]) slowest = i;
            if (path.speed[i] > path.speed[fastest]) fastest = i;
        }
        Assert.InRange(path.speed[slowest], MathF.Sqrt(Lateral * 15f) * 0.8f, MathF.Sqrt(Lateral * 15f) * 1.25f);
        // Braking from 45 to about 11 m/s at 7 m/s² takes roughly 136 m, so the 300 m straight
        // leaves room to reach the cap.
        Assert.Equal(Top, path.speed[fastest], 3);
        // nowhere does the plan ask for more deceleration than the brakes give
        for (int i = 0; i < path.count; i++)
        {
            // The wrap also checks the step from the last point back to the first, as the path is
            // a closed ring.
            float now = path.speed[i], next = path.speed[(i + 1) % path.count];
            Assert.True(now * now - next * next <= 2f * Braking * AutopilotPath.Step + 0.01f, $"point {i}: {now:F1} → {next:F1} m/s");
        }
    }

    [Fact]
    public void NearestFollowsTheCarWithinItsWindow()
    {
        var path = new AutopilotPath(Circle(40f, 16), Lateral, Braking, Top);
        int start = path.Nearest(new Vector3(40f, 0f, 0f), -1, 0);
        Assert.InRange(path.At(start).X, 39f, 41f);
        // a little further round, found from the last guess
        var ahead = path.At(start + 5);
        // The half metre of height must not change the answer, and five points ahead lies inside
        // the window of 10. The modulo covers a start near the end of the ring.
        Assert.Equal((start + 5) % path.count, path.Nearest(ahead + new Vector3(0f, 0.5f, 0f), start, 10));
    }
}
