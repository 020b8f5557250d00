/*
 * Turns a layout's corner points into a closed driving line of circular arcs joined by straights,
 * sampled at short steps. Build is the way in: it fits an arc to each corner, checks that
 * neighbouring arcs leave room for one another, then walks the lap once and fills five lists that
 * the private constructor copies into arrays. One index means the same sample in all five arrays,
 * and the distances rise from 0, which IndexAt's binary search depends on. Positions lie at y = 0,
 * so users set their own heights.
 */
using System.Numerics;

namespace Sideways.Game.Scenes.Tracks;

/// <summary>
/// A layout's centre line sampled every couple of metres: positions, driving directions, road widths,
/// distances from the start line and signed curvatures (+ turns left). Sample 0 is the start line.
/// </summary>
public sealed class CentreLine
{
    /// <summary>
    /// Longest spacing in metres, not the exact one: Build cuts a piece into equal steps no longer
    /// than this, so a 31.4 m arc gets 16 samples about 1.96 m apart.
    /// </summary>
    public const float SampleStep = 2f;

    public readonly Vector3[] positions;
    public readonly Vector3[] directions;
    public readonly float[] widths;
    public readonly float[] distances;
    public readonly float[] curvatures;

    /// <summary>Length of one lap, m.</summary>
    public readonly float length;

    public int count => positions.Length;

    CentreLine(List<Vector3> p, List<Vector3> d, List<float> w, List<float> s, List<float> k, float length)
    {
        positions = p.ToArray();
        directions = d.ToArray();
        widths = w.ToArray();
        distances = s.ToArray();
        curvatures = k.ToArray();
        this.length = length;
    }

    /// <summary>Right of a driving direction on flat ground.</summary>
    public static Vector3 RightOf(Vector3 direction) => new(-direction.Z, 0f, direction.X);

    /// <summary>Samples a layout; null with the reason when two corners' arcs do not fit on the straight between them.</summary>
    public static CentreLine? Build(TrackLayout layout, out string problem)
    {
        var pts = layout.points;
        int n = pts.Count;
        var corner = new Vector3[n];
        for (int i = 0; i < n; i++) corner[i] = new Vector3(pts[i].x, 0f, pts[i].z);

        var entry = new Vector3[n];
        var exit = new Vector3[n];
        var centre = new Vector3[n];
        var turn = new float[n];
        for (int i = 0; i < n; i++)
        {
            var dIn = corner[i] - corner[(i + n - 1) % n];
            var dOut = corner[(i + 1) % n] - corner[i];
            // Points within 1 mm of each other give no usable direction, and normalising a zero
            // vector would spread NaN through the rest, so this test comes first.
            if (dIn.LengthSquared() < 1e-6f || dOut.LengthSquared() < 1e-6f)
            {
                problem = $"point {i} repeats its neighbour";
                return null;
            }
            dIn = Vector3.Normalize(dIn);
            dOut = Vector3.Normalize(dOut);
            // Positive means a left turn: arriving along (0, 0, -1) and leaving along (-1, 0, 0)
            // gives cross = 1 and dot = 0, so the angle is +90°.
            float cross = dIn.Z * dOut.X - dIn.X * dOut.Z;
            float angle = MathF.Atan2(cross, Vector3.Dot(dIn, dOut));
            float r = pts[i].radius;
            if (r <= 0f && MathF.Abs(angle) > 0.01f)
            {
                problem = $"point {i} turns by {angle * 180f / MathF.PI:F0}° without a radius";
                return null;
            }
            // Distance from the corner to where the arc touches each edge: with r = 20 m a 90°
            // turn takes 20 m, a 45° turn about 8.3 m. Close to a full reversal it grows so large
            // that the fit check below rejects the layout.
            float t = r * MathF.Tan(MathF.Abs(angle) * 0.5f);
            turn[i] = r > 0f ? angle : 0f;
            entry[i] = corner[i] - dIn * t;
            exit[i] = corner[i] + dOut * t;
            var left = new Vector3(dIn.Z, 0f, -dIn.X);
            centre[i] = entry[i] + left * (MathF.Sign(angle) * r);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            float edge = Vector3.Distance(corner[i], corner[j]);
            float used = Vector3.Distance(corner[i], exit[i]) + Vector3.Distance(entry[j], corner[j]);
            if (used > edge + 0.01f)
            {
                problem = $"the arcs of points {i} and {j} need {used:F1} m of the {edge:F1} m between them";
                return null;
            }
        }

        var p = new List<Vector3>(1024);
        var d = new List<Vector3>(1024);
        var w = new List<float>(1024);
        var s = new List<float>(1024);
        var k = new List<float>(1024);
        float along = 0f;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            float r = pts[i].radius;
            if (r > 0f && MathF.Abs(turn[i]) > 1e-4f)
            {
                float arc = r * MathF.Abs(turn[i]);
                int steps = Math.Max(1, (int)MathF.Ceiling(arc / SampleStep));
                var spoke = entry[i] - centre[i];
                var dirIn = Vector3.Normalize(corner[i] - corner[(i + n - 1) % n]);
                // The end point is left out because the next piece starts there. The last piece
                // ends at sample 0 in the same way, so the loop closes by wrapping the index,
                // without a doubled point.
                for (int m = 0; m < steps; m++)
                {
                    var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn[i] * m / steps);
                    p.Add(centre[i] + Vector3.Transform(spoke, q));
                    d.Add(Vector3.Transform(dirIn, q));
                    w.Add(pts[i].width);
                    s.Add(along + arc * m / steps);
                    k.Add(MathF.Sign(turn[i]) / r);
                }
                along += arc;
            }
            float straight = Vector3.Distance(exit[i], entry[j]);
            // Two arcs may use up the whole edge; skipping the straight then avoids normalising a
            // near-zero vector.
            if (straight > 1e-3f)
            {
                var dir = Vector3.Normalize(entry[j] - exit[i]);
                int steps = Math.Max(1, (int)MathF.Ceiling(straight / SampleStep));
                float edge = Vector3.Distance(corner[i], corner[j]);
                float fromCorner = Vector3.Distance(corner[i], exit[i]);
                for (int m = 0; m < steps; m++)
                {
                    float f = (float)m / steps;
                    p.Add(Vector3.Lerp(exit[i], entry[j], f));
                    d.Add(dir);
                    // The share is measured corner to corner, not along the straight alone: 20 m
                    // into a 100 m edge from width 10 to 14 gives 10.8.
                    float share = (fromCorner + straight * f) / edge;
                    w.Add(pts[i].width + (pts[j].width - pts[i].width) * Math.Clamp(share, 0f, 1f));
                    s.Add(along + straight * f);
                    k.Add(0f);
                }
                along += straight;
            }
        }
        problem = "";
        return new CentreLine(p, d, w, s, k, along);
    }

    /// <summary>The index of the sample nearest to a position (on flat ground).</summary>
    public int Nearest(Vector3 position)
    {
        int best = 0;
        float bestSqr = float.MaxValue;
        for (int i = 0; i < positions.Length; i++)
        {
            float dx = positions[i].X - position.X, dz = positions[i].Z - position.Z;
            float sqr = dx * dx + dz * dz;
            if (sqr < bestSqr)
            {
                bestSqr = sqr;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The sample at a distance along the lap (wrapping).</summary>
    public int IndexAt(float distance)
    {
        distance %= length;
        // The remainder keeps the sign of the dividend, so on a 100 m lap -5 stays -5 until this
        // makes it 95.
        if (distance < 0f) distance += length;
        int lo = 0, hi = distances.Length - 1;
        while (lo < hi)
        {
            // Finds the last sample at or before the distance. The middle is rounded up because lo
            // = mid would otherwise never advance once hi is lo + 1.
            int mid = (lo + hi + 1) / 2;
            if (distances[mid] <= distance) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }
}
