namespace Sideways.Engine;

/// <summary>A point of an <see cref="AnimationCurve"/>: value at a time and the slopes either side.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;

    /// <summary>Slope arriving at this key (value per second); infinity holds the previous value (a step).</summary>
    public float inTangent;

    /// <summary>Slope leaving this key; infinity holds this value until the next key (a step).</summary>
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>How a curve answers outside its first and last key.</summary>
public enum WrapMode { Clamp, Loop, PingPong }

/// <summary>
/// A value over time given by keys joined with cubic Hermite segments (each key's tangents set the
/// slopes). Helpers build linear, smooth, eased and stepped curves. Evaluating allocates nothing;
/// reusable by game code for any tuning curve. A copied component gets its own copy of the keys.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    Keyframe[] points;

    public AnimationCurve(params Keyframe[] keys)
    {
        points = Sorted(keys);
    }

    /// <summary>The keys in time order. Reading copies them; writing replaces them (sorted).</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])points.Clone();
        set => points = Sorted(value);
    }

    public int length => points.Length;

    public Keyframe this[int index] => points[index];

    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;

    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    public float startTime => points.Length == 0 ? 0f : points[0].time;

    public float endTime => points.Length == 0 ? 0f : points[^1].time;

    /// <summary>Adds a key with flat tangents; returns its index, or −1 when a key already has that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time)) return -1;
        int i = 0;
        while (i < points.Length && points[i].time < key.time) i++;
        if (i < points.Length && points[i].time == key.time) return -1;
        var next = new Keyframe[points.Length + 1];
        Array.Copy(points, next, i);
        next[i] = key;
        Array.Copy(points, i, next, i + 1, points.Length - i);
        points = next;
        return i;
    }

    /// <summary>A value that does not change between two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A straight line between two points.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        Linear((timeStart, valueStart), (timeEnd, valueEnd));

    /// <summary>Straight lines through the points.</summary>
    public static AnimationCurve Linear(params (float time, float value)[] points)
    {
        var k = ToKeys(points);
        for (int i = 0; i < k.Length; i++)
        {
            if (i > 0) k[i].inTangent = Slope(k[i - 1], k[i]);
            if (i < k.Length - 1) k[i].outTangent = Slope(k[i], k[i + 1]);
        }
        if (k.Length > 1)
        {
            k[0].inTangent = k[0].outTangent;
            k[^1].outTangent = k[^1].inTangent;
        }
        return new AnimationCurve(k);
    }

    /// <summary>Eases out of the first point and into the second (flat at both ends).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A smooth curve through the points: each inner key's slope joins its neighbours, the ends are flat.</summary>
    public static AnimationCurve Smooth(params (float time, float value)[] points)
    {
        var k = ToKeys(points);
        for (int i = 1; i < k.Length - 1; i++)
        {
            float slope = (k[i + 1].value - k[i - 1].value) / (k[i + 1].time - k[i - 1].time);
            k[i].inTangent = k[i].outTangent = float.IsFinite(slope) ? slope : 0f;
        }
        return new AnimationCurve(k);
    }

    /// <summary>Holds each point's value until the next point.</summary>
    public static AnimationCurve Steps(params (float time, float value)[] points)
    {
        var k = ToKeys(points);
        for (int i = 0; i < k.Length; i++) k[i].inTangent = k[i].outTangent = float.PositiveInfinity;
        return new AnimationCurve(k);
    }

    /// <summary>The value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var k = points;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return k[0].value;
        float start = k[0].time, end = k[n - 1].time;
        if (time < start) time = Wrap(time, start, end, preWrapMode);
        else if (time > end) time = Wrap(time, start, end, postWrapMode);
        if (time <= start) return k[0].value;
        if (time >= end) return k[n - 1].value;

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return Segment(k[lo], k[hi], time);
    }

    static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    static float Wrap(float time, float start, float end, WrapMode mode)
    {
        float span = end - start;
        if (span <= 0f || mode == WrapMode.Clamp) return Math.Clamp(time, start, end);
        float u = (time - start) / span;
        if (mode == WrapMode.Loop) return start + (u - MathF.Floor(u)) * span;
        float p = u - 2f * MathF.Floor(u / 2f); // 0 … 2
        return start + (p <= 1f ? p : 2f - p) * span;
    }

    static float Slope(in Keyframe a, in Keyframe b)
    {
        float dt = b.time - a.time;
        return dt > 0f ? (b.value - a.value) / dt : 0f;
    }

    static Keyframe[] ToKeys((float time, float value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < k.Length; i++) k[i] = new Keyframe(points[i].time, points[i].value);
        return Sorted(k);
    }

    static Keyframe[] Sorted(Keyframe[]? keys)
    {
        if (keys == null || keys.Length == 0) return Array.Empty<Keyframe>();
        var copy = Array.FindAll(keys, k => float.IsFinite(k.time));
        Array.Sort(copy, (x, y) => x.time.CompareTo(y.time));
        return copy;
    }
}
