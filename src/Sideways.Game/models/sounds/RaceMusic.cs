/*
 * Builds a looping piece of 768 steps (6 sections, 8 bars, 16 steps) as text patterns and returns
 * them as a Song. Compose goes through the section table in order; the part and the bar number
 * choose the bass style, arpeggio order and drum pattern, while the lead is written once per
 * section and padded to match. The Write helpers share no state beyond the lines passed in. Each
 * call has to append exactly one bar to each of those lines, or the instruments drift apart for
 * the remainder of the loop.
 */
using Sideways.Engine.Synth;

namespace Sideways.Game;

/// <summary>
/// The race music: a driving loop in A minor at 124 beats a minute, six eight-bar sections (a
/// groove, the theme, a lift to the relative major, a syncopated descent, a breakdown that builds
/// back up, the theme again with a new ending). Four-on-the-floor kick and an eighth-note bass keep the pace; the lead
/// and the arpeggio are filtered so that a long race is not tiring. The last chord leads into the
/// first, so the loop point resolves.
/// </summary>
internal static class RaceMusic
{
    public const float Bpm = 124f;
    /// <summary>
    /// Rhythms below are spelled out as literal lengths totalling 16, so this value cannot change
    /// without them.
    /// </summary>
    public const int StepsPerBar = 16;

    static Chord C(string text) => Chord.Parse(text);

    /// <summary>
    /// Compose reads tones[0] to tones[2], so a chord needs at least three tones. The arpeggio
    /// wraps on the tone count, so a fourth tone would change what its indexes mean.
    /// </summary>
    static readonly Chord Am = C("A2: A3 C4 E4"), F = C("F2: A3 C4 F4"), Cmaj = C("C3: G3 C4 E4"),
        G = C("G2: G3 B3 D4"), E = C("E2: G#3 B3 E4"), Dm = C("D3: A3 D4 F4");

    enum Part { Groove, Theme, Lift, Descent, Breakdown, Reprise }

    sealed record Section(Part part, Chord[] bars, string lead);

    /// <summary>
    /// Four bars, shared by the theme and the reprise. The trailing space matters: tokens are split
    /// on spaces, so without it the bar line would fuse with the next note into one bad token.
    /// </summary>
    const string ThemeOpening =
        "E5 - - D5 C5 - D5 E5 | - - C5 - A4 - - - | G4 - C5 - E5 - G5 - | F5 - E5 - D5 - - - | ";

    /// <summary>
    /// Has to stay below the chord fields, which initialise first in textual order. Each non-empty
    /// lead has eight bars of eight eighth-note tokens, matching the eight chords beside it.
    /// </summary>
    static readonly Section[] form =
    {
        new(Part.Groove, new[] { Am, F, Cmaj, G, Am, F, Cmaj, G }, ""),
        new(Part.Theme, new[] { Am, F, Cmaj, G, Am, F, Cmaj, G }, ThemeOpening +
            "E5 - - D5 C5 - D5 E5 | - - A5 - G5 - F5 - | E5 - - - G5 - E5 - | D5 - - - - - . ."),
        new(Part.Lift, new[] { F, G, Am, Am, F, G, Cmaj, E },
            "C5 - - A4 C5 - F5 - | D5 - - B4 D5 - G5 - | E5 - - - - - D5 C5 | A4 - - - . . C5 D5 | " +
            "F5 - - E5 F5 - A5 - | G5 - - F5 D5 - B4 - | C5 - E5 - G5 - E5 - | G#4 - B4 - E5 - - -"),
        new(Part.Descent, new[] { Am, G, F, E, Am, G, F, E },
            "A5 - - E5 - - C5 - | B4 - - D5 - - G5 - | A5 - - F5 - - C5 - | B4 - - G#4 - - E4 - | " +
            "A5 - - E5 - - C5 D5 | E5 - - D5 - - B4 G4 | A4 - - C5 - - F5 - | E5 - - - D5 - B4 - "),
        new(Part.Breakdown, new[] { Dm, Am, F, G, Dm, Am, F, E }, ""),
        new(Part.Reprise, new[] { Am, F, Cmaj, G, Am, F, Cmaj, G }, ThemeOpening +
            "A5 - - G5 E5 - D5 E5 | - - C5 - A4 - C5 - | E5 - G5 - C5 - E5 - | D5 - - - B4 - - ."),
    };

    static readonly Instrument leadSound = Instrument.Lead with { lowPassHz = 2400f, detuneCents = 9f, gain = 0.28f, release = 0.15f };
    static readonly Instrument padSound = Instrument.Pad with { attack = 0.3f, lowPassHz = 1800f, gain = 0.2f };
    static readonly Instrument bassSound = Instrument.Bass with { lowPassHz = 700f, decay = 0.15f, sustain = 0.55f };
    static readonly Instrument arpSound = Instrument.Pluck with { lowPassHz = 2000f, decay = 0.18f, gain = 0.25f };
    static readonly Instrument kickSound = Instrument.Kick with { decay = 0.22f };
    static readonly Instrument snareSound = Instrument.Snare with { gain = 0.42f };
    static readonly Instrument hatSound = Instrument.HiHat with { gain = 0.2f };

    // arpeggio orders over the chord, its octave above and its root two octaves up, one index per sixteenth
    static readonly int[] grooveArp = { 0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3, 4, 3, 2, 1 };
    /// <summary>
    /// Sixteen entries of one step each fill the bar, as in the other two orders.
    /// </summary>
    static readonly int[] liftArp = { 0, 2, 1, 3, 2, 4, 3, 1, 0, 2, 1, 3, 2, 4, 3, 2 };
    static readonly int[] descentArp = { 4, 3, 2, 1, 3, 2, 1, 0, 4, 3, 2, 1, 2, 1, 0, 1 };

    public static Song Compose()
    {
        const int voices = 3;
        var pads = new ScoreLine[voices];
        for (int v = 0; v < voices; v++) pads[v] = new ScoreLine();
        var bass = new ScoreLine();
        var arp = new ScoreLine();
        var lead = new ScoreLine();
        var kick = new ScoreLine();
        var snare = new ScoreLine();
        var hats = new ScoreLine();

        foreach (var section in form)
        {
            for (int b = 0; b < section.bars.Length; b++)
            {
                var chord = section.bars[b];
                bool lastBar = b == section.bars.Length - 1;
                // True only for the breakdown's first four bars; from the fifth on, the kick,
                // backbeat and octave bass return.
                bool quiet = section.part == Part.Breakdown && b < 4;
                for (int v = 0; v < voices; v++)
                {
                    // The groove holds the pads back for four bars. The rest is still written,
                    // because skipping it would make the pads enter early and end 64 steps short.
                    if (section.part is Part.Groove && b < 4) pads[v].Rest(StepsPerBar);
                    else pads[v].Note(chord.tones[v], StepsPerBar);
                }
                // Quiet is checked first and gives the held note; the lift gets legato eighths,
                // and everything else, including the breakdown's second half, the octave jumps.
                WriteBass(bass, chord, quiet ? 0 : section.part == Part.Lift ? 1 : 2);
                WriteArpeggio(arp, chord, section.part switch
                {
                    Part.Lift or Part.Breakdown => liftArp,
                    Part.Descent => descentArp,
                    _ => grooveArp,
                });
                WriteDrums(kick, snare, hats, section.part, b, lastBar, quiet);
            }
            if (section.lead.Length > 0) lead.Eighths(section.lead);
            // Must follow the bar loop, when the bass count equals the section's end. The groove
            // and the breakdown have no lead, so here they gain 128 steps of rest each, which
            // keeps the next melody on its own chords.
            lead.RestUntil(bass.steps);
        }

        var song = new Song(Bpm);
        // The three voices are panned to -0.3, 0 and 0.3.
        for (int v = 0; v < voices; v++) song.Add(padSound, pads[v].ToString(), 0.5f, (v - 1) * 0.3f);
        return song.Add(bassSound, bass.ToString(), 0.75f)
            .Add(arpSound, arp.ToString(), 0.4f, 0.3f)
            .Add(leadSound, lead.ToString(), 0.6f, -0.1f)
            .Add(kickSound, kick.ToString(), 0.8f)
            .Add(snareSound, snare.ToString(), 0.55f, 0.05f)
            .Add(hatSound, hats.ToString(), 0.45f, -0.25f);
    }

    /// <summary>Style 0: one held note a bar; 1: legato eighths; 2: staccato eighths jumping octaves.</summary>
    static void WriteBass(ScoreLine bass, Chord chord, int style)
    {
        int root = chord.root;
        switch (style)
        {
            case 0:
                bass.Note(root, StepsPerBar);
                break;
            case 1:
                // Seven roots and a closing fifth, two steps each: over Am that is A2 (45) seven
                // times, then E3 (52).
                for (int e = 0; e < 8; e++) bass.Note(e == 7 ? root + 7 : root, 2);
                break;
            default:
                // One step of note and one of rest per eighth, still 16 in all. Over Am the notes
                // run 45 45 57 45 45 45 57 52: the octave on eighths 2 and 6, the fifth on 7.
                for (int e = 0; e < 8; e++) bass.Note(e is 2 or 6 ? root + 12 : e == 7 ? root + 7 : root, 1).Rest(1);
                break;
        }
    }

    static void WriteArpeggio(ScoreLine arp, Chord chord, int[] order)
    {
        for (int i = 0; i < order.Length; i++)
        {
            int k = order[i];
            // With three tones, indexes 0 to 2 are the voicing an octave up, and 3 and 4 its
            // lowest two tones two octaves up. Over Am, 0 gives A4 (69), 3 gives A5 (81) and 4
            // gives C6 (84).
            int note = chord.tones[k % chord.tones.Length] + 12 * (1 + k / chord.tones.Length);
            arp.Note(note, 1);
        }
    }

    static void WriteDrums(ScoreLine kick, ScoreLine snare, ScoreLine hats, Part part, int bar, bool lastBar, bool quiet)
    {
        // Otherwise four hits of 1 + 3 steps fall on steps 0, 4, 8 and 12, the first accented.
        if (quiet) kick.Rest(StepsPerBar);
        else for (int beat = 0; beat < 4; beat++) kick.Hit(beat == 0, 3);

        bool backbeat = !(part == Part.Groove && bar < 4) && !quiet;
        // The order of tests matters: the fills replace the backbeat in a last bar. The
        // breakdown's roll is 16 tokens, one per step. The ordinary fill hits step 4, then 12 to
        // 15 with accents on 13 and 15. The plain backbeat is steps 4 and 12.
        if (lastBar && part == Part.Breakdown) snare.Steps("x . x . x . x . x x x x X x X X");
        else if (lastBar) snare.Rest(4).Hit(true, 7).Hit(false, 0).Hit(true, 0).Hit(false, 0).Hit(true, 0);
        else if (backbeat) snare.Rest(4).Hit(true, 7).Hit(true, 3);
        else snare.Rest(StepsPerBar);

        // The lift and the descent hit all sixteen steps and accent 2, 6, 10 and 14. The other
        // parts play just those four, even in quiet bars, so the hats keep the pulse when the kick
        // drops out.
        if (part is Part.Lift or Part.Descent)
            for (int s = 0; s < StepsPerBar; s++) hats.Hit(s % 4 == 2);
        else
            for (int beat = 0; beat < 4; beat++) hats.Rest(2).Hit(true, 1);
    }
}
