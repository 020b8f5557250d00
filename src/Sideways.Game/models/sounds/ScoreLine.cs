using System.Text;
using Sideways.Engine.Synth;

namespace Sideways.Game;

/// <summary>
/// One instrument's part being written, bar by bar, in the synthesiser's step patterns. Keeps count
/// of the steps so every part of a piece can be checked to end on the same beat (the loop point).
/// </summary>
internal sealed class ScoreLine
{
    static readonly string[] pitchNames = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    readonly StringBuilder text = new();

    public int steps { get; private set; }

    /// <summary>The pattern name of a MIDI note ("C#4").</summary>
    public static string Name(int midi) => pitchNames[((midi % 12) + 12) % 12] + (midi / 12 - 1);

    /// <summary>A note held for <paramref name="length"/> steps.</summary>
    public ScoreLine Note(int midi, int length)
    {
        if (length <= 0) return this;
        Append(Name(midi));
        for (int i = 1; i < length; i++) Append("-");
        return this;
    }

    public ScoreLine Rest(int length)
    {
        for (int i = 0; i < length; i++) Append(".");
        return this;
    }

    /// <summary>A drum hit ("x", or "X" accented) followed by <paramref name="gap"/> rests.</summary>
    public ScoreLine Hit(bool accent = false, int gap = 0)
    {
        Append(accent ? "X" : "x");
        return Rest(gap);
    }

    /// <summary>Raw pattern tokens, one step each ("|" separators are dropped).</summary>
    public ScoreLine Steps(string pattern)
    {
        foreach (var token in pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (token != "|") Append(token);
        return this;
    }

    /// <summary>Tokens on an eighth-note grid: each token lasts two steps (a note is held, a rest rests).</summary>
    public ScoreLine Eighths(string pattern)
    {
        foreach (var token in pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            Append(token);
            Append(token == "." ? "." : "-");
        }
        return this;
    }

    /// <summary>Rests until the line is <paramref name="total"/> steps long.</summary>
    public ScoreLine RestUntil(int total) => Rest(total - steps);

    void Append(string token)
    {
        if (text.Length > 0) text.Append(' ');
        text.Append(token);
        steps++;
    }

    public override string ToString() => text.ToString();
}

/// <summary>A chord: the bass root and the voicing the keys or pads play, MIDI numbers.</summary>
internal sealed class Chord
{
    public Chord(int root, int[] tones)
    {
        this.root = root;
        this.tones = tones;
    }

    public int root { get; }

    /// <summary>Voicing from low to high.</summary>
    public int[] tones { get; }

    /// <summary>"D2: F3 A3 C4 E4" — the bass root, then the voicing. Throws on a bad name (shipped scores only).</summary>
    public static Chord Parse(string text)
    {
        var halves = text.Split(':');
        var voicing = halves[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var tones = new int[voicing.Length];
        for (int i = 0; i < voicing.Length; i++) tones[i] = Midi(voicing[i]);
        return new Chord(Midi(halves[0].Trim()), tones);
    }

    static int Midi(string name) =>
        Note.TryParse(name, out int midi) ? midi : throw new FormatException($"'{name}' is not a note");
}
