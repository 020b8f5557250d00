using System.Globalization;

namespace Sideways.Game;

/// <summary>
/// The texts of whole numbers and of "mm:ss" times, made once so that labels that change every
/// frame or every second during a race take a ready string instead of building one.
/// </summary>
public static class HudNumbers
{
    const int CachedNumbers = 20000;
    const int CachedSeconds = 100 * 60;

    static string[]? numbers;
    static string[]? clock;

    /// <summary>Builds the tables; called when a HUD is created so the race itself finds them ready.</summary>
    public static void Warm()
    {
        if (numbers == null)
        {
            numbers = new string[CachedNumbers];
            for (int i = 0; i < CachedNumbers; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        if (clock == null)
        {
            clock = new string[CachedSeconds];
            for (int i = 0; i < CachedSeconds; i++) clock[i] = Format(i / 60, i % 60);
        }
    }

    /// <summary>A whole number as decimal digits.</summary>
    public static string Number(long n)
    {
        Warm();
        return n >= 0 && n < CachedNumbers ? numbers![n] : n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The countdown text for <paramref name="seconds"/> left: two-digit minutes (not wrapped at an
    /// hour), ":", two-digit seconds, both rounded down; a negative remainder reads 00:00.
    /// </summary>
    public static string Countdown(float seconds)
    {
        if (!(seconds > 0f)) return Clock(0);
        double whole = Math.Floor(seconds);
        return whole >= CachedSeconds ? Format((long)(whole / 60), (long)(whole % 60)) : Clock((int)whole);
    }

    static string Clock(int totalSeconds)
    {
        Warm();
        return clock![totalSeconds];
    }

    static string Format(long minutes, long seconds) =>
        string.Concat(minutes < 10 ? "0" : "", minutes.ToString(CultureInfo.InvariantCulture), ":",
            seconds < 10 ? "0" : "", seconds.ToString(CultureInfo.InvariantCulture));

    /// <summary>"F0" rounding: the nearest whole number, halves away from zero.</summary>
    public static long Rounded(float value) => (long)Math.Round(value, MidpointRounding.AwayFromZero);
}
