namespace Sideways.Engine;

/// <summary>
/// The states an <see cref="Animator"/> can play, in layers, and its float parameters with their
/// defaults. An asset built in code and shared by every animator that uses it (and by copies of
/// them); each animator keeps its own parameter values and playback.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorControllerLayer> layerList = new();
    readonly List<string> parameterNames = new();
    readonly List<float> parameterDefaults = new();
    readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    int laidOutVersion = -1;

    internal int version;
    internal int trackSlots;

    public AnimatorController(string name = "Controller")
    {
        this.name = name;
        AddLayer("Base Layer");
    }

    public string name { get; }

    public IReadOnlyList<AnimatorControllerLayer> layers => layerList;

    public IReadOnlyList<string> parameters => parameterNames;

    public AnimatorControllerLayer AddLayer(string layerName)
    {
        var layer = new AnimatorControllerLayer(layerName);
        layerList.Add(layer);
        version++;
        return layer;
    }

    /// <summary>Declares a float parameter. Returns the controller, for chaining.</summary>
    public AnimatorController AddParameter(string parameter, float defaultValue = 0f)
    {
        if (parameterIndex.TryGetValue(parameter, out int i)) parameterDefaults[i] = defaultValue;
        else
        {
            parameterIndex[parameter] = parameterNames.Count;
            parameterNames.Add(parameter);
            parameterDefaults.Add(defaultValue);
        }
        version++;
        return this;
    }

    /// <summary>
    /// Adds a state playing <paramref name="clip"/> (none: an empty state) to a layer; the first state
    /// of a layer is where it starts. Layers up to <paramref name="layer"/> are created as needed.
    /// </summary>
    public AnimatorState AddState(string stateName, AnimationClip? clip, int layer = 0)
    {
        while (layer >= layerList.Count) AddLayer("Layer " + layerList.Count);
        var state = new AnimatorState(this, stateName, clip);
        layerList[Math.Max(0, layer)].Add(state);
        if (clip != null) clip.changed += Invalidate;
        version++;
        return state;
    }

    internal void Invalidate() => version++;

    internal int ParameterIndex(string parameter) =>
        parameterIndex.TryGetValue(parameter, out int i) ? i : -1;

    internal float ParameterDefault(int index) => parameterDefaults[index];

    internal int parameterCount => parameterNames.Count;

    /// <summary>Gives every state its slice of an animator's track cache and finds its parameters.</summary>
    internal void LayOut()
    {
        if (laidOutVersion == version) return;
        int slot = 0;
        foreach (var layer in layerList)
            foreach (var state in layer.states)
            {
                state.trackBase = slot;
                slot += state.motion?.tracks.Count ?? 0;
                state.speedIndex = state.speedParameter is { } sp ? ParameterIndex(sp) : -1;
                state.offsetIndex = state.cycleOffsetParameter is { } op ? ParameterIndex(op) : -1;
            }
        trackSlots = slot;
        laidOutVersion = version;
    }

    public override string ToString() => name;
}

/// <summary>One layer of states; a later layer's tracks are written after, so they win.</summary>
public sealed class AnimatorControllerLayer
{
    readonly List<AnimatorState> stateList = new();
    readonly Dictionary<string, AnimatorState> byName = new(StringComparer.Ordinal);

    internal AnimatorControllerLayer(string name) => this.name = name;

    public string name { get; }

    public IReadOnlyList<AnimatorState> states => stateList;

    /// <summary>The state the layer enters when its animator starts.</summary>
    public AnimatorState? defaultState { get; set; }

    internal void Add(AnimatorState state)
    {
        stateList.Add(state);
        byName[state.name] = state;
        defaultState ??= state;
    }

    internal AnimatorState? Find(string stateName) => byName.TryGetValue(stateName, out var s) ? s : null;

    internal AnimatorState? Find(int hash)
    {
        for (int i = 0; i < stateList.Count; i++)
            if (stateList[i].nameHash == hash) return stateList[i];
        return null;
    }
}

/// <summary>
/// A named state: the clip it plays, its speed (times a parameter when <see cref="speedParameter"/>
/// names one), a cycle offset (plus a parameter) that shifts where in the clip it samples, and the
/// state to go on to when a clip that does not loop has ended.
/// </summary>
public sealed class AnimatorState
{
    readonly AnimatorController owner;
    string? speedParam, offsetParam;

    internal int trackBase;
    internal int speedIndex = -1, offsetIndex = -1;

    internal AnimatorState(AnimatorController owner, string name, AnimationClip? motion)
    {
        this.owner = owner;
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.motion = motion;
    }

    public string name { get; }

    public int nameHash { get; }

    public AnimationClip? motion { get; }

    public float speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies the speed (such as "speedMultiplier"); null for none.</summary>
    public string? speedParameter
    {
        get => speedParam;
        set { speedParam = value; owner.Invalidate(); }
    }

    /// <summary>Added to the normalised time before sampling, in passes of the clip.</summary>
    public float cycleOffset { get; set; }

    /// <summary>A float parameter added to <see cref="cycleOffset"/> (such as "cycleOffset"); null for none.</summary>
    public string? cycleOffsetParameter
    {
        get => offsetParam;
        set { offsetParam = value; owner.Invalidate(); }
    }

    /// <summary>Played from its start once this state's clip (not looping) has ended; null to hold the last pose.</summary>
    public string? nextState { get; set; }

    public bool loop => motion?.loop ?? false;

    public float length => motion?.length ?? 0f;

    public override string ToString() => name;
}
