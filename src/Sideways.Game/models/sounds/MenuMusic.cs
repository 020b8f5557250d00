/*
 * Writes a looping piece as text step patterns, one line per voice or instrument, and hands them
 * to a Song. Compose walks the section table bar by bar: pads, keys, bass, arpeggio and drums each
 * append sixteen steps for a bar, while the melody is added once per section and padded with rests
 * to the bass line's length. The lines therefore all end at 512 steps (4 sections, 8 bars, 16
 * steps). If a helper appended a different length, its instrument would be shifted against the
 * others from that bar on.
 */
using Sideways.Engine.Synth;

namespace Sideways.Game;

/// <summary>
/// The garage music: a slow lounge loop in D dorian, four eight-bar sections (an intro on pads and
/// an arpeggio, a vibraphone theme over comping keys, a second theme, a bridge in other keys) so
/// that minutes in the menus do not feel like one phrase on repeat. The bridge ends on the
/// dominant of the first chord, so the loop point resolves.
/// </summary>
internal static class MenuMusic
{
    public const float Bpm = 84f;
    /// <summary>
    /// The note lengths in Compose and the Write helpers are literals that add up to 16, so
    /// changing this constant alone would leave the lines at different lengths.
    /// </summary>
    public const int StepsPerBar = 16;

    /// <summary>
    /// A bad note name throws while the static fields are set up, so it surfaces as a type
    /// initialisation error on first use of the class.
    /// </summary>
    static Chord C(string text) => Chord.Parse(text);

    // voicings keep clear of semitone clusters, which a sustained pad turns to mud
    static readonly Chord Dm9 = C("D2: F3 A3 C4 E4"), G13 = C("G2: F3 A3 B3 E4"), Cmaj9 = C("C2: E3 G3 B3 D4"),
        A7b9 = C("A2: G3 A#3 C#4 E4"), Fmaj9 = C("F2: A3 C4 E4 G4"), Em7 = C("E2: G3 B3 D4 E4"),
        Bbmaj9 = C("A#1: F3 A3 C4 D4"), Am7 = C("A2: G3 A3 C4 E4"), Gm7 = C("G2: F3 A#3 D4 G4"),
        C13 = C("C2: E3 A#3 D4 A4"), E7b9 = C("E2: G#3 B3 D4 F4");

    enum Part { Intro, ThemeA, ThemeB, Bridge }

    sealed record Section(Part part, Chord[] bars, string melody);

    /// <summary>
    /// Static fields initialise in textual order, so this table has to stay below the chords or it
    /// would hold nulls. A melody bar is eight eighth-note tokens under the chord of the same
    /// index; eight bars give 64 tokens, or 128 steps.
    /// </summary>
    static readonly Section[] form =
    {
        new(Part.Intro, new[] { Dm9, G13, Cmaj9, Am7, Dm9, G13, Cmaj9, A7b9 }, ""),
        new(Part.ThemeA, new[] { Fmaj9, Em7, Dm9, Cmaj9, Fmaj9, Em7, Dm9, A7b9 },
            "E5 - - C5 D5 - E5 G5 | - - - . . . D5 E5 | F5 - E5 D5 C5 - A4 - | B4 - - - . . G4 A4 | " +
            "C5 - - A4 C5 - E5 - | D5 - - B4 D5 - G5 - | F5 - E5 - D5 - C5 - | C#5 - - - E5 - . ."),
        new(Part.ThemeB, new[] { Dm9, G13, Cmaj9, Am7, Dm9, G13, Cmaj9, A7b9 },
            ". A4 C5 E5 F5 - E5 C5 | D5 - - B4 - - . . | . G4 B4 D5 E5 - D5 B4 | C5 - - - . . . E5 | " +
            "F5 - E5 - C5 - A4 - | B4 - D5 - F5 - E5 - | E5 - - D5 B4 - G4 - | A#4 - - - C#5 - E5 -"),
        new(Part.Bridge, new[] { Bbmaj9, Am7, Gm7, C13, Fmaj9, E7b9, Am7, A7b9 },
            "D5 - - F5 A5 - - - | G5 - E5 - C5 - - - | A#4 - - D5 F5 - - - | E5 - - - D5 - . . | " +
            "C5 - - E5 G5 - - - | F5 - - - E5 - D5 - | C5 - - B4 A4 - - - | C#5 - - - . . . ."),
    };

    static readonly Instrument padSound = Instrument.Pad with { attack = 0.4f, release = 0.9f, lowPassHz = 1600f, gain = 0.22f };
    static readonly Instrument keysSound = new()
    {
        waveform = Waveform.Triangle, attack = 0.004f, decay = 0.7f, sustain = 0.3f, release = 0.35f,
        gain = 0.3f, lowPassHz = 2200f, detuneCents = 4f,
    };
    static readonly Instrument vibesSound = new()
    {
        waveform = Waveform.Sine, attack = 0.003f, decay = 0.6f, sustain = 0.3f, release = 0.45f,
        gain = 0.45f, detuneCents = 5f,
    };
    static readonly Instrument bassSound = new()
    {
        waveform = Waveform.Triangle, attack = 0.006f, decay = 0.4f, sustain = 0.6f, release = 0.12f,
        gain = 0.55f, lowPassHz = 600f, subOctave = 0.35f,
    };
    static readonly Instrument arpSound = Instrument.Pluck with { waveform = Waveform.Triangle, lowPassHz = 1800f, decay = 0.5f, gain = 0.3f };
    /// <summary>
    /// Drum lines hold only hits and rests, no note names, so the pitch is set here and not by the
    /// score.
    /// </summary>
    static readonly Instrument kickSound = Instrument.Kick with { decay = 0.25f, fixedFrequency = 55f };
    static readonly Instrument rimSound = new()
    {
        waveform = Waveform.Triangle, attack = 0.001f, decay = 0.06f, sustain = 0f, release = 0.02f,
        gain = 0.45f, fixedFrequency = 420f, noise = 0.35f, highPassHz = 250f, lowPassHz = 6000f,
    };
    static readonly Instrument shakerSound = Instrument.HiHat with { decay = 0.06f, highPassHz = 5000f };

    // arpeggio orders over the voicing and its octave above, one index per eighth
    static readonly int[] introArp = { 0, 2, 1, 3, 2, 4, 3, 1 };
    /// <summary>
    /// Eight entries of two steps fill a bar; another count would put the arpeggio out of line with
    /// the other parts.
    /// </summary>
    static readonly int[] themeArp = { 4, 3, 1, 2, 0, 2, 3, 5 };

    public static Song Compose()
    {
        // A line holds one note at a time, so a four-note chord needs four lines. Each chord must
        // have at least four tones, or the tones[v] lookups below throw.
        int voices = 4;
        var pads = new ScoreLine[voices];
        var keys = new ScoreLine[voices];
        for (int v = 0; v < voices; v++)
        {
            pads[v] = new ScoreLine();
            keys[v] = new ScoreLine();
        }
        var bass = new ScoreLine();
        var arp = new ScoreLine();
        var vibes = new ScoreLine();
        var kick = new ScoreLine();
        var rim = new ScoreLine();
        var shaker = new ScoreLine();

        for (int s = 0; s < form.Length; s++)
        {
            var section = form[s];
            // The modulo wraps the bridge round to the intro, so the bass in the very last bar
            // walks toward the Dm9 that opens the loop.
            var next = form[(s + 1) % form.Length].bars[0];
            for (int b = 0; b < section.bars.Length; b++)
            {
                var chord = section.bars[b];
                var following = b + 1 < section.bars.Length ? section.bars[b + 1] : next;
                bool lastBar = b == section.bars.Length - 1;
                for (int v = 0; v < voices; v++)
                {
                    pads[v].Note(chord.tones[v], StepsPerBar);
                    // The lengths 2+3+1+2+2+4+2 make 16 and strike the chord on steps 2, 6 and 10,
                    // counted from 0. The intro still needs its bar of rests to keep the keys
                    // aligned.
                    if (section.part is Part.ThemeA or Part.ThemeB or Part.Bridge)
                        keys[v].Rest(2).Note(chord.tones[v], 3).Rest(1).Note(chord.tones[v], 2).Rest(2).Note(chord.tones[v], 4).Rest(2);
                    else keys[v].Rest(StepsPerBar);
                }
                WriteBass(bass, section.part, chord, following);
                if (section.part is Part.Intro or Part.ThemeB)
                    WriteArpeggio(arp, chord, section.part == Part.Intro ? introArp : themeArp);
                else arp.Rest(StepsPerBar);
                WriteDrums(kick, rim, shaker, section.part, b, lastBar);
            }
            if (section.melody.Length > 0) vibes.Eighths(section.melody);
            // The bass has finished the section here, so its count marks the section's end: 128
            // after the intro, 256 after the first theme. An empty melody becomes rests
            // throughout. RestUntil cannot shorten a line, so an overlong melody would delay the
            // ones after it.
            vibes.RestUntil(bass.steps);
        }

        var song = new Song(Bpm);
        for (int v = 0; v < voices; v++)
        {
            // Voices 0 to 3 land at -0.375, -0.125, 0.125 and 0.375. The keys take the negated
            // value, so a chord tone sits on opposite sides in the two instruments.
            float pan = (v - 1.5f) * 0.25f;
            song.Add(padSound, pads[v].ToString(), 0.55f, pan);
            song.Add(keysSound, keys[v].ToString(), 0.5f, -pan);
        }
        song.Add(bassSound, bass.ToString(), 0.9f)
            .Add(arpSound, arp.ToString(), 0.45f, 0.35f)
            .Add(vibesSound, vibes.ToString(), 0.7f, -0.1f)
            .Add(kickSound, kick.ToString(), 0.6f)
            .Add(rimSound, rim.ToString(), 0.35f, 0.15f)
            .Add(shakerSound, shaker.ToString(), 0.35f, -0.3f);
        return song;
    }

    static void WriteBass(ScoreLine bass, Part part, Chord chord, Chord following)
    {
        int root = chord.root, fifth = chord.root + 7;
        // a walk into the next bar from a semitone below its root
        int approach = following.root - 1;
        // Both patterns total 16 steps (8+6+2 and 6+2+6+2). From Dm9 to G13 the intro plays D2
        // (38), A2 (45), then F#2 (42), a semitone under G2.
        if (part == Part.Intro) bass.Note(root, 8).Note(fifth, 6).Note(approach, 2);
        else bass.Note(root, 6).Note(root + 12, 2).Note(fifth, 6).Note(approach, 2);
    }

    static void WriteArpeggio(ScoreLine arp, Chord chord, int[] order)
    {
        for (int i = 0; i < order.Length; i++)
        {
            int k = order[i];
            // The remainder picks the chord tone and the quotient its octave, starting an octave
            // above the voicing. For Dm9, index 1 gives A3 + 12 = A4 and index 5 gives A3 + 24 =
            // A5.
            int note = chord.tones[k % chord.tones.Length] + 12 * (1 + k / chord.tones.Length);
            arp.Note(note, 2);
        }
    }

    static void WriteDrums(ScoreLine kick, ScoreLine rim, ScoreLine shaker, Part part, int bar, bool lastBar)
    {
        // shaker on every eighth, the off-beats leaning
        for (int e = 0; e < 8; e++) shaker.Hit(e % 2 == 1, 1);
        // The shaker's bar is already written, so this early exit only has to fill the kick and
        // the rim.
        if (part == Part.Intro && bar < 4)
        {
            kick.Hit(true, 15);
            rim.Rest(StepsPerBar);
            return;
        }
        kick.Hit(true, 9).Hit(false, 5);
        // The last bar is tested first, so the bridge ends with the fill too. A hit takes one step
        // plus its gap, which puts the fill on steps 4, 12, 14 and 15 with only the final one
        // accented.
        if (lastBar) rim.Rest(4).Hit(false, 7).Hit(false, 1).Hit(false, 0).Hit(true, 0);
        else if (part == Part.Bridge) rim.Rest(12).Hit(false, 3);
        else rim.Rest(4).Hit(false, 7).Hit(false, 3);
    }
}
