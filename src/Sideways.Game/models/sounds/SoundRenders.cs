using Sideways.Engine;
using Sideways.Engine.Synth;

namespace Sideways.Game;

/// <summary>
/// Offline renders of the game's sounds as WAV files, for listening and for checking with outside
/// tools: both pieces of music, the interface sounds, the engine revving from idle to its limit,
/// the engine pulling through the gears, and tyre squeal. Backs the command "render-sounds OUTDIR".
/// </summary>
public static class SoundRenders
{
    const int Rate = AudioEngine.DefaultSampleRate;
    /// <summary>The game sets the engine note once a frame; the renders do the same at 60 frames a second.</summary>
    const int FrameSamples = Rate / 60;

    const float IdleRpm = 900f, LimitRpm = 7500f;

    /// <summary>
    /// Writes every render into <paramref name="directory"/> (created if missing) and logs each
    /// file's figures. Returns the file names with their figures; an empty list when the folder
    /// cannot be written.
    /// </summary>
    public static IReadOnlyList<(string file, SoundStats stats)> WriteAll(string directory)
    {
        var written = new List<(string, SoundStats)>();
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Cannot render sounds into '{directory}': {e.Message}");
            return written;
        }
        if (!GameSounds.WaitForMusic()) Debug.LogWarning("The music render did not finish in time; its files may be partly silent.");
        Debug.Log($"Music rendered in {GameSounds.musicRenderSeconds:0.000} s (both pieces, in the background).");

        var clips = new List<AudioClip>
        {
            GameSounds.MusicClips[GameSounds.MenuMusicId],
            GameSounds.MusicClips[GameSounds.RaceMusicId],
            EngineRev(),
            EngineThroughGears(),
            TyreSqueal(),
        };
        clips.AddRange(GameSounds.SoundClips);
        foreach (var clip in clips)
        {
            string path = Path.Combine(directory, clip.name + ".wav");
            if (!WavWriter.Write(path, clip)) continue;
            var stats = SoundStats.Measure(clip);
            Debug.Log($"{Path.GetFileName(path)}: {stats}");
            written.Add((path, stats));
        }
        return written;
    }

    /// <summary>
    /// One second at idle, a full-throttle rise to the limit over five seconds, a second and a half
    /// bouncing on the limiter, then the throttle closed and the engine falling back to idle (with
    /// the crackle of the overrun).
    /// </summary>
    public static AudioClip EngineRev()
    {
        var note = new EngineNote { idleRPM = IdleRpm, limitRPM = LimitRpm };
        return Drive("engine_rev", note, 10f, t =>
        {
            if (t < 1f) return (IdleRpm, 0.05f);
            if (t < 6f) return (IdleRpm + (LimitRpm - IdleRpm) * MathF.Pow((t - 1f) / 5f, 0.8f), 1f);
            if (t < 7.5f) return (LimitRpm, 1f);
            float fall = Math.Min(1f, (t - 7.5f) / 2f);
            return (LimitRpm + (IdleRpm - LimitRpm) * (1f - (1f - fall) * (1f - fall)), 0f);
        });
    }

    /// <summary>Full throttle through four gears: each change opens the clutch and drops the rpm by the next ratio.</summary>
    public static AudioClip EngineThroughGears()
    {
        var note = new EngineNote { idleRPM = IdleRpm, limitRPM = LimitRpm };
        float[] ratios = { 3.6f, 2.2f, 1.55f, 1.2f };
        // rpm a second per unit of gear ratio: a lower gear revs up faster
        const float riseRate = 1040f, shiftRpm = 7000f, shiftSeconds = 0.25f;
        float rpm = 2500f, time = 0f, shiftLeft = 0f;
        int gear = 0;
        return Drive("engine_gears", note, 7.5f, t =>
        {
            float dt = t - time;
            time = t;
            if (shiftLeft > 0f)
            {
                shiftLeft -= dt;
                // the free engine falls toward the speed the next gear will impose
                float target = shiftRpm * ratios[gear] / ratios[gear - 1];
                rpm += (target - rpm) * Math.Min(1f, dt * 12f);
                return (rpm, 0f);
            }
            rpm = Math.Min(LimitRpm, rpm + dt * riseRate * ratios[gear]);
            if (rpm >= shiftRpm && gear < ratios.Length - 1)
            {
                gear++;
                shiftLeft = shiftSeconds;
            }
            return (rpm, 1f);
        });
    }

    static AudioClip Drive(string name, EngineNote note, float seconds, Func<float, (float rpm, float load)> at)
    {
        int frames = (int)(seconds * Rate);
        var mono = new float[frames];
        for (int start = 0; start < frames; start += FrameSamples)
        {
            var (rpm, load) = at(start / (float)Rate);
            note.rpm = rpm;
            note.load = load;
            note.Generate(mono.AsSpan(start, Math.Min(FrameSamples, frames - start)), Rate);
        }
        return AudioClip.Create(name, mono, 1, Rate);
    }

    /// <summary>Tyre squeal as a car swings into a slide, holds it and straightens.</summary>
    public static AudioClip TyreSqueal()
    {
        var squeal = CarSounds.CreateSqueal();
        int frames = 4 * Rate;
        var mono = new float[frames];
        for (int start = 0; start < frames; start += FrameSamples)
        {
            float t = start / (float)Rate;
            float slide = t < 0.5f ? 0f : t < 1.5f ? (t - 0.5f) * 10f : t < 3f ? 10f : Math.Max(0f, 10f - (t - 3f) * 15f);
            float amount = CarSounds.SquealAmount(slide, CarSounds.DefaultSquealStart, CarSounds.DefaultSquealFull);
            squeal.amplitude = CarSounds.DefaultSquealVolume * amount;
            squeal.frequency = CarSounds.DefaultSquealLowHz + (CarSounds.DefaultSquealHighHz - CarSounds.DefaultSquealLowHz) * amount;
            squeal.Generate(mono.AsSpan(start, Math.Min(FrameSamples, frames - start)), Rate);
        }
        return AudioClip.Create("tyre_squeal", mono, 1, Rate);
    }
}
