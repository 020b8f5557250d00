namespace Sideways.Engine.Synth;

/// <summary>
/// The simplest smoothing filter: a low pass falls off 6 dB per octave above its cutoff, a high pass
/// below it. Cheap enough to run per sample on every voice. A value type.
/// </summary>
public struct OnePoleFilter
{
    public enum Mode { LowPass, HighPass }

    public Mode mode;
    float coefficient;
    float state;

    public OnePoleFilter(Mode mode, float cutoffHz, int sampleRate)
    {
        this.mode = mode;
        coefficient = 0f;
        state = 0f;
        SetCutoff(cutoffHz, sampleRate);
    }

    /// <summary>Moves the cutoff; the filter keeps its state, so sweeping it does not click.</summary>
    public void SetCutoff(float cutoffHz, int sampleRate)
    {
        float fc = Math.Clamp(cutoffHz, 1f, sampleRate * 0.49f);
        coefficient = 1f - MathF.Exp(-2f * MathF.PI * fc / sampleRate);
    }

    public float Process(float input)
    {
        state += (input - state) * coefficient;
        return mode == Mode.LowPass ? state : input - state;
    }

    public void Reset() => state = 0f;
}
