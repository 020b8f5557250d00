using Sideways.Engine.Synth;

namespace Sideways.Game;

/// <summary>
/// Renders a looping <see cref="Song"/> the way the engine's song renderer lays it out (notes on
/// rounded absolute step times, tails wrapped onto the start, peak-normalised) but spread over the
/// processor's cores: the piece is cut into spans of a few bars, every span's notes are rendered
/// into its own buffer at once, and the buffers are then added together in order. A minute and a
/// half of music takes well under a second this way instead of several.
/// </summary>
internal static class MusicRenderer
{
    /// <summary>Steps rendered by one worker (four bars of sixteenths).</summary>
    const int StepsPerSpan = 64;

    readonly record struct Placed(SongTrack track, int startFrame, float gateSeconds, int midi, float velocity, uint seed);

    sealed class Span
    {
        public readonly List<Placed> notes = new();
        public int firstFrame, endFrame;
        public float[]? left, right;
    }

    /// <summary>Interleaved stereo of one pass, scaled so its peak is <paramref name="peak"/>.</summary>
    public static float[] RenderLoop(Song song, int sampleRate, float peak = SongRenderer.DefaultPeak)
    {
        double stepFrames = song.stepSeconds * (double)sampleRate;
        int totalSteps = song.stepCount;
        int bodyFrames = (int)Math.Round(totalSteps * stepFrames);
        if (bodyFrames == 0) return new float[2];

        var spans = new Span[(totalSteps + StepsPerSpan - 1) / StepsPerSpan];
        for (int i = 0; i < spans.Length; i++) spans[i] = new Span { firstFrame = (int)Math.Round(i * StepsPerSpan * stepFrames) };
        // seeds in the same order as the engine's renderer, so noisy voices come out alike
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
                var span = spans[s / StepsPerSpan];
                span.notes.Add(new Placed(track, start, gate, step.midi, step.velocity, seed++));
                int end = start + (int)((gate + track.instrument.release) * sampleRate) + 2;
                span.endFrame = Math.Max(span.endFrame, end);
            }
        }

        Parallel.For(0, spans.Length, () => new float[1], (i, _, note) =>
        {
            var span = spans[i];
            int length = Math.Max(0, span.endFrame - span.firstFrame);
            span.left = new float[length];
            span.right = new float[length];
            foreach (var p in span.notes)
            {
                int need = (int)((p.gateSeconds + p.track.instrument.release) * sampleRate) + 2;
                if (note.Length < need) note = new float[need];
                Array.Clear(note, 0, need);
                int used = Math.Min(need, Voice.Render(p.track.instrument, Note.Frequency(p.midi), p.gateSeconds,
                    p.velocity, note.AsSpan(0, need), sampleRate, p.seed));
                float gainLeft = p.track.volume * Math.Min(1f, 1f - p.track.pan);
                float gainRight = p.track.volume * Math.Min(1f, 1f + p.track.pan);
                int offset = p.startFrame - span.firstFrame;
                for (int k = 0; k < used; k++)
                {
                    span.left[offset + k] += note[k] * gainLeft;
                    span.right[offset + k] += note[k] * gainRight;
                }
            }
            return note;
        }, _ => { });

        var interleaved = new float[bodyFrames * 2];
        foreach (var span in spans)
        {
            for (int k = 0; k < span.left!.Length; k++)
            {
                int at = (span.firstFrame + k) % bodyFrames;
                interleaved[2 * at] += span.left[k];
                interleaved[2 * at + 1] += span.right![k];
            }
        }
        SongRenderer.Normalise(interleaved, peak);
        return interleaved;
    }
}
