namespace Sideways.Engine;

/// <summary>
/// The ears of the scene: the global pause and volume of everything heard, and, on an object, the
/// position and facing that spatial sources are heard from (the last one enabled wins).
/// </summary>
public sealed class AudioListener : Component
{
    static float masterVolume = 1f;

    internal static AudioListener? current;

    /// <summary>
    /// While true every source that does not ignore the listener pause holds its place and is
    /// silent; it carries on from there when the pause ends.
    /// </summary>
    public static bool pause { get; set; }

    /// <summary>Overall volume 0 … 1 applied to every source that does not ignore it.</summary>
    public static float volume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? masterVolume : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void OnEnable() => current = this;

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    internal static void ResetStatics()
    {
        masterVolume = 1f;
        pause = false;
        current = null;
    }
}
