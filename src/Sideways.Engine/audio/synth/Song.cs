namespace Sideways.Engine.Synth;

/// <summary>
/// A piece written in code: a tempo, a grid of steps per beat, and tracks. Each track is an
/// instrument with a pattern of space-separated steps:
/// a note name ("C4", "F#3", "Bb2") starts a note, "-" holds the previous note one more step,
/// "." is a rest, "x" is a hit and "X" an accented hit (for drums, which play their own pitch; on
/// a tuned instrument a hit plays <see cref="SongTrack.hitNote"/>); "|" only separates bars for the
/// reader. Tracks shorter than the longest repeat.
/// </summary>
public sealed class Song
{
    public Song(float bpm, int stepsPerBeat = 4)
    {
        this.bpm = bpm > 0f && float.IsFinite(bpm) ? bpm : 120f;
        this.stepsPerBeat = Math.Max(1, stepsPerBeat);
    }

    public float bpm { get; }

    public int stepsPerBeat { get; }

    public List<SongTrack> tracks { get; } = new();

    public float stepSeconds => 60f / bpm / stepsPerBeat;

    /// <summary>Adds a track and returns this song, for writing a song as one expression.</summary>
    public Song Add(Instrument instrument, string pattern, float volume = 1f, float pan = 0f)
    {
        tracks.Add(new SongTrack(instrument, pattern, volume, pan));
        return this;
    }

    /// <summary>Steps of one pass: the longest track.</summary>
    public int stepCount
    {
        get
        {
            int n = 0;
            foreach (var t in tracks) n = Math.Max(n, t.steps.Count);
            return n;
        }
    }

    public float seconds => stepCount * stepSeconds;
}

/// <summary>One instrument's line of a <see cref="Song"/>, parsed when it is made.</summary>
public sealed class SongTrack
{
    /// <summary>One step of a pattern: a new note (MIDI number and velocity), a hold, or a rest.</summary>
    public readonly record struct Step(StepKind kind, int midi, float velocity);

    public enum StepKind { Rest, Hold, Note }

    public const float HitVelocity = 0.75f;
    public const float AccentVelocity = 1f;

    public SongTrack(Instrument instrument, string pattern, float volume = 1f, float pan = 0f, int hitNote = 60)
    {
        this.instrument = instrument;
        this.pattern = pattern ?? "";
        this.volume = Math.Max(0f, volume);
        this.pan = Math.Clamp(pan, -1f, 1f);
        this.hitNote = hitNote;
        steps = Parse(this.pattern, hitNote, out var bad);
        foreach (var token in bad)
            Debug.LogWarning($"Song pattern: '{token}' is not a note, '-', '.', 'x' or 'X'; played as a rest.");
    }

    public Instrument instrument { get; }
    public string pattern { get; }
    public float volume { get; }
    public float pan { get; }
    public int hitNote { get; }
    public IReadOnlyList<Step> steps { get; }

    static List<Step> Parse(string pattern, int hitNote, out List<string> bad)
    {
        var result = new List<Step>();
        bad = new List<string>();
        foreach (var token in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case "|": continue;
                case ".": result.Add(new Step(StepKind.Rest, 0, 0f)); continue;
                case "-": result.Add(new Step(StepKind.Hold, 0, 0f)); continue;
                case "x": result.Add(new Step(StepKind.Note, hitNote, HitVelocity)); continue;
                case "X": result.Add(new Step(StepKind.Note, hitNote, AccentVelocity)); continue;
            }
            if (Note.TryParse(token, out int midi)) result.Add(new Step(StepKind.Note, midi, HitVelocity));
            else
            {
                bad.Add(token);
                result.Add(new Step(StepKind.Rest, 0, 0f));
            }
        }
        return result;
    }
}
