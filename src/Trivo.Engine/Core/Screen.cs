namespace Trivo.Engine.Core;

using System.Numerics;

/// <summary>Window metrics in pixels. Y grows downwards, as on the screen.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 482;
    public int Height { get; set; } = 855;
    public float Dpi { get; set; } = 160f;
    /// <summary>Usable area of the screen; the whole window on the desktop.</summary>
    public RectF? SafeAreaOverride { get; set; }
    public RectF SafeArea => SafeAreaOverride ?? new RectF(0, 0, Width, Height);
    public Vector2 Size => new(Width, Height);
}
