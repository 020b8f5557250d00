using System.Buffers.Binary;
using System.Text;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The translations of the player's language, read from the binary pack "gameTexts": byte-counted
/// UTF-8 string IDs, then one section per language of unit-counted UTF-16 texts, every number
/// big-endian. Only the selected section is decoded; the others are skipped by length. Loading never
/// throws: a damaged pack is logged and what was read before the damage is kept.
/// </summary>
public static class LanguagePack
{
    public const int MAX_STRING_LETTERS = 1536;
    public const string NoLanguage = "NO_LANG";

    public static int numLanguages;
    public static int currentLanguageID = -1;
    public static Dictionary<string, string>? StringTranslations;
    static byte[] byteBuffer = new byte[MAX_STRING_LETTERS];

    /// <summary>Loads section <paramref name="selectedLanguage"/> of the pack in <paramref name="langPack"/>.</summary>
    public static void Create(Stream langPack, int selectedLanguage)
    {
        try
        {
            using var reader = new BinaryReader(langPack, Encoding.UTF8, leaveOpen: true);
            DeserializeLanguagePack(reader, selectedLanguage);
            currentLanguageID = selectedLanguage;
        }
        catch (Exception e)
        {
            Debug.LogError("Error when loading lang pack!");
            Debug.LogError(e.ToString());
        }
    }

    /// <summary>The text of <paramref name="stringID"/> in the current language; the ID itself when it has none.</summary>
    public static string GetTranslatedString(string? stringID)
    {
        if (StringTranslations == null)
        {
            Debug.LogError("Must use Create() method first!");
            return NoLanguage;
        }
        if (stringID != null && StringTranslations.TryGetValue(stringID, out var text)) return text;
        Debug.LogWarning("Exception when taking string: " + currentLanguageID + "," + stringID + ",");
        return stringID!;
    }

    public static int ReverseInt(int val) => BinaryPrimitives.ReverseEndianness(val);

    public static short ReverseShort(short val) => BinaryPrimitives.ReverseEndianness(val);

    static int ReadInt(BinaryReader reader) => ReverseInt(reader.ReadInt32());

    static int ReadLength(BinaryReader reader, string what)
    {
        int length = ReadInt(reader);
        if (length < 0) throw new InvalidDataException($"negative {what} {length}");
        return length;
    }

    // a damaged length must fail as a short pack, not as a giant allocation
    static void EnsureAvailable(BinaryReader reader, long count)
    {
        var s = reader.BaseStream;
        if (s.CanSeek && s.Length - s.Position < count)
            throw new EndOfStreamException($"pack ends {count - (s.Length - s.Position)} bytes early");
    }

    static void Skip(BinaryReader reader, long count)
    {
        var s = reader.BaseStream;
        if (s.CanSeek)
        {
            EnsureAvailable(reader, count);
            s.Seek(count, SeekOrigin.Current);
            return;
        }
        while (count > 0)
        {
            int chunk = (int)Math.Min(count, byteBuffer.Length);
            if (reader.Read(byteBuffer, 0, chunk) != chunk) throw new EndOfStreamException("pack ends early");
            count -= chunk;
        }
    }

    /// <summary>Reads idLength and that many bytes of UTF-8.</summary>
    public static string DeSerializeString(BinaryReader reader)
    {
        int length = ReadLength(reader, "ID length");
        Debug.Log("Length: " + length);
        EnsureAvailable(reader, length);
        if (byteBuffer.Length < length) byteBuffer = new byte[length];
        int read = reader.Read(byteBuffer, 0, length);
        if (read != length) throw new EndOfStreamException("pack ends inside a string ID");
        return Encoding.UTF8.GetString(byteBuffer, 0, length);
    }

    /// <summary>Reads unitCount and that many big-endian UTF-16 units, surrogates passed through as they stand.</summary>
    public static string DeSerializeString2(BinaryReader reader)
    {
        int count = ReadLength(reader, "text length");
        Debug.Log("Length: " + count);
        EnsureAvailable(reader, 2L * count);
        var units = new char[count];
        for (int i = 0; i < count; i++) units[i] = (char)(ushort)ReverseShort(reader.ReadInt16());
        return new string(units);
    }

    public static void DeserializeLanguagePack(BinaryReader reader, int selectedLanguage)
    {
        int idCount = ReadLength(reader, "ID count");
        Debug.Log("Number of stringIDs = " + idCount);
        Debug.Log("Deserializing IDs");
        var ids = new List<string>(Math.Min(idCount, 4096));
        for (int i = 0; i < idCount; i++)
        {
            Skip(reader, 4);
            string id = DeSerializeString(reader);
            Debug.Log("String: " + id);
            ids.Add(id);
            Skip(reader, 4);
        }

        numLanguages = ReadLength(reader, "language count");
        Debug.Log("Number of languages = " + numLanguages);
        StringTranslations = new Dictionary<string, string>(StringComparer.Ordinal);
        Debug.Log("Deserializing translated strings");

        for (int l = 0; l < numLanguages; l++)
        {
            int nameLength = ReadLength(reader, "language name length");
            Skip(reader, 2L * nameLength);
            for (int j = 0; j < idCount; j++)
            {
                if (l == selectedLanguage)
                {
                    string text = DeSerializeString2(reader);
                    Debug.Log("Translated string: " + text);
                    // Add, not an indexer: the same ID twice is a damaged pack
                    StringTranslations.Add(ids[j], text);
                }
                else
                {
                    int units = ReadLength(reader, "text length");
                    Skip(reader, 2L * units);
                }
            }
            int extraCount = ReadLength(reader, "extra block count");
            for (int e = 0; e < extraCount; e++) Skip(reader, ReadLength(reader, "extra block length"));
        }
    }
}
