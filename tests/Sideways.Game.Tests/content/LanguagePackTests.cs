/*
 * Tests language packs from their tab-separated source to the lookup of a translated string.
 * LanguagePackTests writes packs in memory with LanguagePackWriter, sometimes cuts or overwrites
 * bytes, and loads one language through LanguagePack.Create. The outcome is read from
 * LanguagePack's static state, which a second Create in the same test builds on, so load order
 * matters there. PackTextsTests covers the step before: parsing the source, writing the pack file,
 * and checking that the shipped pack matches its source.
 */
using System.Buffers.Binary;
using System.Text;
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class LanguagePackTests : GameTest
{
    /// <summary>
    /// The Ü takes two bytes in UTF-8, so this ID has 10 characters but 11 bytes and exposes a
    /// length counted in characters.
    /// </summary>
    static readonly string[] Ids = { "TID_LAPS", "TID_EMPTY", "TID_ÜMLAUT" };

    /// <summary>
    /// Each text carries its language number, so reading the wrong section shows up. The flag emoji
    /// lies outside the basic plane and takes two UTF-16 units, which tests that text lengths count
    /// units and not visible characters.
    /// </summary>
    static List<LanguagePackWriter.Language> Languages(int count)
    {
        var list = new List<LanguagePackWriter.Language>();
        for (int l = 0; l < count; l++)
            list.Add(new LanguagePackWriter.Language("lang" + l, new[] { "Laps " + l, "", "∞ 🏁 " + l }));
        return list;
    }

    static byte[] Pack(IReadOnlyList<string> ids, IReadOnlyList<LanguagePackWriter.Language> languages)
    {
        using var s = new MemoryStream();
        LanguagePackWriter.Write(s, ids, languages);
        return s.ToArray();
    }

    /// <summary>
    /// A load failure is logged and not thrown, so tests look at the log and at the state left
    /// behind.
    /// </summary>
    static void Create(byte[] pack, int language) => LanguagePack.Create(new MemoryStream(pack), language);

    [Fact]
    public void EveryLanguageReadsBackWhatWasWritten()
    {
        var languages = Languages(8);
        byte[] pack = Pack(Ids, languages);
        for (int l = 0; l < 8; l++)
        {
            Create(pack, l);
            Assert.Equal(l, LanguagePack.currentLanguageID);
            Assert.Equal(8, LanguagePack.numLanguages);
            Assert.Equal(Ids.Length, LanguagePack.StringTranslations!.Count);
            for (int j = 0; j < Ids.Length; j++)
                Assert.Equal(languages[l].texts[j], LanguagePack.GetTranslatedString(Ids[j]));
        }
        Assert.Empty(Logged(LogLevel.Error));
    }

    /// <summary>
    /// Pins the layout byte for byte, so that writer and reader can't drift together unnoticed. The
    /// ID is UTF-8 with a byte length, while names and texts are big-endian UTF-16 with a unit
    /// count: é is 1 unit, stored as 00 E9.
    /// </summary>
    [Fact]
    public void NumbersAreBigEndianAndIdsCarryIgnoredFields()
    {
        byte[] pack = Pack(new[] { "AB" }, new[] { new LanguagePackWriter.Language("x", new[] { "é" }) });
        // idCount, 4 ignored, idLength, "AB", 4 ignored, numLanguages, nameLength, "x", unitCount, "é", extraCount
        byte[] expected =
        {
            0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 2, (byte)'A', (byte)'B', 0, 0, 0, 0,
            0, 0, 0, 1, 0, 0, 0, 1, 0, (byte)'x', 0, 0, 0, 1, 0x00, 0xE9, 0, 0, 0, 0,
        };
        Assert.Equal(expected, pack);
    }

    [Fact]
    public void LookupFallsBackToTheIdOrToNoLanguage()
    {
        // Nothing has been loaded yet, so the answer is a fixed marker and an error, not the ID.
        Assert.Equal("NO_LANG", LanguagePack.GetTranslatedString("TID_LAPS"));
        Assert.Contains("Must use Create() method first!", Logged(LogLevel.Error));

        Create(Pack(Ids, Languages(3)), 2);
        Assert.Equal("TID_MISSING", LanguagePack.GetTranslatedString("TID_MISSING"));
        // The log entry ends with the language number and the missing ID.
        Assert.Contains(log.Entries, e => e.Message.EndsWith("2,TID_MISSING,"));
        // an empty translation is a translation
        Assert.Equal("", LanguagePack.GetTranslatedString("TID_EMPTY"));
    }

    [Fact]
    public void LanguageOutsideThePackLeavesTheMapEmpty()
    {
        // Index 5 in a pack of two selects no section, yet the load completes and takes over the
        // requested number.
        Create(Pack(Ids, Languages(2)), 5);
        Assert.Empty(LanguagePack.StringTranslations!);
        Assert.Equal(5, LanguagePack.currentLanguageID);
    }

    [Fact]
    public void PackWithoutIdsHoldsOnlyNamesAndExtraBlocks()
    {
        // extra blocks are skipped by their byte lengths
        var bytes = new List<byte>();
        void Int(int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32BigEndian(b, v); bytes.AddRange(b); }
        Int(0);                     // no IDs
        Int(2);                     // two languages
        for (int l = 0; l < 2; l++)
        {
            Int(1); bytes.AddRange(new byte[] { 0, (byte)'a' });
            Int(2);                 // two extra blocks of 3 and 5 bytes
            // Odd lengths matter: counting them as two-byte units would skip 6 and 10 bytes, and
            // the reader would miss the start of the second section.
            Int(3); bytes.AddRange(new byte[3]);
            Int(5); bytes.AddRange(new byte[5]);
        }
        Create(bytes.ToArray(), 1);
        Assert.Equal(1, LanguagePack.currentLanguageID);
        Assert.Equal(2, LanguagePack.numLanguages);
        Assert.Empty(LanguagePack.StringTranslations!);
        Assert.Empty(Logged(LogLevel.Error));
    }

    [Fact]
    public void FailureInTheMiddleOfTheSelectedSectionKeepsWhatWasRead()
    {
        // A complete load first, so that there is an old ID 0 to keep.
        Create(Pack(Ids, Languages(3)), 0);
        byte[] pack = Pack(Ids, Languages(3));
        // cut inside section 1, after its first translation
        int cut = OffsetOfSection(pack, Ids, 1) + 4 + 2 * "lang1".Length + 4 + 2 * "Laps 1".Length + 2;
        Create(pack[..cut], 1);

        Assert.Contains("Error when loading lang pack!", Logged(LogLevel.Error));
        Assert.Equal(0, LanguagePack.currentLanguageID);                 // the old ID stays
        Assert.Equal(new[] { "TID_LAPS" }, LanguagePack.StringTranslations!.Keys);
        Assert.Equal("Laps 1", LanguagePack.GetTranslatedString("TID_LAPS"));
    }

    [Fact]
    public void FailureInALaterSectionStillFailsTheLoad()
    {
        byte[] pack = Pack(Ids, Languages(3));
        // Leaves one byte of the last section's four-byte extra count. Language 0 is read in full
        // by then, so the map has all its strings, but the ID is set only when the whole pack has
        // been read.
        Create(pack[..^3], 0);
        Assert.Contains("Error when loading lang pack!", Logged(LogLevel.Error));
        Assert.Equal(-1, LanguagePack.currentLanguageID);
        Assert.Equal(Ids.Length, LanguagePack.StringTranslations!.Count);
    }

    [Fact]
    public void FailureBeforeTheLanguageCountKeepsThePreviousMap()
    {
        Create(Pack(Ids, Languages(2)), 1);
        var before = LanguagePack.StringTranslations;
        // Ten bytes hold the ID count, the ignored field and half of the first ID length. The old
        // map is replaced only after the header, so it must still be the same object.
        Create(Pack(Ids, Languages(2))[..10], 0);
        Assert.Same(before, LanguagePack.StringTranslations);
        Assert.Equal(1, LanguagePack.currentLanguageID);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void DamagedLengthsFailWithoutThrowing(int idLength)
    {
        byte[] pack = Pack(Ids, Languages(1));
        // Offset 8 follows the ID count and the ignored field, so this overwrites the first ID's
        // length with a negative or a huge value.
        BinaryPrimitives.WriteInt32BigEndian(pack.AsSpan(8), idLength);
        Create(pack, 0);
        Assert.Contains("Error when loading lang pack!", Logged(LogLevel.Error));
        Assert.Null(LanguagePack.StringTranslations);
    }

    [Fact]
    public void SameIdTwiceInTheSelectedLanguageFails()
    {
        byte[] pack = Pack(new[] { "TID_A", "TID_A" }, new[] { new LanguagePackWriter.Language("x", new[] { "1", "2" }) });
        Create(pack, 0);
        Assert.Contains("Error when loading lang pack!", Logged(LogLevel.Error));
        Assert.Equal(-1, LanguagePack.currentLanguageID);
    }

    /// <summary>
    /// Finds where a language section begins by walking the layout. With the three test IDs the
    /// header is 4 + 20 + 21 + 23 + 4 = 72 bytes, so section 0 starts at 72; it takes 54 bytes,
    /// which puts section 1 at 126.
    /// </summary>
    static int OffsetOfSection(byte[] pack, IReadOnlyList<string> ids, int section)
    {
        int offset = 4;
        foreach (var id in ids) offset += 4 + 4 + Encoding.UTF8.GetByteCount(id) + 4;
        offset += 4;
        for (int l = 0; l < section; l++)
        {
            offset += 4 + 2 * BinaryPrimitives.ReadInt32BigEndian(pack.AsSpan(offset));
            for (int j = 0; j < ids.Count; j++) offset += 4 + 2 * BinaryPrimitives.ReadInt32BigEndian(pack.AsSpan(offset));
            // Steps over the extra count alone, so this holds only for packs without extra blocks.
            offset += 4;
        }
        return offset;
    }
}

public sealed class PackTextsTests : GameTest
{
    /// <summary>
    /// The ID and eight languages: a row needs nine columns.
    /// </summary>
    const string Header = "ID\tEnglish\tGerman\tFrench\tItalian\tSpanish\tTurkish\tPortuguese\tPortuguese (Brazil)\n";

    [Fact]
    public void SourceEscapesBecomeTheirCharacters()
    {
        // Doubled backslashes in this literal are escapes in the source, while single \t are real
        // column breaks. The comment and the blank line must yield no ID.
        var (ids, languages) = PackTexts.Parse(Header + "# comment\n\nTID_A\ta\\tb\tc\\nd\te\\\\f\t4\t5\t6\t7\t8\n");
        Assert.Equal(new[] { "TID_A" }, ids);
        Assert.Equal("a\tb", languages[0].texts[0]);
        Assert.Equal("c\nd", languages[1].texts[0]);
        Assert.Equal("e\\f", languages[2].texts[0]);
        Assert.Equal("8", languages[7].texts[0]);
    }

    [Theory]
    [InlineData("TID_A\ta\tb\n", ":2:")]                                   // too few columns
    [InlineData("TID_A\t1\t2\t3\t4\t5\t6\t7\t8\nTID_A\t1\t2\t3\t4\t5\t6\t7\t8\n", "twice")]
    [InlineData("\t1\t2\t3\t4\t5\t6\t7\t8\n", "empty string ID")]
    [InlineData("TID_A\t1\\x\t2\t3\t4\t5\t6\t7\t8\n", "escape")]
    public void MalformedSourceNamesTheLine(string body, string expected)
    {
        var e = Assert.Throws<FormatException>(() => PackTexts.Parse(Header + body));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void RunWritesAPackAndReportsBadSources()
    {
        string dir = Directory.CreateTempSubdirectory("packtexts").FullName;
        try
        {
            // The out folder doesn't exist yet, so Run has to create it.
            string source = Path.Combine(dir, "texts.tsv"), output = Path.Combine(dir, "out", "gameTexts.bytes");
            File.WriteAllText(source, Header + "TID_A\tA0\tA1\tA2\tA3\tA4\tA5\tA6\tA7\n");
            Assert.Equal(0, PackTexts.Run(source, output));
            LanguagePack.Create(File.OpenRead(output), 7);
            Assert.Equal("A7", LanguagePack.GetTranslatedString("TID_A"));

            File.WriteAllText(source, Header + "TID_A\tA0\n");
            // A short row and a missing file are both reported by the exit code 1, not by an
            // exception.
            Assert.Equal(1, PackTexts.Run(source, output));
            Assert.Equal(1, PackTexts.Run(Path.Combine(dir, "missing.tsv"), output));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ShippedPackIsBuiltFromItsSource()
    {
        var (ids, languages) = PackTexts.Parse(File.ReadAllText(Path.Combine(ShippedData, "texts", "gameTexts.tsv")));
        using var built = new MemoryStream();
        LanguagePackWriter.Write(built, ids, languages);
        // Editing the source without rebuilding the pack fails here.
        Assert.Equal(built.ToArray(), File.ReadAllBytes(Path.Combine(ShippedData, "gameTexts.bytes")));
        Assert.Equal(8, languages.Count);
    }
}
