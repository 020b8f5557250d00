/*
 * Encodes a tiny stereo clip and checks the WAV bytes: header fields at their fixed offsets first,
 * then the samples that follow.
 */
using System.Buffers.Binary;
using System.Text;
using Sideways.Engine.Synth;

namespace Sideways.Engine.Tests.audio.synth;

public class WavWriterTests
{
    [Fact]
    public void EncodesSixteenBitPcmWithAStandardHeader()
    {
        var clip = AudioClip.Create("w", new[] { 0f, 0.5f, -1f, 2f, -0.25f, 1f }, 2, 22050);
        var bytes = WavWriter.Encode(clip);

        // 44 bytes of header, then six samples of two bytes.
        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: 56 - 8 = 48.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: rate × 2 channels × 2 bytes.
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));

        var samples = new short[6];
        for (int i = 0; i < 6; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        // Samples are clamped to ±1, scaled by 32767 and rounded: 0.5 gives 16383.5, stored as
        // 16384, and 2 is stored as 32767. The scale is the same on both sides, so -1 gives
        // -32767.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, -8192, 32767 }, samples);
    }
}
