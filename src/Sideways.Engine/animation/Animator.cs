namespace Sideways.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/>: each layer plays one state, whose clip's
/// tracks are sampled at the state's time and written to their targets. It advances after the
/// frame's updates (in <c>LateUpdate</c>), by game time or by real time (<see cref="updateMode"/>).
/// <see cref="Play(string, int, float)"/> takes effect at the next evaluation, which shows the pose
/// at exactly the time asked for. Evaluation allocates nothing.
/// </summary>
public sealed class Animator : Component
{
    struct LayerPlayback
    {
        public AnimatorState? state;
        public double time;
        public float lastSampleSeconds;
        public bool fresh;
        public bool finished;
        public float speedNow;
    }

    AnimatorController? controller;
    LayerPlayback[] playback = Array.Empty<LayerPlayback>();
    float[] values = Array.Empty<float>();
    Object?[] targets = Array.Empty<Object?>();
    bool[] resolved = Array.Empty<bool>();
    int boundVersion = -1;
    HashSet<string>? warned;

    /// <summary>The controller played; assigning one starts every layer at its default state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            boundVersion = -1;
            playback = Array.Empty<LayerPlayback>();
            values = Array.Empty<float>();
            Prepare();
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float speed { get; set; } = 1f;

    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>When false (the default) disabling the animator sends every layer back to its default state.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }

    /// <summary>
    /// Called with the layer and state when a state whose clip does not loop reaches its end. A copied
    /// animator shares the handlers of its original; subscribe on the copy.
    /// </summary>
    public event Action<Animator, int, AnimatorState>? stateFinished;

    public int layerCount => controller?.layers.Count ?? 0;

    /// <summary>A stable hash of a state name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    /// <summary>
    /// Plays a state of a layer from <paramref name="normalizedTime"/> (0 its start, 0.5 half way),
    /// cutting off what the layer played. An unknown state or layer is logged once and ignored.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!Prepare()) return;
        if ((uint)layer >= (uint)playback.Length)
        {
            WarnOnce("layer " + layer, $"Animator on '{name}': no layer {layer}.");
            return;
        }
        var state = controller!.layers[layer].Find(stateName);
        if (state == null)
        {
            WarnOnce(stateName, $"Animator on '{name}': no state '{stateName}' in layer {layer}.");
            return;
        }
        Enter(layer, state, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f)
    {
        if (!Prepare()) return;
        if ((uint)layer >= (uint)playback.Length)
        {
            WarnOnce("layer " + layer, $"Animator on '{name}': no layer {layer}.");
            return;
        }
        var state = controller!.layers[layer].Find(stateNameHash);
        if (state == null)
        {
            WarnOnce("#" + stateNameHash, $"Animator on '{name}': no state with hash {stateNameHash} in layer {layer}.");
            return;
        }
        Enter(layer, state, normalizedTime);
    }

    public bool HasState(int layer, string stateName) =>
        controller != null && (uint)layer < (uint)controller.layers.Count && controller.layers[layer].Find(stateName) != null;

    /// <summary>Sets a float parameter; an unknown name is logged once.</summary>
    public void SetFloat(string parameter, float value)
    {
        int i = IndexOf(parameter);
        if (i >= 0) values[i] = value;
    }

    /// <summary>A float parameter's value; 0 for an unknown name (logged once).</summary>
    public float GetFloat(string parameter)
    {
        int i = IndexOf(parameter);
        return i >= 0 ? values[i] : 0f;
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        if ((uint)layer >= (uint)playback.Length) return default;
        ref var p = ref playback[layer];
        return new AnimatorStateInfo(p.state, (float)p.time, p.speedNow);
    }

    /// <summary>The layer plays a state that loops or has not reached its end yet.</summary>
    public bool IsPlaying(int layer = 0) =>
        (uint)layer < (uint)playback.Length && playback[layer].state != null &&
        (playback[layer].state!.loop || !playback[layer].finished);

    /// <summary>Finds the animated objects again (after objects were added, renamed or replaced).</summary>
    public void Rebind() => boundVersion = -1;

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds and writes the tracks. Allocates nothing.</summary>
    public void Evaluate(float deltaTime)
    {
        if (!Prepare()) return;
        if (!float.IsFinite(deltaTime)) deltaTime = 0f;
        for (int layer = 0; layer < playback.Length; layer++) EvaluateLayer(layer, deltaTime);
    }

    protected internal override void OnEnable() => Prepare();

    protected internal override void OnDisable()
    {
        if (keepAnimatorStateOnDisable || controller == null) return;
        for (int i = 0; i < playback.Length; i++)
        {
            var start = controller.layers[i].defaultState;
            if (start != null) Enter(i, start, 0f);
            else playback[i] = default;
        }
    }

    protected internal override void LateUpdate() =>
        Evaluate(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    void Enter(int layer, AnimatorState state, float normalizedTime)
    {
        playback[layer] = new LayerPlayback
        {
            state = state,
            time = float.IsFinite(normalizedTime) ? normalizedTime : 0f,
            fresh = true,
            speedNow = playback[layer].speedNow,
        };
    }

    void EvaluateLayer(int layer, float deltaTime)
    {
        ref var p = ref playback[layer];
        var state = p.state;
        if (state == null) return;
        var clip = state.motion;
        float length = clip?.length ?? 0f;

        float rate = speed * state.speed;
        if (state.speedIndex >= 0) rate *= values[state.speedIndex];
        if (!float.IsFinite(rate)) rate = 0f;
        p.speedNow = rate;

        bool first = p.fresh;
        double before = p.time;
        if (first) p.fresh = false;
        else if (length > 0f) p.time += deltaTime * rate / length;
        if (!state.loop && p.time < 0) p.time = 0;

        if (clip != null)
        {
            float offset = state.cycleOffset;
            if (state.offsetIndex >= 0) offset += values[state.offsetIndex];
            double sample = p.time + offset;
            double phase = state.loop ? sample - Math.Floor(sample) : Math.Clamp(sample, 0, 1);
            float seconds = (float)(phase * length);
            ApplyTracks(state, clip, seconds);
            if (clip.events.Count > 0)
            {
                bool wrapped = state.loop && Math.Floor(sample) > Math.Floor(before + offset);
                FireEvents(clip, first, wrapped, p.lastSampleSeconds, seconds, rate);
            }
            p.lastSampleSeconds = seconds;
        }

        if (!state.loop && !p.finished && p.time >= 1)
        {
            p.finished = true;
            stateFinished?.Invoke(this, layer, state);
            if (state.nextState != null && ReferenceEquals(playback[layer].state, state))
            {
                var next = controller!.layers[layer].Find(state.nextState);
                if (next != null) Enter(layer, next, 0f);
                else WarnOnce(state.nextState, $"Animator on '{name}': state '{state.name}' goes on to missing state '{state.nextState}'.");
            }
        }
    }

    void ApplyTracks(AnimatorState state, AnimationClip clip, float seconds)
    {
        var tracks = clip.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            int slot = state.trackBase + i;
            if (!resolved[slot]) Resolve(slot, state, tracks[i]);
            var target = targets[slot];
            if (target is null || !IsAlive(target)) continue;
            tracks[i].binding.Apply(target, tracks[i].curve.Evaluate(seconds));
        }
    }

    /// <summary>
    /// Calls the events the playhead passed since the last evaluation: those after the last sampled
    /// time up to this one (across the wrap of a loop), or, on the first evaluation after
    /// <c>Play</c>, one lying exactly where it started.
    /// </summary>
    void FireEvents(AnimationClip clip, bool first, bool wrapped, float from, float seconds, float rate)
    {
        var events = clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].time;
            bool passed = first
                ? Math.Abs(t - seconds) < 1e-6f
                : rate > 0f && (wrapped ? t > from || t <= seconds : t > from && t <= seconds);
            if (passed) events[i].callback(gameObject);
        }
    }

    void Resolve(int slot, AnimatorState state, AnimationTrack track)
    {
        resolved[slot] = true;
        var holder = track.path.Length == 0 ? transform : transform.Find(track.path);
        var target = holder == null ? null : track.binding.Resolve(holder.gameObject);
        targets[slot] = target;
        if (target is null)
            Debug.LogWarning($"Animator on '{name}': state '{state.name}' animates {track.binding} of '{track.path}', which is missing.");
    }

    /// <summary>Sizes the per-animator arrays to the controller; false without a controller.</summary>
    bool Prepare()
    {
        var c = controller;
        if (c == null) return false;
        if (boundVersion == c.version && playback.Length == c.layers.Count) return true;
        c.LayOut();
        if (playback.Length != c.layers.Count)
        {
            var old = playback;
            playback = new LayerPlayback[c.layers.Count];
            Array.Copy(old, playback, Math.Min(old.Length, playback.Length));
            for (int i = old.Length; i < playback.Length; i++)
                if (c.layers[i].defaultState is { } start) Enter(i, start, 0f);
        }
        if (values.Length != c.parameterCount)
        {
            var old = values;
            values = new float[c.parameterCount];
            for (int i = 0; i < values.Length; i++) values[i] = i < old.Length ? old[i] : c.ParameterDefault(i);
        }
        targets = new Object?[c.trackSlots];
        resolved = new bool[c.trackSlots];
        boundVersion = c.version;
        return true;
    }

    int IndexOf(string parameter)
    {
        if (!Prepare()) return -1;
        int i = controller!.ParameterIndex(parameter);
        if (i < 0) WarnOnce(parameter, $"Animator on '{name}': no parameter '{parameter}'.");
        return i;
    }

    void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) Debug.LogWarning(message);
    }
}
