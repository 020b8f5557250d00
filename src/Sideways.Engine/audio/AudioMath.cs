namespace Sideways.Engine;

/// <summary>Conversions between linear gain and decibels as the mixer uses them.</summary>
public static class AudioMath
{
    /// <summary>At or below this many decibels a group is silent (gain exactly 0).</summary>
    public const float SilenceDecibels = -80f;

    /// <summary>The loudest a mixer group may be set: +20 dB (ten times the amplitude).</summary>
    public const float MaxDecibels = 20f;

    /// <summary>Linear amplitude gain of a decibel value: 0 dB is 1, −6 dB about 0.5, −80 dB and below 0.</summary>
    public static float DecibelsToLinear(float decibels)
    {
        if (!(decibels > SilenceDecibels)) return 0f;
        return MathF.Pow(10f, Math.Min(decibels, MaxDecibels) / 20f);
    }

    /// <summary>Decibels of a linear gain, never below <see cref="SilenceDecibels"/>.</summary>
    public static float LinearToDecibels(float gain)
    {
        if (!(gain > 0f)) return SilenceDecibels;
        return Math.Clamp(20f * MathF.Log10(gain), SilenceDecibels, MaxDecibels);
    }
}
