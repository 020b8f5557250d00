namespace Sideways.Engine;

/// <summary>A block of interleaved stereo samples that the mixer has just made.</summary>
public delegate void AudioBlockHandler(ReadOnlySpan<float> stereo, int sampleRate);

/// <summary>
/// The software mixer: sums every enabled <see cref="AudioSource"/> into interleaved stereo floats.
/// A device output (the raylib backend) pulls blocks with <see cref="Render"/> as its buffers empty.
/// Without one (headless, or no sound card) the mixer runs itself once per frame by the real time
/// that passed, so sources still advance, one-shots still end and <see cref="monitor"/> still hears
/// what would be played. Main thread only.
/// </summary>
public static class AudioEngine
{
    public const int DefaultSampleRate = 44100;

    /// <summary>The most frames mixed in one go; longer requests are split.</summary>
    public const int BlockFrames = 1024;

    static readonly List<AudioSource> sources = new();
    static readonly float[] monoScratch = new float[BlockFrames];
    static readonly float[] blockBuffer = new float[BlockFrames * 2];
    static double pendingFrames;
    static int lastTickFrame = -1;

    static AudioEngine() => EngineLoop.ResetHooks += Reset;

    /// <summary>Output sample rate in frames per second.</summary>
    public static int sampleRate { get; private set; } = DefaultSampleRate;

    /// <summary>True while a device output pulls the mix; the per-frame self-run is off then.</summary>
    public static bool outputAttached { get; private set; }

    /// <summary>Hears every block mixed, from the device pull or the headless self-run (tests, recording).</summary>
    public static AudioBlockHandler? monitor { get; set; }

    /// <summary>Largest absolute sample of the last block before the final limit (above 1 means it was clipped).</summary>
    public static float lastPeak { get; private set; }

    /// <summary>Sources currently enabled and known to the mixer.</summary>
    public static int sourceCount => sources.Count;

    /// <summary>A device output takes over: the mix runs at its rate, when it asks.</summary>
    public static void AttachOutput(int outputSampleRate)
    {
        sampleRate = Math.Clamp(outputSampleRate, AudioClip.MinFrequency, AudioClip.MaxFrequency);
        outputAttached = true;
    }

    public static void DetachOutput()
    {
        outputAttached = false;
        pendingFrames = 0;
    }

    /// <summary>
    /// Mixes the next <c>stereo.Length / 2</c> frames into <paramref name="stereo"/> (overwritten),
    /// advancing every playing source. Output is limited to −1 … +1. Allocates nothing.
    /// </summary>
    public static void Render(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        float peak = 0f;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(BlockFrames, frames - done);
            var block = stereo.Slice(done * 2, n * 2);
            block.Clear();
            for (int i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                if (s.audible) s.MixInto(block, n, sampleRate, monoScratch);
            }
            for (int i = 0; i < block.Length; i++)
            {
                float v = block[i];
                if (float.IsNaN(v)) v = 0f;
                float a = Math.Abs(v);
                if (a > peak) peak = a;
                block[i] = Math.Clamp(v, -1f, 1f);
            }
            monitor?.Invoke(block, sampleRate);
            done += n;
        }
        if (frames > 0) lastPeak = peak;
        if ((stereo.Length & 1) == 1) stereo[^1] = 0f;
    }

    /// <summary>
    /// Without a device output, mixes the real time of this frame (once per frame, whichever source
    /// asks first) so playback advances as it would be heard.
    /// </summary>
    internal static void Tick()
    {
        if (outputAttached || lastTickFrame == Time.frameCount) return;
        lastTickFrame = Time.frameCount;
        pendingFrames += Time.unscaledDeltaTime * (double)sampleRate;
        int frames = (int)pendingFrames;
        pendingFrames -= frames;
        while (frames > 0)
        {
            int n = Math.Min(BlockFrames, frames);
            Render(blockBuffer.AsSpan(0, n * 2));
            frames -= n;
        }
    }

    internal static void Register(AudioSource source)
    {
        int slot = source.engineSlot;
        if (slot >= 0 && slot < sources.Count && ReferenceEquals(sources[slot], source)) return;
        source.engineSlot = sources.Count;
        sources.Add(source);
    }

    internal static void Unregister(AudioSource source)
    {
        int slot = source.engineSlot;
        if (slot < 0 || slot >= sources.Count || !ReferenceEquals(sources[slot], source)) return;
        int last = sources.Count - 1;
        // keep the order of the rest so the mix is the same run after run
        sources.RemoveAt(slot);
        for (int i = slot; i < last; i++) sources[i].engineSlot = i;
        source.engineSlot = -1;
    }

    static void Reset()
    {
        sources.Clear();
        pendingFrames = 0;
        lastTickFrame = -1;
        lastPeak = 0f;
        monitor = null;
        AudioListener.ResetStatics();
    }
}
