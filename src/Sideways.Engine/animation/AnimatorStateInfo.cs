namespace Sideways.Engine;

/// <summary>How an animator should count time.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still while the time scale is 0.</summary>
    Normal,

    /// <summary>Real time: keeps playing while the game is paused (menus, fades).</summary>
    UnscaledTime,
}

/// <summary>What a layer of an animator is playing, as of its last evaluation.</summary>
public readonly struct AnimatorStateInfo
{
    readonly AnimatorState? state;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speed)
    {
        this.state = state;
        this.normalizedTime = normalizedTime;
        this.speed = speed;
    }

    /// <summary>Passes of the clip since the state started: 0.5 is half way; a looping state goes past 1, 2…</summary>
    public float normalizedTime { get; }

    /// <summary>The speed the state plays at now (animator × state × parameter).</summary>
    public float speed { get; }

    public string name => state?.name ?? "";

    public int shortNameHash => state?.nameHash ?? 0;

    /// <summary>Seconds of one pass of the clip.</summary>
    public float length => state?.length ?? 0f;

    public bool loop => state?.loop ?? false;

    public bool IsName(string stateName) => state != null && state.name == stateName;
}
