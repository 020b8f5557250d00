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
        uint seed = 1;
        foreach (var track in song.tracks)
        {
            var steps = track.steps;
            if (steps.Count == 0) continue;
            float gainLeft = track.volume * Math.Min(1f, 1f - track.pan);
            float gainRight = track.volume * Math.Min(1f, 1f + track.pan);
            for (int s = 0; s < totalSteps; s++)
            {
                var step = steps[s % steps.Count];
                if (step.kind != SongTrack.StepKind.Note) continue;
                int held = 1;
                while (s + held < totalSteps && steps[(s + held) % steps.Count].kind == SongTrack.StepKind.Hold) held++;
                int start = (int)Math.Round(s * stepFrames);
                float gate = ((int)Math.Round((s + held) * stepFrames) - start) / (float)sampleRate;
                int need = (int)((gate + track.instrument.release) * sampleRate) + 2;
                if (note.Length < need) note = new float[need];
                Array.Clear(note, 0, need);
                int used = Math.Min(need, Voice.Render(track.instrument, Note.Frequency(step.midi), gate,
                    step.velocity, note.AsSpan(0, need), sampleRate, seed++));
                for (int i = 0; i < used; i++)
                {
                    int at = start + i;
                    if (at >= frames)
                    {
                        if (!loopable) break;
                        at %= bodyFrames;
                    }
                    left[at] += note[i] * gainLeft;
                    right[at] += note[i] * gainRight;
                }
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
