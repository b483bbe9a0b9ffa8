/*
 * Stores pixels row by row, four bytes each, in a supplied array that is kept without copying or
 * in a new zeroed one. SetPixel leaves Version alone, so call MarkChanged once after a batch of
 * writes.
 */
namespace Trivo.Engine.Rendering;

using Trivo.Engine.Core;

/// <summary>An RGBA8 picture made on the CPU (generated icons, rendered previews); uploaded by the backend on first use.</summary>
public sealed class TextureData
{
    public TextureData(int width, int height, byte[]? rgba = null, string name = "texture")
    {
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
        Name = name;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public object? GpuHandle { get; set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        // With Width 4, pixel (1, 2) starts at byte (2 * 4 + 1) * 4 = 36.
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }
}
