namespace Sideways.Engine.Synth;

/// <summary>Turns a <see cref="Song"/> into a stereo <see cref="AudioClip"/>.</summary>
public static class SongRenderer
{
    /// <summary>Peak of a normalised render: −1 dBFS, leaving room so the mix never clips.</summary>
    public const float DefaultPeak = 0.891f;

    /// <summary>
    /// Renders <paramref name="passes"/> passes of the song. When <paramref name="loopable"/>, notes
    /// that ring past the end are wrapped onto the beginning, so the clip loops without a seam;
    /// otherwise the clip is long enough for the last tail. The result is scaled so its peak is
    /// <paramref name="peak"/>. Allocates the clip; meant for start-up, not per frame.
    /// </summary>
    public static AudioClip Render(Song song, string name, int passes = 1, bool loopable = true,
        int sampleRate = AudioEngine.DefaultSampleRate, float peak = DefaultPeak)
    {
        passes = Math.Max(1, passes);
        // steps start on rounded absolute times so a fractional step length never drifts the tempo
        double stepFrames = song.stepSeconds * (double)sampleRate;
        int totalSteps = song.stepCount * passes;
        int bodyFrames = (int)Math.Round(totalSteps * stepFrames);
        float longestRelease = 0f;
        foreach (var t in song.tracks) longestRelease = Math.Max(longestRelease, t.instrument.release);
        int tailFrames = loopable ? 0 : (int)((longestRelease + 0.05f) * sampleRate);
        int frames = bodyFrames + tailFrames;
        if (frames == 0)
        {
            Debug.LogWarning($"Song '{name}' has no steps; rendering silence.");
            return AudioClip.Create(name, 1, 2, sampleRate);
        }

        var left = new float[frames];
        var right = new float[frames];
        var note = new float[1];
        foreach (var placed in PlaceNotes(song, totalSteps, stepFrames, sampleRate))
        {
            int used = RenderNote(placed, ref note, sampleRate);
            float gainLeft = placed.gainLeft, gainRight = placed.gainRight;
            for (int i = 0; i < used; i++)
            {
                int at = placed.startFrame + i;
                if (at >= frames)
                {
                    if (!loopable) break;
                    at %= bodyFrames;
                }
                left[at] += note[i] * gainLeft;
                right[at] += note[i] * gainRight;
            }
        }

        var interleaved = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            interleaved[2 * i] = left[i];
            interleaved[2 * i + 1] = right[i];
        }
        Normalise(interleaved, peak);
        return AudioClip.Create(name, interleaved, 2, sampleRate);
    }

    /// <summary>One note of a song where it falls in the render: its step, its first frame and how long its key is held.</summary>
    public readonly record struct PlacedNote(SongTrack track, int step, int startFrame, float gateSeconds, int midi, float velocity, uint seed)
    {
        public float gainLeft => track.volume * Math.Min(1f, 1f - track.pan);
        public float gainRight => track.volume * Math.Min(1f, 1f + track.pan);
        /// <summary>Frames the note sounds for, its release included.</summary>
        public int FrameCount(int sampleRate) => (int)((gateSeconds + track.instrument.release) * sampleRate) + 2;
    }

    /// <summary>
    /// Every note of <paramref name="totalSteps"/> steps, track by track: notes start on rounded
    /// absolute step times (a fractional step length never drifts the tempo), held steps lengthen the
    /// note before them, and each note gets the next noise seed, so any renderer that takes the notes
    /// in this order sounds alike.
    /// </summary>
    public static IEnumerable<PlacedNote> PlaceNotes(Song song, int totalSteps, double stepFrames, int sampleRate)
    {
        uint seed = 1;
        foreach (var track in song.tracks)
        {
            var steps = track.steps;
            if (steps.Count == 0) continue;
            for (int s = 0; s < totalSteps; s++)
            {
                var step = steps[s % steps.Count];
                if (step.kind != SongTrack.StepKind.Note) continue;
                int held = 1;
                while (s + held < totalSteps && steps[(s + held) % steps.Count].kind == SongTrack.StepKind.Hold) held++;
                int start = (int)Math.Round(s * stepFrames);
                float gate = ((int)Math.Round((s + held) * stepFrames) - start) / (float)sampleRate;
                yield return new PlacedNote(track, s, start, gate, step.midi, step.velocity, seed++);
            }
        }
    }

    /// <summary>Renders one note into the start of <paramref name="buffer"/> (grown when short); returns the frames written.</summary>
    public static int RenderNote(in PlacedNote placed, ref float[] buffer, int sampleRate)
    {
        int need = placed.FrameCount(sampleRate);
        if (buffer.Length < need) buffer = new float[need];
        Array.Clear(buffer, 0, need);
        return Math.Min(need, Voice.Render(placed.track.instrument, Note.Frequency(placed.midi), placed.gateSeconds,
            placed.velocity, buffer.AsSpan(0, need), sampleRate, placed.seed));
    }

    /// <summary>Scales samples so the largest magnitude is <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalise(Span<float> samples, float peak = DefaultPeak)
    {
        float max = 0f;
        foreach (var v in samples) max = Math.Max(max, Math.Abs(v));
        if (max <= 1e-9f) return;
        float k = Math.Clamp(peak, 0f, 1f) / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }
}
