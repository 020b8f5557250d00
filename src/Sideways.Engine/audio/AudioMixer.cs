namespace Sideways.Engine;

/// <summary>
/// A tree of <see cref="AudioMixerGroup"/>s under a "Master" group, with named parameters that
/// expose group volumes in decibels (for example "musicVol" driving the "Music" group).
/// A mixer is an asset made in code and shared by the sources routed into it.
/// </summary>
public sealed class AudioMixer
{
    sealed class Exposed
    {
        public required AudioMixerGroup group;
        public float initial;
    }

    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, Exposed> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        master = new AudioMixerGroup(this, "Master", null);
        groups.Add(master);
    }

    public string name { get; }

    public AudioMixerGroup master { get; }

    public IReadOnlyList<AudioMixerGroup> allGroups => groups;

    /// <summary>
    /// A mixer with the game's buses: "Master" feeding "Music" and "SFX", their volumes exposed as
    /// <paramref name="musicParameter"/> and <paramref name="sfxParameter"/>.
    /// </summary>
    public static AudioMixer CreateStandard(string musicParameter = "musicVol", string sfxParameter = "sfxVol")
    {
        var mixer = new AudioMixer("Main");
        mixer.ExposeVolume(musicParameter, mixer.AddGroup("Music"));
        mixer.ExposeVolume(sfxParameter, mixer.AddGroup("SFX"));
        return mixer;
    }

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.audioMixer != this)
        {
            Debug.LogError($"Audio mixer '{name}': group '{groupName}' cannot feed a group of another mixer; using Master.");
            parent = null;
        }
        var group = new AudioMixerGroup(this, groupName, parent ?? master);
        groups.Add(group);
        return group;
    }

    /// <summary>Makes a group's volume settable by name through <see cref="SetFloat"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.audioMixer != this)
        {
            Debug.LogError($"Audio mixer '{name}': cannot expose '{parameter}' for a group of another mixer.");
            return;
        }
        exposed[parameter] = new Exposed { group = group, initial = group.volumeDecibels };
    }

    /// <summary>
    /// Groups whose path (such as "Master/SFX") ends with or equals <paramref name="subPath"/>;
    /// every group for an empty path. Allocates the result.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (var g in groups)
        {
            var p = g.path;
            if (subPath.Length == 0 || p == subPath || g.name == subPath ||
                p.EndsWith("/" + subPath, StringComparison.Ordinal))
                found.Add(g);
        }
        return found.ToArray();
    }

    /// <summary>The first group named <paramref name="groupName"/> (or with that path), or null.</summary>
    public AudioMixerGroup? FindGroup(string groupName)
    {
        foreach (var g in groups)
            if (g.name == groupName || g.path == groupName) return g;
        return null;
    }

    /// <summary>Sets an exposed parameter in decibels (clamped to −80 … +20). False for an unknown name or NaN.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!exposed.TryGetValue(parameter, out var e))
        {
            Debug.LogWarning($"Audio mixer '{name}': no exposed parameter '{parameter}'.");
            return false;
        }
        if (float.IsNaN(decibels))
        {
            Debug.LogWarning($"Audio mixer '{name}': '{parameter}' cannot be NaN.");
            return false;
        }
        e.group.volumeDecibels = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and 0) for an unknown name.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        if (exposed.TryGetValue(parameter, out var e))
        {
            decibels = e.group.volumeDecibels;
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>Puts an exposed parameter back to the value it had when it was exposed.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!exposed.TryGetValue(parameter, out var e)) return false;
        e.group.volumeDecibels = e.initial;
        return true;
    }

    public override string ToString() => name;
}
