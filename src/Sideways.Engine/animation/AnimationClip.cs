namespace Sideways.Engine;

/// <summary>One animated property of a clip: the object (a child path from the animator's object, "" for itself), the binding and the curve over seconds.</summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string path, AnimationBinding binding, AnimationCurve curve)
    {
        this.path = path;
        this.binding = binding;
        this.curve = curve;
    }

    public string path { get; }
    public AnimationBinding binding { get; }
    public AnimationCurve curve { get; }
}

/// <summary>A call made when playback passes a time of a clip; it gets the animator's object.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, Action<GameObject> callback)
    {
        this.time = time;
        this.callback = callback;
    }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; }
    public Action<GameObject> callback { get; }
}

/// <summary>
/// Keyframed float tracks that play together over <see cref="length"/> seconds, once or looping.
/// An asset: built in code at start-up, shared by every animator that plays it.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> trackList = new();
    readonly List<AnimationEvent> eventList = new();
    float explicitLength;

    /// <param name="length">Seconds; 0 takes the end of the longest track.</param>
    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        this.name = name;
        explicitLength = float.IsFinite(length) && length > 0f ? length : 0f;
        this.loop = loop;
    }

    public string name { get; }

    public bool loop { get; set; }

    /// <summary>Seconds of one pass; at least a millisecond so normalised time is always defined.</summary>
    public float length
    {
        get
        {
            if (explicitLength > 0f) return explicitLength;
            float end = 0f;
            foreach (var t in trackList) end = Math.Max(end, t.curve.endTime);
            return Math.Max(end, 0.001f);
        }
        set => explicitLength = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public IReadOnlyList<AnimationTrack> tracks => trackList;

    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>Adds a track on the animator's own object. Returns the clip, for chaining.</summary>
    public AnimationClip Add(AnimationBinding binding, AnimationCurve curve) => Add("", binding, curve);

    /// <summary>Adds a track on the object at <paramref name="path"/> below the animator's object ("a/b").</summary>
    public AnimationClip Add(string path, AnimationBinding binding, AnimationCurve curve)
    {
        trackList.Add(new AnimationTrack(path ?? "", binding, curve));
        changed?.Invoke();
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> with the animator's object when playback passes <paramref name="time"/> seconds.</summary>
    public AnimationClip AddEvent(float time, Action<GameObject> callback)
    {
        int i = 0;
        while (i < eventList.Count && eventList[i].time <= time) i++;
        eventList.Insert(i, new AnimationEvent(time, callback));
        return this;
    }

    /// <summary>Tells the controllers that use this clip to lay out their track slots again.</summary>
    internal event Action? changed;

    public override string ToString() => name;
}
