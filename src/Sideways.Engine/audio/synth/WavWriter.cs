using System.Buffers.Binary;

namespace Sideways.Engine.Synth;

/// <summary>Writes clips as 16-bit PCM WAV files (for checking renders with outside tools).</summary>
public static class WavWriter
{
    const int HeaderBytes = 44;

    /// <summary>The whole file in memory: the 44-byte header and the samples, clamped to full scale.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        int values = clip.samples * clip.channels;
        var bytes = new byte[HeaderBytes + values * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], values * 2);
        var data = clip.data;
        for (int i = 0; i < values; i++)
        {
            float v = Math.Clamp(data[i], -1f, 1f);
            short s = (short)MathF.Round(v * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + 2 * i)..], s);
        }
        return bytes;
    }

    /// <summary>Writes the file; false (and an error in the log) if it could not be written.</summary>
    public static bool Write(string path, AudioClip clip)
    {
        try
        {
            File.WriteAllBytes(path, Encode(clip));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Could not write WAV '{path}': {e.Message}");
            return false;
        }
    }
}
