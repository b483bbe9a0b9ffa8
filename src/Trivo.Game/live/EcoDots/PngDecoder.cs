/*
 * Turns PNG bytes into a four-channel texture. Decode wraps DecodeOrThrow and maps the exceptions
 * of damaged data to null. DecodeOrThrow walks the chunks, collects the compressed data, inflates
 * it, then undoes the row filters and widens each pixel to RGBA.
 */
namespace Trivo.Game.Live.EcoDots;

using System.Buffers.Binary;
using System.IO.Compression;
using Trivo.Engine.Rendering;

/// <summary>
/// Reads the PNG pictures the certificate service sends: 8-bit grey, grey with alpha, RGB or RGBA,
/// not interlaced. Anything else, or a damaged file, gives null.
/// </summary>
public static class PngDecoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>
    /// Bounds the buffers as well: at 4096 by 4096 the pixels take 67,108,864 bytes, well within an
    /// int.
    /// </summary>
    public const int MaxSide = 4096;

    public static TextureData? Decode(byte[] png, string name)
    {
        try
        {
            // Damaged input may surface as an exception: a header chunk that is too short fails on
            // span access, and a corrupt stream throws InvalidDataException.
            return DecodeOrThrow(png, name);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    private static TextureData? DecodeOrThrow(byte[] png, string name)
    {
        // 33 bytes are the 8 of the signature plus a whole header chunk, 12 of framing and 13 of
        // data.
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int width = 0, height = 0, channels = 0;
        // A picture may split its data over several IDAT chunks that form one zlib stream, so they
        // are joined before inflating.
        using var idat = new MemoryStream();
        for (int pos = 8; pos + 12 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            if (length < 0 || pos + 12 + length > png.Length) return null;
            var type = png.AsSpan(pos + 4, 4);
            var data = png.AsSpan(pos + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                if (depth != 8 || interlace != 0 || channels == 0 || width < 1 || height < 1 || width > MaxSide || height > MaxSide) return null;
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + length;
        }
        if (channels == 0) return null;
        int stride = width * channels;
        // Each row starts with one filter byte: an RGB picture 2 pixels wide has a stride of 6 and
        // takes 7 bytes per row here.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // Read may return fewer bytes than asked for, hence the loop; 0 before the buffer
                // is full means the data ended early.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) return null;
                read += n;
            }
        }
        var pixels = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row; the two buffers
        // swap after each row.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            for (int x = 0; x < stride; x++)
            {
                // The already decoded bytes to the left, above and above left, one whole pixel
                // back, with 0 beyond the left edge.
                int a = x >= channels ? line[x - channels] : 0;
                int b = prev[x];
                int c = x >= channels ? prev[x - channels] : 0;
                int v = raw[row + 1 + x];
                // The cast wraps modulo 256, as the filters require: 200 + 100 becomes 44.
                line[x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + ((a + b) >> 1),
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown PNG filter"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, i = x * channels;
                (byte r, byte g, byte bl, byte al) = channels switch
                {
                    1 => (line[i], line[i], line[i], (byte)255),
                    2 => (line[i], line[i], line[i], line[i + 1]),
                    3 => (line[i], line[i + 1], line[i + 2], (byte)255),
                    _ => (line[i], line[i + 1], line[i + 2], line[i + 3]),
                };
                pixels[o] = r; pixels[o + 1] = g; pixels[o + 2] = bl; pixels[o + 3] = al;
            }
            (prev, line) = (line, prev);
        }
        return new TextureData(width, height, pixels, name);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, preferring a, then b, on a tie: for 10, 20 and
        // 15 the estimate is 15, so c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
