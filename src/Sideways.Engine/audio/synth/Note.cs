namespace Sideways.Engine.Synth;

/// <summary>Note names ("A4", "C#3", "Bb2") and their pitches; A4 is 440 Hz, MIDI numbering.</summary>
public static class Note
{
    public const int A4 = 69;

    /// <summary>Frequency in Hz of a MIDI note number (fractions bend between notes).</summary>
    public static float Frequency(float midi) => 440f * MathF.Pow(2f, (midi - A4) / 12f);

    /// <summary>
    /// The MIDI number of a name: letter A–G (either case), optional '#' or 'b' (repeatable), octave
    /// −1 … 9 with C4 = 60. False for anything else.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> name, out int midi)
    {
        midi = 0;
        if (name.Length < 2) return false;
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100,
        };
        if (semitone < 0) return false;
        int i = 1;
        for (; i < name.Length && (name[i] == '#' || name[i] == 'b'); i++) semitone += name[i] == '#' ? 1 : -1;
        if (!int.TryParse(name[i..], System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
            return false;
        midi = (octave + 1) * 12 + semitone;
        return midi is >= 0 and <= 127;
    }
}
