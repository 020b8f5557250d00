using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using Sideways.Engine;
using Sideways.Game.Models.Cars;

namespace Sideways.Game.Tests;

/// <summary>
/// The shipped language pack against the game that reads it: every ID the code and the data tables
/// ask for has a real text in all eight sections, the binary is the build of its readable source,
/// and the game manager finds it by resource name.
/// </summary>
public sealed class GameTextsTests : GameTest
{
    const string English = "English";

    static readonly string SourcePath = Path.Combine(ShippedData, "texts", "gameTexts.tsv");
    static readonly string BuiltPath = Path.Combine(ShippedData, "gameTexts.bytes");

    // the tutorial scene's four lessons (park, park against the clock, first score gate, final gate)
    // and the three failure codes the lessons raise
    const int TutorialParts = 4;
    const int TutorialErrors = 3;

    /// <summary>(section, ID) pairs where the English word is also that language's own word for it.</summary>
    static readonly HashSet<(int language, string id)> Loanwords = new()
    {
        (1, "TID_MODE_DRIFT"), (2, "TID_MODE_DRIFT"), (3, "TID_MODE_DRIFT"), (5, "TID_MODE_DRIFT"),
        (6, "TID_MODE_DRIFT"), (7, "TID_MODE_DRIFT"),
        (2, "TID_UPGRD_Suspension"),
        (2, "TID_MENU_GARAGE"),
        (7, "TID_TORQUE"),
        (3, "TID_NO"), (4, "TID_NO"),
    };

    static readonly Lazy<(List<string> ids, List<LanguagePackWriter.Language> languages)> Source =
        new(() => PackTexts.Parse(File.ReadAllText(SourcePath, Encoding.UTF8), SourcePath));

    static List<string> Ids => Source.Value.ids;
    static List<LanguagePackWriter.Language> Languages => Source.Value.languages;

    static string Text(int language, string id) => Languages[language].texts[Ids.IndexOf(id)];

    static string SourceRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Sideways.Game"));

    /// <summary>Every string ID written as a literal in the game's code: full IDs and the prefixes of ID families (ending in "_").</summary>
    static SortedSet<string> LiteralsInCode()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        // a literal ends at its quote, or at a brace when an interpolated text appends a name to a prefix
        var literal = new Regex("\"(TID_[A-Za-z0-9_]*)([\"{])");
        foreach (var file in Directory.EnumerateFiles(SourceRoot(), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in literal.Matches(File.ReadAllText(file)))
            {
                string id = m.Groups[1].Value;
                found.Add(m.Groups[2].Value == "{" && !id.EndsWith('_') ? id + "_" : id);
            }
        return found;
    }

    /// <summary>What the game appends to each family prefix, taken from the game's own lists and tables.</summary>
    static Dictionary<string, List<string>> Families()
    {
        var upgrades = new List<string>();
        foreach (var name in Enum.GetNames<SetupUpgradeCar.UpgradeType>())
        {
            upgrades.Add(name);
            upgrades.Add(name + "_DESC");
        }
        var transmissions = new List<string>();
        foreach (var car in GameCars.Names)
            transmissions.Add(GameData.CarValueLookup("transmissionType", "transmission", GameCars.DataTable(car)));
        var parts = new List<string>();
        for (int i = 0; i < TutorialParts; i++) parts.Add(i.ToString(CultureInfo.InvariantCulture));
        var errors = new List<string>();
        for (int i = 0; i < TutorialErrors; i++) errors.Add(i.ToString(CultureInfo.InvariantCulture));

        return new Dictionary<string, List<string>>(StringComparer.Ordinal)
        {
            ["TID_CAR_"] = new(GameCars.Names),
            ["TID_ENGINE_NAME_"] = new(GameCars.Names),
            ["TID_TRANSMISSION_"] = transmissions,
            ["TID_UPGRD_"] = upgrades,
            ["TID_STAT_"] = new() { "0" }, // the one statistic the game keeps: the longest drift
            ["TID_TUTORIAL_"] = parts,
            ["TID_TUTORIAL_ERROR_"] = errors,
            ["TID_CONTROL_"] = new(Enum.GetNames<Settings.ControlStyle>()),
        };
    }

    /// <summary>The IDs the data tables hold as values: tracks' conditions and championships' names.</summary>
    static SortedSet<string> IdsInData()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        string quickRace = Resources.LoadTextOrThrow("QuickRace").text;
        foreach (Match section in new Regex(@"^\[([^\]]+)\]", RegexOptions.Multiline).Matches(quickRace))
            foreach (var key in new[] { "location", "daytime", "weather" })
                found.Add(GameData.CarValueLookup(key, section.Groups[1].Value, "QuickRace").Trim());
        foreach (var c in Championship.GetAllChampionships())
        {
            found.Add(c.championshipName.Trim());
            found.Add(c.championshipDesc.Trim());
        }
        return found;
    }

    /// <summary>IDs of screens that are still being built; they must be ready when the screens ask.</summary>
    static readonly string[] ScreenIds =
    {
        "TID_CHAMP_STAGE", "TID_CHAMP_UNLOCKED_MENU", "TID_CHAMP_WON_ALL", "TID_INSTALL", "TID_INSTALLED",
        "TID_BODY_COLOR", "TID_RIM_COLOR", "TID_WHEEL_COLOR", "TID_WINDOW_COLOR",
        "TID_TUTORIAL_PART", "TID_TUTORIAL_ERROR", "TID_TUTORIAL_2_SUCCESS", "TID_TUTORIAL_3_SUCCESS",
    };

    [Fact]
    public void EveryIdTheCodeAndDataAskForHasATextInEveryLanguage()
    {
        var families = Families();
        var wanted = new SortedSet<string>(StringComparer.Ordinal);
        var unknownFamilies = new List<string>();
        foreach (var literal in LiteralsInCode())
        {
            if (!literal.EndsWith('_')) { wanted.Add(literal); continue; }
            if (families.TryGetValue(literal, out var suffixes))
                foreach (var s in suffixes) wanted.Add(literal + s);
            else unknownFamilies.Add(literal);
        }
        // the families are asked for by screens that may not exist yet, so they count whether or not code names them
        foreach (var (prefix, suffixes) in families)
            foreach (var s in suffixes) wanted.Add(prefix + s);
        wanted.UnionWith(IdsInData());
        wanted.UnionWith(ScreenIds);

        Assert.True(unknownFamilies.Count == 0, "ID families built in code that this test cannot expand: " + string.Join(", ", unknownFamilies));
        var missing = new List<string>();
        foreach (var id in wanted)
        {
            int j = Ids.IndexOf(id);
            if (j < 0) { missing.Add(id + " (not in the pack)"); continue; }
            for (int l = 0; l < PackTexts.LanguageCount; l++)
                if (string.IsNullOrWhiteSpace(Languages[l].texts[j])) missing.Add($"{id} ({Languages[l].name} is empty)");
        }
        Assert.True(missing.Count == 0, "Missing texts:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void NoTextIsEmptyOrLeftInEnglish()
    {
        var faults = new List<string>();
        for (int j = 0; j < Ids.Count; j++)
        {
            string id = Ids[j];
            string english = Languages[0].texts[j];
            if (string.IsNullOrWhiteSpace(english)) faults.Add($"{id}: English is empty");
            for (int l = 1; l < PackTexts.LanguageCount; l++)
            {
                string text = Languages[l].texts[j];
                if (string.IsNullOrWhiteSpace(text)) faults.Add($"{id}: {Languages[l].name} is empty");
                else if (text == english && !id.StartsWith("TID_CAR_", StringComparison.Ordinal) && !Loanwords.Contains((l, id)))
                    faults.Add($"{id}: {Languages[l].name} repeats the English \"{english}\"");
                if (text != text.Trim()) faults.Add($"{id}: {Languages[l].name} has spaces at an end");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal(English, Languages[0].name);
    }

    [Fact]
    public void TheSourceColumnsAreThePackSectionsInOrder()
    {
        // the builder takes columns by position, so a swapped column would put a language in the wrong section
        string header = "";
        foreach (var line in File.ReadLines(SourcePath, Encoding.UTF8))
            if (line.Length > 0 && !line.StartsWith('#')) { header = line; break; }
        var expected = new List<string> { "ID" };
        expected.AddRange(PackTexts.LanguageNames);
        Assert.Equal(expected, header.Split('\t'));
    }

    [Fact]
    public void CarNamesStayProperNamesInEveryLanguage()
    {
        foreach (var car in GameCars.Names)
            for (int l = 0; l < PackTexts.LanguageCount; l++)
                Assert.Equal(car, Text(l, "TID_CAR_" + car));
    }

    [Fact]
    public void EveryCharacterIsOneTheFontDraws()
    {
        static bool Drawn(char c) =>
            (c >= ' ' && c <= '~') || (c >= '\u00A0' && c <= '\u017F') || c == '∞' || c == '€' || c == '\n';
        var faults = new List<string>();
        for (int l = 0; l < PackTexts.LanguageCount; l++)
            for (int j = 0; j < Ids.Count; j++)
                foreach (char c in Languages[l].texts[j])
                    if (!Drawn(c)) faults.Add($"{Ids[j]} ({Languages[l].name}): U+{(int)c:X4}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(1, "de-DE")]
    [InlineData(2, "fr-FR")]
    [InlineData(3, "it-IT")]
    [InlineData(4, "es-ES")]
    [InlineData(5, "tr-TR")]
    [InlineData(6, "pt-PT")]
    [InlineData(7, "pt-BR")]
    [InlineData(0, "en-GB")]
    public void HudCaptionsAreCapitalsOfTheirOwnLanguage(int language, string culture)
    {
        // upper-casing at run time would turn Turkish i into I instead of İ, so the pack carries the capitals
        var upper = CultureInfo.GetCultureInfo(culture).TextInfo;
        for (int j = 0; j < Ids.Count; j++)
        {
            if (!Ids[j].StartsWith("TID_HUD_", StringComparison.Ordinal)) continue;
            string text = Languages[language].texts[j];
            Assert.True(text == upper.ToUpper(text), $"{Ids[j]} in {Languages[language].name} is not all capitals: \"{text}\"");
        }
    }

    [Fact]
    public void TutorialErrorsFormatWithTheirParameter()
    {
        // error 2 carries the score needed; the others are shown as they stand but pass through the same formatting
        for (int l = 0; l < PackTexts.LanguageCount; l++)
            for (int e = 0; e < TutorialErrors; e++)
            {
                string text = Text(l, "TID_TUTORIAL_ERROR_" + e);
                string shown = string.Format(CultureInfo.InvariantCulture, text, "1250");
                Assert.Equal(e == 2, shown.Contains("1250"));
            }
    }

    [Fact]
    public void TheShippedPackIsTheBuildOfItsSource()
    {
        using var built = new MemoryStream();
        LanguagePackWriter.Write(built, Ids, Languages);
        byte[] shipped = File.ReadAllBytes(BuiltPath);
        Assert.True(built.ToArray().AsSpan().SequenceEqual(shipped),
            "gameTexts.bytes is out of date: rebuild it with pack-texts from data/texts/gameTexts.tsv");
    }

    [Fact]
    public void EverySectionOfTheShippedPackReadsBack()
    {
        byte[] shipped = File.ReadAllBytes(BuiltPath);
        for (int l = 0; l < PackTexts.LanguageCount; l++)
        {
            LanguagePack.Create(new MemoryStream(shipped), l);
            Assert.Equal(l, LanguagePack.currentLanguageID);
            Assert.Equal(PackTexts.LanguageCount, LanguagePack.numLanguages);
            Assert.Equal(Ids.Count, LanguagePack.StringTranslations!.Count);
            for (int j = 0; j < Ids.Count; j++)
                Assert.Equal(Languages[l].texts[j], LanguagePack.GetTranslatedString(Ids[j]));
        }
        Assert.Empty(Logged(LogLevel.Error));
        Assert.Empty(Logged(LogLevel.Warning));
    }

    [Theory]
    [InlineData("German", "DE", "BREMSE")]
    [InlineData("Turkish", "TR", "FREN")]
    [InlineData("Portuguese", "PT", "TRAVÃO")]
    [InlineData("Portuguese", "BR", "FREIO")]
    [InlineData("English", "BR", "FREIO")]
    [InlineData("Japanese", "JP", "BRAKE")]
    public void TheGameManagerLoadsThePackForTheDevice(string language, string country, string brake)
    {
        DeviceBridge.systemLanguage = language;
        DeviceBridge.countryOverride = country;
        new GameObject("GameManager").AddComponent<GameManager>();

        Assert.Equal(brake, LanguagePack.GetTranslatedString("TID_HUD_BRAKE"));
        Assert.Equal(Text(GameManager.LanguageIndexFor(language, country), "TID_OUT_OF_TIME"),
            LanguagePack.GetTranslatedString(LevelManager.OutOfTimeReason));
        Assert.Empty(Logged(LogLevel.Error));
    }
}
