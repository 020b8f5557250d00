using System.Globalization;

namespace Sideways.Engine;

/// <summary>
/// What the game asks of the device, answered from the desktop's operating system: the language
/// and country of the user's locale, a platform level and the screen width. Every answer can be
/// overridden (tests, or the window backend for the width); <see cref="ResetOverrides"/> returns to
/// the system's answers. The locale is read from the environment and the system's culture, never
/// from the current thread's culture, which the game sets to a fixed number format at start-up.
/// </summary>
public static class DeviceBridge
{
    /// <summary>
    /// The platform level a desktop reports. The quality defaults treat 23 and above as a current
    /// device and start it at the highest graphics level, which is what a desktop can draw.
    /// </summary>
    public const int DesktopPlatformLevel = 23;

    /// <summary>The screen width before the window backend reports the real one (the default window).</summary>
    public const int DefaultScreenWidth = 1280;

    /// <summary>The answer of <see cref="systemLanguage"/> for a language code the system does not know.</summary>
    public const string UnknownLanguage = "Unknown";

    // glibc's order for the message language: LC_ALL overrides LC_MESSAGES, which overrides LANG.
    static readonly string[] localeVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    static readonly char[] codesetOrModifier = { '.', '@' };
    static readonly char[] territorySeparator = { '_', '-' };

    static string? languageOverride;

    /// <summary>Reads environment variables; tests replace it (and may make it throw).</summary>
    public static Func<string, string?> environment { get; set; } = Environment.GetEnvironmentVariable;

    /// <summary>The culture the system runs in, the fall-back when the environment names no locale.</summary>
    public static CultureInfo systemCulture
    {
        get => osCulture;
        set => osCulture = value ?? CultureInfo.InstalledUICulture;
    }

    static CultureInfo osCulture = CultureInfo.InstalledUICulture;

    /// <summary>A fixed answer for <see cref="GetCountry"/> (tests); null asks the system.</summary>
    public static string? countryOverride { get; set; }

    /// <summary>The platform level; <see cref="DesktopPlatformLevel"/> unless overridden.</summary>
    public static int platformLevel { get; set; } = DesktopPlatformLevel;

    /// <summary>The screen (window) width in pixels; the window backend sets it.</summary>
    public static int screenWidth { get; set; } = DefaultScreenWidth;

    /// <summary>
    /// The English name of the system's language: "English", "German", "French", "Italian",
    /// "Spanish", "Turkish", "Portuguese", … (the language's English name in general), "Unknown"
    /// for a language code the system does not know. The "C" and "POSIX" locales are English.
    /// Never throws; a failure answers "English".
    /// </summary>
    public static string systemLanguage
    {
        get
        {
            if (languageOverride != null) return languageOverride;
            try
            {
                var locale = ReadLocale();
                if (locale.isPosix) return "English";
                if (locale.language == null) return LanguageName(systemCulture);
                var culture = TryCulture(locale.language);
                return culture == null ? UnknownLanguage : LanguageName(culture);
            }
            catch (Exception e)
            {
                Debug.LogWarning($"System language cannot be read ({e.Message}); using English.");
                return "English";
            }
        }
        set => languageOverride = value;
    }

    /// <summary>
    /// The two-letter country code of the user's locale ("pt_BR.UTF-8" gives "BR"), from LC_ALL,
    /// LC_MESSAGES or LANG, else the system culture's region; "" when the locale names no country.
    /// On a failure the error's text is returned instead (callers compare the answer with a code,
    /// so a failure must not throw).
    /// </summary>
    public static string GetCountry()
    {
        if (countryOverride != null) return countryOverride;
        try
        {
            var locale = ReadLocale();
            if (locale.region != null) return locale.region;
            if (locale.isPosix || locale.language != null) return "";
            if (systemCulture.Name.Length == 0 || systemCulture.IsNeutralCulture) return "";
            return new RegionInfo(systemCulture.Name).TwoLetterISORegionName;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    /// <summary>Every answer comes from the system again.</summary>
    public static void ResetOverrides()
    {
        languageOverride = null;
        countryOverride = null;
        environment = Environment.GetEnvironmentVariable;
        osCulture = CultureInfo.InstalledUICulture;
        platformLevel = DesktopPlatformLevel;
        screenWidth = DefaultScreenWidth;
    }

    /// <summary>A locale name split into its language and region ("pt_BR.UTF-8@euro" → pt, BR).</summary>
    internal readonly record struct Locale(string? language, string? region, bool isPosix);

    static Locale ReadLocale()
    {
        for (int i = 0; i < localeVariables.Length; i++)
        {
            string? value = environment(localeVariables[i]);
            if (!string.IsNullOrWhiteSpace(value)) return ParseLocale(value);
        }
        return default;
    }

    internal static Locale ParseLocale(string value)
    {
        // language[_territory][.codeset][@modifier]
        string name = value.Trim();
        int cut = name.IndexOfAny(codesetOrModifier);
        if (cut >= 0) name = name[..cut];
        if (name is "C" or "POSIX" or "") return new Locale(null, null, isPosix: true);

        int separator = name.IndexOfAny(territorySeparator);
        string language = separator >= 0 ? name[..separator] : name;
        string? region = separator >= 0 ? name[(separator + 1)..] : null;
        if (!IsCode(language, 2, 3, letters: true)) return default;
        if (region != null && !IsCode(region, 2, 3, letters: false)) region = null;
        return new Locale(language.ToLowerInvariant(), region?.ToUpperInvariant(), isPosix: false);
    }

    static bool IsCode(string text, int min, int max, bool letters)
    {
        if (text.Length < min || text.Length > max) return false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool ok = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' || !letters && c is >= '0' and <= '9';
            if (!ok) return false;
        }
        return true;
    }

    static CultureInfo? TryCulture(string language)
    {
        try
        {
            var culture = CultureInfo.GetCultureInfo(language);
            // A code the system's locale data lacks still gives a culture, named by the bare code.
            return string.Equals(culture.EnglishName, culture.Name, StringComparison.OrdinalIgnoreCase) ? null : culture;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    static string LanguageName(CultureInfo culture)
    {
        while (!culture.IsNeutralCulture && culture.Parent.Name.Length > 0) culture = culture.Parent;
        if (culture.Name.Length == 0) return "English";
        return culture.EnglishName;
    }
}
