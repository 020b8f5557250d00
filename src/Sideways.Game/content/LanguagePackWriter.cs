using System.Buffers.Binary;
using System.Text;

namespace Sideways.Game;

/// <summary>
/// Writes a language pack that <see cref="LanguagePack"/> reads: the same layout, every number
/// big-endian, the fields the reader ignores filled with zeros and no extra blocks.
/// </summary>
public static class LanguagePackWriter
{
    /// <summary>One language section: its name and one text per string ID, in ID order.</summary>
    public sealed record Language(string name, IReadOnlyList<string> texts);

    public static void Write(Stream output, IReadOnlyList<string> ids, IReadOnlyList<Language> languages)
    {
        foreach (var language in languages)
            if (language.texts.Count != ids.Count)
                throw new ArgumentException($"language \"{language.name}\" has {language.texts.Count} texts for {ids.Count} IDs");

        using var writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        WriteInt(writer, ids.Count);
        foreach (var id in ids)
        {
            WriteInt(writer, 0);
            byte[] bytes = Encoding.UTF8.GetBytes(id);
            WriteInt(writer, bytes.Length);
            writer.Write(bytes);
            WriteInt(writer, 0);
        }
        WriteInt(writer, languages.Count);
        foreach (var language in languages)
        {
            WriteUnits(writer, language.name);
            foreach (var text in language.texts) WriteUnits(writer, text);
            WriteInt(writer, 0);
        }
    }

    static void WriteInt(BinaryWriter writer, int value) => writer.Write(BinaryPrimitives.ReverseEndianness(value));

    static void WriteUnits(BinaryWriter writer, string text)
    {
        WriteInt(writer, text.Length);
        foreach (char c in text) writer.Write(BinaryPrimitives.ReverseEndianness((ushort)c));
    }
}
