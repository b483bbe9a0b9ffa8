namespace Trivo.Engine.Raylib;

using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>
/// A texture's mipmap levels made on the CPU, laid out one after the other as the texture upload takes
/// them. Each level averages 2 × 2 texels of the one above, the row pairs first and then the two rows,
/// each rounded half up: the very texels the GL's own mipmap generation gives under Mesa, without the
/// GL compiling a blit shader for every texture format on the main thread (70 ms and more under a
/// software GL). Only for power-of-two sizes, where every level halves exactly.
/// </summary>
internal static class MipChain
{
    public static bool Fits(int width, int height) => width > 0 && height > 0 && IsPowerOfTwo(width) && IsPowerOfTwo(height);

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
        if (!Fits(width, height)) throw new ArgumentException("mipmaps are made here only for power-of-two sizes");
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
        int rowBytes = w * channels;
        for (int y = 0; y < nh; y++)
        {
            // A side already down to one texel pairs that texel with itself.
            int top = Math.Min(2 * y, h - 1) * rowBytes, bottom = Math.Min(2 * y + 1, h - 1) * rowBytes;
            for (int x = 0; x < nw; x++)
            {
                int left = Math.Min(2 * x, w - 1) * channels, right = Math.Min(2 * x + 1, w - 1) * channels;
                int o = (y * nw + x) * channels;
                for (int c = 0; c < channels; c++)
                {
                    int upper = (from[top + left + c] + from[top + right + c] + 1) >> 1;
                    int lower = (from[bottom + left + c] + from[bottom + right + c] + 1) >> 1;
                    to[o + c] = (byte)((upper + lower + 1) >> 1);
                }
            }
        }
    }

    private static bool IsPowerOfTwo(int n) => (n & (n - 1)) == 0;
}
