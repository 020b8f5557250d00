using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Small stateless helpers shared by the screens and the driving code.</summary>
public static class Extensions
{
    const float AccelBlendRate = 5f;

    /// <summary>Minutes and seconds of a duration as "mm:ss"; whole hours are dropped.</summary>
    public static string SecondsToTime(float seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return string.Format(GameData.NumberFormat, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }

    /// <summary>The sign shown in place of a goal that does not apply.</summary>
    public static string InfnitySign() => "∞";

    /// <summary>
    /// Quantises this frame's device tilt to 1/<paramref name="granulation"/> g (halves to even), so
    /// sensor noise below half a step does not move it, and blends it into <paramref name="currentAccel"/>
    /// over about a fifth of a second unless <paramref name="dontLerp"/>.
    /// </summary>
    public static void AccelSmooth(ref Vector3 currentAccel, float granulation, bool dontLerp)
    {
        Vector3 a = Input.acceleration;
        var quantised = new Vector3(Quantise(a.X, granulation), Quantise(a.Y, granulation), Quantise(a.Z, granulation));
        if (dontLerp)
        {
            currentAccel = quantised;
            return;
        }
        float t = MathF.Min(1f, Time.deltaTime * AccelBlendRate);
        currentAccel += (quantised - currentAccel) * t;
    }

    /// <summary>Replaces the alpha of an image's colour, keeping red, green and blue; an absent image is ignored.</summary>
    public static void SetAlpha(Image? image, float alpha)
    {
        if (image) image!.color.a = alpha;
    }

    /// <summary>Replaces the alpha of a label's colour, keeping red, green and blue; an absent label is ignored.</summary>
    public static void SetAlpha(Text? text, float alpha)
    {
        if (text) text!.color.a = alpha;
    }

    static float Quantise(float value, float granulation) =>
        MathF.Round(value * granulation, MidpointRounding.ToEven) / granulation;
}
