namespace Sideways.Engine.Tests.audio;

/// <summary>Small clips and sources whose mix can be worked out by hand.</summary>
static class AudioKit
{
    public const int Rate = AudioEngine.DefaultSampleRate;

    /// <summary>A mono clip holding one value throughout: the mix then shows the gain directly.</summary>
    public static AudioClip Constant(float value, float seconds, int rate = Rate)
    {
        int n = (int)Math.Round(seconds * rate);
        var data = new float[n];
        Array.Fill(data, value);
        return AudioClip.Create("dc", data, 1, rate);
    }

    /// <summary>A mono clip whose sample i is i / n, so a mixed value tells where playback was.</summary>
    public static AudioClip Ramp(int frames, int rate = Rate)
    {
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = i / (float)frames;
        return AudioClip.Create("ramp", data, 1, rate);
    }

    public static AudioSource Source(AudioClip? clip, AudioMixerGroup? group = null, bool play = true)
    {
        var go = new GameObject("source");
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.outputAudioMixerGroup = group;
        if (play) s.Play();
        return s;
    }

    /// <summary>Mixes <paramref name="frames"/> frames and returns the stereo block.</summary>
    public static float[] Render(int frames)
    {
        var buffer = new float[frames * 2];
        AudioEngine.Render(buffer);
        return buffer;
    }

    public static float MaxAbs(ReadOnlySpan<float> samples)
    {
        float m = 0f;
        foreach (var v in samples) m = Math.Max(m, Math.Abs(v));
        return m;
    }
}
