namespace Sideways.Engine;

/// <summary>
/// A sound held in memory as 32-bit float PCM, interleaved by channel. <see cref="samples"/> counts
/// frames (one value per channel each), so a 0.5 s stereo clip at 44.1 kHz has 22,050 samples.
/// Clips are assets: sources and copied objects share them.
/// </summary>
public sealed class AudioClip
{
    public const int MaxChannels = 8;
    public const int MinFrequency = 1000;
    public const int MaxFrequency = 192000;

    internal readonly float[] data;

    public string name { get; set; }

    /// <summary>Interleaved channels, 1 … <see cref="MaxChannels"/>.</summary>
    public int channels { get; }

    /// <summary>Sample rate in frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in frames per channel.</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = lengthSamples;
        data = new float[lengthSamples * channels];
    }

    /// <summary>
    /// A silent clip of <paramref name="lengthSamples"/> frames, to be filled with <see cref="SetData"/>.
    /// Bad sizes are logged and give an empty clip of one channel at 44.1 kHz, never an exception.
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        name ??= "";
        if (channels < 1 || channels > MaxChannels || frequency < MinFrequency || frequency > MaxFrequency ||
            lengthSamples < 0 || (long)lengthSamples * channels > int.MaxValue / 2)
        {
            Debug.LogError($"AudioClip '{name}': cannot make {lengthSamples} frames × {channels} channels at {frequency} Hz; using an empty clip.");
            return new AudioClip(name, 0, 1, 44100);
        }
        return new AudioClip(name, lengthSamples, channels, frequency);
    }

    /// <summary>A clip holding a copy of interleaved samples (a trailing partial frame is dropped).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        int frames = channels > 0 ? interleaved.Length / channels : 0;
        var clip = Create(name, frames, channels, frequency);
        if (clip.channels == channels) clip.SetData(interleaved[..(frames * channels)], 0);
        return clip;
    }

    /// <summary>
    /// Writes interleaved samples starting at frame <paramref name="offsetSamples"/>; what does not fit
    /// is dropped, NaN and infinite values become silence. False when nothing could be written.
    /// </summary>
    public bool SetData(ReadOnlySpan<float> interleaved, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length)
        {
            Debug.LogError($"AudioClip '{name}': SetData offset {offsetSamples} is outside the clip ({samples} samples).");
            return false;
        }
        int count = (int)Math.Min(interleaved.Length, data.Length - start);
        var target = data.AsSpan((int)start, count);
        for (int i = 0; i < count; i++)
        {
            float v = interleaved[i];
            target[i] = float.IsFinite(v) ? v : 0f;
        }
        return count > 0 || interleaved.Length == 0;
    }

    /// <summary>Reads interleaved samples from frame <paramref name="offsetSamples"/>; the rest of the span is left as it is.</summary>
    public bool GetData(Span<float> interleaved, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length) return false;
        int count = (int)Math.Min(interleaved.Length, data.Length - start);
        data.AsSpan((int)start, count).CopyTo(interleaved);
        return true;
    }

    /// <summary>The largest absolute sample value (1 is full scale).</summary>
    public float GetPeak()
    {
        float peak = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float a = Math.Abs(data[i]);
            if (a > peak) peak = a;
        }
        return peak;
    }

    /// <summary>One sample of one channel at a frame; out-of-range frames are silent.</summary>
    internal float Sample(int frame, int channel) =>
        (uint)frame < (uint)samples ? data[frame * channels + Math.Min(channel, channels - 1)] : 0f;

    public override string ToString() => $"{name} ({samples} × {channels} ch @ {frequency} Hz)";
}
