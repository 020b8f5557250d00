/*
 * Builds a closed driving line once, in the constructor, and then answers lookups on it. The ring
 * is first sampled densely as a curve, then walked to place points Step apart; signed curvature
 * comes from those points, and speed limits come from the curvature. Points, curvature and speed
 * share one index, so they must stay the same length and order. Lookups wrap their index, so
 * callers can look past either end of the lap.
 */
using System.Numerics;

namespace Sideways.Game;

/// <summary>
/// The line the autopilot drives: a smooth closed curve through the waypoints (centripetal
/// Catmull-Rom, so uneven spacing does not overshoot), resampled evenly, with the curvature and
/// the fastest speed at every point for a given cornering and braking grip.
/// </summary>
public sealed class AutopilotPath
{
    public const float Step = 2f;

    public readonly Vector3[] points;
    /// <summary>
    /// Signed, in 1/radius per metre: positive bends left, negative bends right.
    /// </summary>
    public readonly float[] curvature;
    public readonly float[] speed;
    public readonly float length;

    public int count => points.Length;

    public AutopilotPath(IReadOnlyList<Vector3> ring, float lateralAccel, float brakingAccel, float topSpeed)
    {
        var dense = new List<Vector3>(ring.Count * 16);
        int n = ring.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 p0 = Flat(ring[(i + n - 1) % n]), p1 = Flat(ring[i]), p2 = Flat(ring[(i + 1) % n]), p3 = Flat(ring[(i + 2) % n]);
            // Samples lie about 0.5 m apart, at least two per segment. The segment's end is left
            // out because the next segment starts with it.
            int steps = Math.Max(2, (int)MathF.Ceiling(Vector3.Distance(p1, p2) / 0.5f));
            for (int s = 0; s < steps; s++) dense.Add(CentripetalCatmullRom(p0, p1, p2, p3, (float)s / steps));
        }

        // even spacing along the curve
        var even = new List<Vector3>(dense.Count / 4 + 4) { dense[0] };
        float carried = 0f;
        for (int i = 1; i <= dense.Count; i++)
        {
            var a = dense[i - 1];
            var b = dense[i % dense.Count];
            float seg = Vector3.Distance(a, b);
            // carried is the distance since the last point placed. With 1.8 carried and a 0.5
            // segment, f is 0.4, and the remaining 0.3 is carried on.
            while (carried + seg >= Step)
            {
                float f = (Step - carried) / seg;
                a = Vector3.Lerp(a, b, f);
                seg = Vector3.Distance(a, b);
                carried = 0f;
                even.Add(a);
            }
            carried += seg;
        }
        // A last point under 1 m from the first would crowd the seam, so it goes.
        if (even.Count > 2 && Vector3.Distance(even[^1], even[0]) < Step * 0.5f) even.RemoveAt(even.Count - 1);
        points = even.ToArray();
        length = points.Length * Step;

        int m = points.Length;
        var raw = new float[m];
        for (int i = 0; i < m; i++)
        {
            var d0 = points[i] - points[(i + m - 1) % m];
            var d1 = points[(i + 1) % m] - points[i];
            float cross = d0.Z * d1.X - d0.X * d1.Z;
            // Turn angle over distance: 0.1 rad across 2 m gives 0.05, a 20 m radius.
            raw[i] = MathF.Atan2(cross, Vector3.Dot(d0, d1)) / Step;
        }
        curvature = new float[m];
        const int smooth = 3;
        for (int i = 0; i < m; i++)
        {
            float sum = 0f;
            for (int k = -smooth; k <= smooth; k++) sum += raw[(i + k + m) % m];
            curvature[i] = sum / (2 * smooth + 1);
        }

        speed = new float[m];
        for (int i = 0; i < m; i++)
        {
            float k = MathF.Abs(curvature[i]);
            // From v² × curvature = lateral grip; near-straight points skip the division and get
            // top speed.
            speed[i] = k > 1e-4f ? MathF.Min(topSpeed, MathF.Sqrt(lateralAccel / k)) : topSpeed;
        }
        // brake in time for every corner: twice round covers the wrap at the line
        for (int pass = 0; pass < 2; pass++)
            for (int i = m - 1; i >= 0; i--)
            {
                float next = speed[(i + 1) % m];
                // Going backwards, the next point's limit is already known. With 10 m/s next and
                // 6.87 m/s² braking, this point may have at most 11.3. The first pass reads
                // speed[0] before it is lowered, hence the second.
                speed[i] = MathF.Min(speed[i], MathF.Sqrt(next * next + 2f * brakingAccel * Step));
            }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        // The floor keeps coinciding waypoints from giving equal knots and a division by zero
        // below.
        static float Knot(float ti, Vector3 a, Vector3 b) => ti + MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-3f);
        float t0 = 0f, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
        float u = t1 + (t2 - t1) * t;
        var a1 = (t1 - u) / (t1 - t0) * p0 + (u - t0) / (t1 - t0) * p1;
        var a2 = (t2 - u) / (t2 - t1) * p1 + (u - t1) / (t2 - t1) * p2;
        var a3 = (t3 - u) / (t3 - t2) * p2 + (u - t2) / (t3 - t2) * p3;
        var b1 = (t2 - u) / (t2 - t0) * a1 + (u - t0) / (t2 - t0) * a2;
        var b2 = (t3 - u) / (t3 - t1) * a2 + (u - t1) / (t3 - t1) * a3;
        return (t2 - u) / (t2 - t1) * b1 + (u - t1) / (t2 - t1) * b2;
    }

    /// <summary>The nearest point to a position, searched within <paramref name="window"/> points of a guess (all when the guess is negative).</summary>
    public int Nearest(Vector3 position, int guess, int window)
    {
        int m = points.Length;
        // The range may run past either end; the index is wrapped below, so -3 of 100 points
        // becomes 97.
        int from = guess < 0 ? 0 : guess - window, to = guess < 0 ? m - 1 : guess + window;
        int best = 0;
        float bestSqr = float.MaxValue;
        for (int k = from; k <= to; k++)
        {
            int i = ((k % m) + m) % m;
            float dx = points[i].X - position.X, dz = points[i].Z - position.Z;
            float sqr = dx * dx + dz * dz;
            if (sqr < bestSqr)
            {
                bestSqr = sqr;
                best = i;
            }
        }
        return best;
    }

    public Vector3 At(int index) => points[((index % points.Length) + points.Length) % points.Length];

    public float SpeedAt(int index) => speed[((index % speed.Length) + speed.Length) % speed.Length];

    public float CurvatureAt(int index) => curvature[((index % curvature.Length) + curvature.Length) % curvature.Length];
}
