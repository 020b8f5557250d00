/*
 * Pins down how text tables become game values. The lookup tests hand a small table to GameData
 * through Table and then ask for single keys, so the search rules show in the returned strings.
 * The parsing tests feed text straight to the number readers and separate strict failure from the
 * lenient zero. The map name tests check that scene names and table section names translate into
 * each other without loss.
 */
namespace Sideways.Game.Tests;

public sealed class GameDataTests : GameTest
{
    /// <summary>
    /// The order of entries carries the tests: maxPowerRPM stands before maxPower, the commented
    /// shiftTime before the live one, and [later] comes last so that a search running on from
    /// [engine] can reach it. Moving a line can make a case pass for the wrong reason.
    /// </summary>
    const string Fixture =
        "[engine]\n" +
        "maxPowerRPM=6500\n" +
        "maxPower=300\n" +
        "laps=3#three laps\n" +
        "gap=3 #\n" +
        "[transmission]\n" +
        "#shiftTime=0.5\n" +
        "shiftTime=0.2\n" +
        "[body]\n" +
        "weight=1200\n" +
        "[later]\n" +
        "onlyLater=7\n" +
        "spaced = 5\n" +
        "crlf=4\r\n" +
        "last=9";

    [Theory]
    // key, section, expected
    [InlineData("maxPower", "engine", "300")]            // not matched inside the longer key before it
    [InlineData("maxPowerRPM", "engine", "6500")]
    [InlineData("laps", "engine", "3")]                  // a comment after the value is cut off
    [InlineData("gap", "engine", "3 ")]                  // the blank before the comment stays
    [InlineData("shiftTime", "transmission", "")]        // first occurrence is commented out; the next is not tried
    [InlineData("onlyLater", "engine", "7")]             // missing in its section, found in a later one
    [InlineData("weight", "later", "")]                  // earlier sections are not searched
    [InlineData("weight", "missing", "")]                // no such section head
    [InlineData("nothing", "engine", "")]
    [InlineData("spaced", "later", " 5")]                // blanks around "=" become part of the value
    [InlineData("crlf", "later", "4\r")]
    [InlineData("last", "later", "9")]                   // the last line without a line end
    [InlineData("engine", "engine", "")]                 // the key is the section name itself: no "=" before the line end
    public void LookupFollowsTheTableRules(string key, string section, string expected)
    {
        Table("Fixture", Fixture);
        // A key that isn't found gives an empty string, not an exception, so callers learn of it
        // only when they parse the value.
        Assert.Equal(expected, GameData.CarValueLookup(key, section, "Fixture"));
    }

    [Fact]
    public void LongerKeyDoesNotShadowShorterOneWhateverTheOrder()
    {
        Table("A", "[s]\nmaxPower=1\nmaxPowerRPM=2\n");
        Table("B", "[s]\nmaxPowerRPM=2\nmaxPower=1\n");
        Assert.Equal("1", GameData.CarValueLookup("maxPower", "s", "A"));
        Assert.Equal("1", GameData.CarValueLookup("maxPower", "s", "B"));
    }

    /// <summary>
    /// Unlike a missing key or section, a missing table throws.
    /// </summary>
    [Fact]
    public void MissingTableIsAnError()
    {
        Assert.Throws<FileNotFoundException>(() => GameData.CarValueLookup("laps", "x", "NoSuchTable"));
    }

    [Theory]
    [InlineData("100 200 300", new[] { 100f, 200f, 300f })]
    [InlineData("1.5 2 3 4", new[] { 1.5f, 2f, 3f })]   // parts past the third are ignored
    public void StarRequirementsSplitIntoThree(string value, float[] expected)
    {
        Assert.Equal(expected, GameData.ParseThreeFloats(value, "test"));
    }

    [Theory]
    [InlineData("100  200 300")]   // two blanks make an empty part
    [InlineData("100 200")]
    [InlineData("")]
    [InlineData("100 x 300")]
    public void MalformedStarRequirementsFailNamingTheEntry(string value)
    {
        // The second argument is a label for the entry. It has to reach both the exception and the
        // error log, or a bad table row could not be traced.
        var e = Assert.Throws<FormatException>(() => GameData.ParseThreeFloats(value, "\"QuickRace\" [T] starReq"));
        Assert.Contains("starReq", e.Message);
        Assert.Contains(Logged(Sideways.Engine.LogLevel.Error), m => m.Contains("starReq"));
    }

    [Theory]
    [InlineData(" 12.5 ", 12.5f)]
    [InlineData("-3", -3f)]
    [InlineData("1e2", 100f)]
    public void NumbersUseTheDecimalPointAndAllowBlanks(string value, float expected)
    {
        Assert.Equal(expected, GameData.ParseFloat(value, "test"));
    }

    /// <summary>
    /// "1,5" must not pass: a parser that allows thousands separators would read it as 15.
    /// </summary>
    [Theory]
    [InlineData("1,5")]
    [InlineData("")]
    [InlineData("abc")]
    public void MalformedNumbersFailStrictlyAndReadAsZeroLeniently(string value)
    {
        Table("T", "[s]\nk=" + value + "\n");
        Assert.Throws<FormatException>(() => GameData.ReadFloat("k", "s", "T"));
        Assert.Equal(0f, GameData.ReadFloatOrZero("k", "s", "T"));
    }

    [Fact]
    public void WholeNumbersRejectFractions()
    {
        Assert.Equal(4, GameData.ParseInt(" 4 ", "test"));
        Assert.Throws<FormatException>(() => GameData.ParseInt("4.5", "test"));
    }
}

/// <summary>
/// Names match by exact text, including case and the choice of blank or underscore. A miss returns
/// the text "can't translate" instead of throwing.
/// </summary>
public sealed class TranslateMapNameTests
{
    [Theory]
    [InlineData("Gameplay 6 night", "DOCKS_2_NORMAL_NIGHT")]
    [InlineData("Gameplay 6_night", "can't translate")]
    [InlineData("Gameplay", "DOCKS_1_NORMAL_NOON")]
    [InlineData("gameplay", "can't translate")]
    [InlineData("Gameplay 7_rvsd", "GARAGE_2_REVERSED_NOON")]
    public void ToConfigNameComparesExactly(string scene, string config)
    {
        Assert.Equal(config, TranslateMapName.ToConfigName(scene));
    }

    /// <summary>
    /// Two scenes sharing a section name, or a scene without one, would break the round trip, since
    /// the way back could not yield the scene it began with. The count of 35 must change along with
    /// the list.
    /// </summary>
    [Fact]
    public void EverySceneTranslatesBackToItself()
    {
        var scenes = TranslateMapName.GetAllSceneNames();
        Assert.Equal(35, scenes.Count);
        Assert.Equal(35, scenes.Distinct().Count());
        Assert.Equal("Gameplay", scenes[0]);
        Assert.Equal("Gameplay 7_rvsd", scenes[^1]);
        foreach (var scene in scenes)
            Assert.Equal(scene, TranslateMapName.ToSceneName(TranslateMapName.ToConfigName(scene)));
        Assert.Equal("can't translate", TranslateMapName.ToSceneName("DOCKS_9_NORMAL_NOON"));
    }
}
