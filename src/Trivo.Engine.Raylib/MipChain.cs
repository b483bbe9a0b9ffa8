namespace Trivo.Engine.Raylib;

using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>
/// A texture's mipmap levels made on the CPU, laid out one after the other as the texture upload takes
/// them: the very texels the GL's own mipmap generation gives under Mesa, without the GL compiling a
/// blit shader for every kind of texture on the main thread (70 ms and more under a software GL). Each
/// level (half the size, rounded down) samples the one above bilinearly at its texel centres, with the
/// weights in 256ths: for sides that halve exactly that is the rounded average of 2 × 2 texels, for an
/// odd side the neighbours weigh in by how close they are.
/// </summary>
internal static class MipChain
{
    /// <summary>1 + log2 of the longer side: the levels down to 1 × 1.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>Bytes of the whole chain: level 0 and every smaller level down to 1 × 1.</summary>
    public static int ChainBytes(int width, int height, int channels)
    {
        int total = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
            if (w == 1 && h == 1) return total;
        }
    }

    /// <summary>
    /// Fills <paramref name="chain"/> (<see cref="ChainBytes"/> long) with <paramref name="pixels"/> (level 0,
    /// <paramref name="channels"/> bytes a texel) followed by every smaller level down to 1 × 1.
    /// </summary>
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, int channels, Span<byte> chain)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("a texture has at least one texel");
        if (pixels.Length != width * height * channels) throw new ArgumentException("pixel buffer size does not match");
        if (chain.Length != ChainBytes(width, height, channels)) throw new ArgumentException("chain buffer size does not match");
        pixels.CopyTo(chain);
        int src = 0, dst = width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(chain.Slice(src, w * h * channels), w, h, chain.Slice(dst, nw * nh * channels), nw, nh, channels);
            src = dst;
            dst += nw * nh * channels;
            (w, h) = (nw, nh);
        }
    }

    /// <summary>
    /// The chain of <paramref name="pixels"/> in native memory (free it with <c>NativeMemory.Free</c>): an
    /// atlas's is megabytes, which on the managed heap would bring on a full collection.
    /// </summary>
    public static unsafe byte* BuildNative(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        int bytes = ChainBytes(width, height, channels);
        byte* chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        try { Build(pixels, width, height, channels, new Span<byte>(chain, bytes)); }
        catch
        {
            NativeMemory.Free(chain);
            throw;
        }
        return chain;
    }

    /// <summary>Uploads <paramref name="pixels"/> with its mipmaps as a new texture (main thread) and returns its id.</summary>
    public static unsafe uint Upload(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format, int channels)
    {
        byte* chain = BuildNative(pixels, width, height, channels);
        try { return Rlgl.LoadTexture(chain, width, height, format, LevelCount(width, height)); }
        finally { NativeMemory.Free(chain); }
    }

    private static void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int nw, int nh, int channels)
    {
        Span<(int First, int Second, int Weight)> columns = nw <= 1024 ? stackalloc (int, int, int)[nw] : new (int, int, int)[nw];
        for (int x = 0; x < nw; x++) columns[x] = Taps(x, w, nw);
        for (int y = 0; y < nh; y++)
        {
            var (top, bottom, wy) = Taps(y, h, nh);
            int topRow = top * w * channels, bottomRow = bottom * w * channels;
            for (int x = 0; x < nw; x++)
            {
                var (left, right, wx) = columns[x];
                int l = left * channels, r = right * channels, o = (y * nw + x) * channels;
                for (int c = 0; c < channels; c++)
                {
                    int upper = Lerp(from[topRow + l + c], from[topRow + r + c], wx);
                    int lower = Lerp(from[bottomRow + l + c], from[bottomRow + r + c], wx);
                    to[o + c] = (byte)Lerp(upper, lower, wy);
                }
            }
        }
    }

    /// <summary>The two texels of the level above that texel <paramref name="i"/> of the smaller level lies between, and the second's weight in 256ths.</summary>
    private static (int First, int Second, int Weight) Taps(int i, int size, int newSize)
    {
        double at = (i + 0.5) * size / newSize - 0.5;
        int first = (int)Math.Floor(at);
        int weight = Math.Min(256, (int)((at - first) * 256 + 0.5));
        return (Math.Clamp(first, 0, size - 1), Math.Clamp(first + 1, 0, size - 1), weight);
    }

    private static int Lerp(int a, int b, int weight) => (a * (256 - weight) + b * weight + 128) >> 8;
}
