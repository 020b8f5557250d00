using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;
using RlAudioStream = Raylib_cs.AudioStream;

namespace Sideways.Engine.Raylib;

/// <summary>
/// Plays the engine's software mix on the sound card through one raylib audio stream. The host calls
/// <see cref="Init"/> once (a window is not needed), <see cref="Update"/> once per frame on the main
/// thread, and <see cref="Close"/> at exit. Without a sound card it logs one warning and stays
/// silent: the mixer then keeps running headless, so the game behaves the same. It never loads or
/// aliases raylib sounds, which crash when the device is missing, and it does not pick the ALSA null
/// device itself, which would spin a core.
/// </summary>
public static unsafe class RaylibAudioOutput
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Frames per stream buffer (raylib keeps two). 2048 frames is 46 ms each: enough to ride out a
    /// slow frame of the software renderer, short enough that a click is heard with its button.
    /// </summary>
    public const int BufferFrames = 2048;

    /// <summary>At most this many buffers are refilled in one frame (raylib has two).</summary>
    const int MaxRefillsPerFrame = 2;

    static RlAudioStream stream;
    static float* buffer;
    static bool deviceOpen;

    /// <summary>True while the sound card plays the mix.</summary>
    public static bool isActive { get; private set; }

    /// <summary>Buffers handed to the device since <see cref="Init"/>.</summary>
    public static long buffersQueued { get; private set; }

    /// <summary>Opens the sound card and starts the stream; false (silent, one warning) when there is none.</summary>
    public static bool Init()
    {
        if (isActive) return true;
        try
        {
            InitAudioDevice();
            if (!IsAudioDeviceReady())
            {
                // closing a device that never opened only makes raylib complain
                Debug.LogWarning("Audio: no sound output device; the game runs silent.");
                return false;
            }
            deviceOpen = true;
            SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = LoadAudioStream(SampleRate, 32, 2);
            if (!IsAudioStreamValid(stream))
            {
                Debug.LogWarning("Audio: the sound device refused a float stereo stream; the game runs silent.");
                Shutdown();
                return false;
            }
            buffer = (float*)NativeMemory.AllocZeroed((nuint)(BufferFrames * 2 * sizeof(float)));
            AudioEngine.AttachOutput(SampleRate);
            isActive = true;
            Refill();
            PlayAudioStream(stream);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning("Audio: raylib's audio could not be loaded (" + e.Message + "); the game runs silent.");
            Shutdown();
            return false;
        }
    }

    /// <summary>Refills the stream's buffers that have finished playing. Call once per frame; allocates nothing.</summary>
    public static void Update()
    {
        if (!isActive) return;
        Refill();
    }

    static void Refill()
    {
        var span = new Span<float>(buffer, BufferFrames * 2);
        for (int i = 0; i < MaxRefillsPerFrame && IsAudioStreamProcessed(stream); i++)
        {
            AudioEngine.Render(span);
            UpdateAudioStream(stream, buffer, BufferFrames);
            buffersQueued++;
        }
    }

    /// <summary>Stops the stream and closes the device; the mixer goes back to running headless.</summary>
    public static void Close() => Shutdown();

    static void Shutdown()
    {
        if (isActive)
        {
            StopAudioStream(stream);
            UnloadAudioStream(stream);
            stream = default;
        }
        isActive = false;
        AudioEngine.DetachOutput();
        if (buffer != null)
        {
            NativeMemory.Free(buffer);
            buffer = null;
        }
        if (deviceOpen)
        {
            CloseAudioDevice();
            deviceOpen = false;
        }
    }
}
