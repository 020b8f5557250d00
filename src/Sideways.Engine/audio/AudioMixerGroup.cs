namespace Sideways.Engine;

/// <summary>
/// A bus of an <see cref="AudioMixer"/>. Sources routed here are scaled by this group's volume and
/// by that of every group above it up to the mixer's master.
/// </summary>
public sealed class AudioMixerGroup
{
    float volume;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    public string name { get; }

    public AudioMixer audioMixer { get; }

    /// <summary>The group this one feeds; null for the master.</summary>
    public AudioMixerGroup? parent { get; }

    /// <summary>Path from the master, such as "Master/Music".</summary>
    public string path => parent == null ? name : parent.path + "/" + name;

    /// <summary>This group's own volume in decibels, −80 (silent) … +20; NaN is refused.</summary>
    public float volumeDecibels
    {
        get => volume;
        set
        {
            if (float.IsNaN(value))
            {
                Debug.LogWarning($"Audio mixer group '{name}': volume NaN ignored.");
                return;
            }
            volume = Math.Clamp(value, AudioMath.SilenceDecibels, AudioMath.MaxDecibels);
        }
    }

    /// <summary>Linear gain of this group and all groups above it. Allocates nothing.</summary>
    public float effectiveGain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g != null; g = g.parent) gain *= AudioMath.DecibelsToLinear(g.volume);
            return gain;
        }
    }

    public override string ToString() => path;
}
