/*
 * Encodes four samples and reads the header back field by field at its fixed little-endian
 * offsets, then the samples themselves.
 */
namespace Trivo.Tests.Backend;

using System.Buffers.Binary;
using Trivo.Engine.Raylib;

public class WavFileTests
{
    [Fact]
    public void EncodesMono16BitPcmWithConsistentSizes()
    {
        // Both extremes and a small negative value expose clipping, sign or byte-order errors.
        // Four samples of two bytes make the 8 data bytes expected below.
        short[] samples = [0, short.MaxValue, short.MinValue, -2];
        var b = WavFile.Encode(samples, 22050).AsSpan();

        Assert.Equal(WavFile.HeaderSize + 8, b.Length);
        Assert.True(b[..4].SequenceEqual("RIFF"u8));
        // The RIFF size leaves out the tag and the size field itself, hence the 8 bytes less than
        // the whole.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.True(b[8..16].SequenceEqual("WAVEfmt "u8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));     // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));     // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b[28..])); // bytes per second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.True(b[36..40].SequenceEqual("data"u8));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(b[(WavFile.HeaderSize + 2 * i)..]));
    }
}
