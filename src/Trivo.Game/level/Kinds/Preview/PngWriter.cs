/*
 * Encodes an RGBA byte buffer as a PNG. The path overloads end in the stream overload, which
 * writes the signature and then the header, data and end chunks, an order the format demands.
 * Chunk frames each one with its length, type and checksum, and Crc does the checksum through a
 * table built once when the class is initialised.
 */
namespace Trivo.Game.Level.Kinds.Preview;

using System.Buffers.Binary;
using System.IO.Compression;
using Trivo.Engine.Rendering;

/// <summary>Writes RGBA pictures as PNG files (8 bits per channel, no interlacing, no row filters).</summary>
public static class PngWriter
{
    public static void Write(string path, TextureData texture) => Write(path, texture.Width, texture.Height, texture.Pixels);

    public static void Write(string path, int width, int height, byte[] rgba)
    {
        using var file = File.Create(path);
        Write(file, width, height, rgba);
    }

    public static void Write(Stream output, int width, int height, byte[] rgba)
    {
        // The check comes before the first byte goes out, so a wrong buffer leaves the stream
        // untouched.
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(output, "IHDR", header);
        using var packed = new MemoryStream();
        // Disposing the compressor at the end of this block flushes its last data into packed,
        // which must happen before ToArray reads it.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Each row starts with a filter byte, 0 for none, so a 2×2 picture packs 2 * (1 +
                // 8) = 18 bytes.
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        Chunk(output, "IDAT", packed.ToArray());
        Chunk(output, "IEND", []);
    }

    private static void Chunk(Stream output, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(body);
        // The checksum covers type and body but not the length; the first result feeds the second
        // call, and the inversion comes once, at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
