/*
 * Checks how DeviceBridge answers questions about language, country, platform level and screen
 * width. The tests swap its static environment lookup and system culture for fakes, then read the
 * answers back. Because that state is static, Dispose resets it after each test so that no fake
 * reaches the next one. Further tests cover a failing lookup, independence from the thread's
 * culture, and the reset itself.
 */
using System.Globalization;

namespace Sideways.Engine.Tests;

public sealed class DeviceBridgeTests : EngineTest
{
    public override void Dispose()
    {
        DeviceBridge.ResetOverrides();
        base.Dispose();
    }

    /// <summary>
    /// A variable passed as null reads as unset, since the lookup returns null for it. An empty
    /// systemCulture selects the invariant culture, which stands for a system that reports no
    /// language.
    /// </summary>
    static void UseLocale(string? lcAll, string? lcMessages, string? lang, string systemCulture)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        DeviceBridge.environment = v => variables.GetValueOrDefault(v);
        DeviceBridge.systemCulture = CultureInfo.GetCultureInfo(systemCulture);
    }

    // LC_ALL, LC_MESSAGES, LANG, system culture → language, country
    public static TheoryData<string?, string?, string?, string, string, string> Locales => new()
    {
        { null, null, "pt_BR.UTF-8", "", "Portuguese", "BR" },
        { null, null, "pt_PT.UTF-8", "", "Portuguese", "PT" },
        { null, null, "de_DE.UTF-8", "en-US", "German", "DE" },
        { null, null, "fr_CA", "", "French", "CA" },
        { null, null, "it_IT@euro", "", "Italian", "IT" },
        { null, null, "es_ES.ISO-8859-15@euro", "", "Spanish", "ES" },
        { null, null, "tr_TR.UTF-8", "", "Turkish", "TR" },
        { null, null, "en_GB.UTF-8", "", "English", "GB" },
        { null, null, "ja_JP.UTF-8", "", "Japanese", "JP" },
        { null, null, "zh_CN.GB18030", "", "Chinese", "CN" },
        { null, null, "es_419.UTF-8", "", "Spanish", "419" },
        { null, null, "pt_br.utf8", "", "Portuguese", "BR" },
        { null, null, "nl", "nl-BE", "Dutch", "" },
        { null, null, "xx_YY", "", DeviceBridge.UnknownLanguage, "YY" },
        { "fr_FR.UTF-8", "it_IT.UTF-8", "de_DE.UTF-8", "", "French", "FR" },
        { "", "it_IT.UTF-8", "de_DE.UTF-8", "", "Italian", "IT" },
        { null, null, "C.UTF-8", "pt-BR", "English", "" },
        { null, null, "POSIX", "", "English", "" },
        { null, null, null, "pt-BR", "Portuguese", "BR" },
        { null, null, null, "tr-TR", "Turkish", "TR" },
        { null, null, null, "de", "German", "" },
        { null, null, null, "", "English", "" },
        { null, null, "not a locale!", "it-IT", "Italian", "IT" },
    };

    /// <summary>
    /// LC_ALL beats LC_MESSAGES, which beats LANG, and an empty value counts as unset: "", it_IT,
    /// de_DE gives Italian. C and POSIX mean English with no country even when the system culture
    /// is pt-BR, while malformed text such as "not a locale!" falls through to the system culture.
    /// </summary>
    [Theory]
    [MemberData(nameof(Locales))]
    public void LanguageAndCountryFollowTheLocale(string? lcAll, string? lcMessages, string? lang, string systemCulture, string language, string country)
    {
        UseLocale(lcAll, lcMessages, lang, systemCulture);

        Assert.Equal(language, DeviceBridge.systemLanguage);
        Assert.Equal(country, DeviceBridge.GetCountry());
        // Falling back, or meeting an unknown language such as xx, must not produce a log entry.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AFailingLocaleQueryAnswersItsErrorTextAndEnglish()
    {
        DeviceBridge.environment = _ => throw new InvalidOperationException("no locale service");

        // The exception's message is itself returned as the country, while the language falls back
        // to English. Both queries together may log just one warning.
        Assert.Equal("no locale service", DeviceBridge.GetCountry());
        Assert.Equal("English", DeviceBridge.systemLanguage);
        Assert.Contains("no locale service", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void TheThreadsNumberFormatDoesNotChangeTheAnswers()
    {
        UseLocale(null, null, null, "tr-TR");
        // These cultures belong to the thread, so the finally block must put them back or later
        // tests on it would run under en-US.
        var saved = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            // The game fixes its number format before it asks for the language.
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");

            Assert.Equal("Turkish", DeviceBridge.systemLanguage);
            Assert.Equal("TR", DeviceBridge.GetCountry());
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = saved;
        }
    }

    [Fact]
    public void ResetOverridesRestoresEverySystemAnswer()
    {
        // Language and country depend on the machine running the test, so they are read first and
        // compared later instead of being hard-coded.
        string language = DeviceBridge.systemLanguage, country = DeviceBridge.GetCountry();
        int level = DeviceBridge.platformLevel, width = DeviceBridge.screenWidth;

        DeviceBridge.systemLanguage = "Klingon";
        DeviceBridge.countryOverride = "QQ";
        DeviceBridge.platformLevel = 13;
        DeviceBridge.screenWidth = 480;
        UseLocale(null, null, "de_DE", "de-DE");
        // Explicit overrides win over the locale, which would otherwise give German and DE.
        Assert.Equal(("Klingon", "QQ"), (DeviceBridge.systemLanguage, DeviceBridge.GetCountry()));

        DeviceBridge.ResetOverrides();

        Assert.Equal((language, country, level, width),
            (DeviceBridge.systemLanguage, DeviceBridge.GetCountry(), DeviceBridge.platformLevel, DeviceBridge.screenWidth));
        Assert.Equal((DeviceBridge.DesktopPlatformLevel, DeviceBridge.DefaultScreenWidth), (level, width));
    }
}
