using Sideways.Engine.Synth;

namespace Sideways.Game;

/// <summary>
/// Renders a looping <see cref="Song"/> the way the engine's song renderer lays it out (notes on
/// rounded absolute step times, tails wrapped onto the start, peak-normalised) but spread over the
/// processor's cores: the piece is cut into passages of a few bars, every passage's notes are rendered
/// into its own buffer at once, and the buffers are then added together in order. A minute and a
/// half of music takes well under a second this way instead of several.
/// </summary>
internal static class MusicRenderer
{
    /// <summary>Steps rendered by one worker (four bars of sixteenths).</summary>
    const int StepsPerPassage = 64;

    sealed class Passage
    {
        public readonly List<SongRenderer.PlacedNote> notes = new();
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

        var passages = new Passage[(totalSteps + StepsPerPassage - 1) / StepsPerPassage];
        for (int i = 0; i < passages.Length; i++) passages[i] = new Passage { firstFrame = (int)Math.Round(i * StepsPerPassage * stepFrames) };
        // the engine's note placement, so seeds and timing match its renderer
        foreach (var placed in SongRenderer.PlaceNotes(song, totalSteps, stepFrames, sampleRate))
        {
            var passage = passages[placed.step / StepsPerPassage];
            passage.notes.Add(placed);
            passage.endFrame = Math.Max(passage.endFrame, placed.startFrame + placed.FrameCount(sampleRate));
        }

        Parallel.For(0, passages.Length, () => new float[1], (i, _, note) =>
        {
            var passage = passages[i];
            int length = Math.Max(0, passage.endFrame - passage.firstFrame);
            passage.left = new float[length];
            passage.right = new float[length];
            foreach (var p in passage.notes)
            {
                int used = SongRenderer.RenderNote(p, ref note, sampleRate);
                float gainLeft = p.gainLeft, gainRight = p.gainRight;
                int offset = p.startFrame - passage.firstFrame;
                for (int k = 0; k < used; k++)
                {
                    passage.left[offset + k] += note[k] * gainLeft;
                    passage.right[offset + k] += note[k] * gainRight;
                }
            }
            return note;
        }, _ => { });

        var interleaved = new float[bodyFrames * 2];
        foreach (var passage in passages)
        {
            for (int k = 0; k < passage.left!.Length; k++)
            {
                int at = (passage.firstFrame + k) % bodyFrames;
                interleaved[2 * at] += passage.left[k];
                interleaved[2 * at + 1] += passage.right![k];
            }
        }
        SongRenderer.Normalise(interleaved, peak);
        return interleaved;
    }
}
