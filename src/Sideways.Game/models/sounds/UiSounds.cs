using Sideways.Engine;
using Sideways.Engine.Synth;

namespace Sideways.Game;

/// <summary>
/// The interface sounds: short, soft and pitched so that they sit on top of either piece of music
/// without clashing (the click and the back blip are near D and A, tones of both keys).
/// </summary>
internal static class UiSounds
{
    // a slightly longer release than the bare preset, so the tick ends without a click of its own
    static readonly Instrument clickSound = Instrument.Click with { release = 0.015f };
    static readonly Instrument blip = new()
    {
        waveform = Waveform.Sine, attack = 0.001f, decay = 0.07f, sustain = 0f, release = 0.02f, gain = 0.6f,
    };
    static readonly Instrument chime = new()
    {
        waveform = Waveform.Triangle, attack = 0.002f, decay = 0.25f, sustain = 0f, release = 0.08f,
        gain = 0.5f, lowPassHz = 5000f, detuneCents = 6f,
    };

    /// <summary>The button click: a short falling tick.</summary>
    public static AudioClip Click() => Voice.RenderClip("ui_click", clickSound, 0f, 0.008f, peak: 0.6f);

    /// <summary>Going back: two quick notes falling a fourth.</summary>
    public static AudioClip Back() => Sequence("ui_back", blip, 0.5f, (74, 0f), (69, 0.06f));

    /// <summary>A purchase: a rising major arpeggio that rings out.</summary>
    public static AudioClip Buy() => Sequence("ui_buy", chime, 0.55f, (74, 0f), (78, 0.07f), (81, 0.14f), (86, 0.21f));

    static AudioClip Sequence(string name, Instrument ins, float peak, params (int midi, float at)[] notes)
    {
        const int rate = AudioEngine.DefaultSampleRate;
        const float gate = 0.05f;
        float end = 0f;
        foreach (var n in notes) end = Math.Max(end, n.at + gate + ins.decay + ins.release);
        var mono = new float[(int)(end * rate) + 2];
        uint seed = 11;
        foreach (var n in notes)
        {
            int start = (int)(n.at * rate);
            Voice.Render(ins, Note.Frequency(n.midi), gate, 1f, mono.AsSpan(start), rate, seed++);
        }
        SongRenderer.Normalise(mono, peak);
        return AudioClip.Create(name, mono, 1, rate);
    }
}
