/*
 * An immutable colour whose operations return new values; channels may leave 0..1 and are clamped
 * only when R8 to A8 convert them to bytes.
 */
namespace Trivo.Engine.Core;
/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        // Each digit pair is one channel: "#FF8000" gives 1, 128/255, 0 and alpha 1; fewer than
        // six digits throws.
        var s = hex.TrimStart('#');
        byte C(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return new Color(C(0) / 255f, C(2) / 255f, C(4) / 255f, s.Length >= 8 ? C(6) / 255f : 1f);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Color Multiply(Color o) => new(R * o.R, G * o.G, B * o.B, A * o.A);
    /// <summary>
    /// Adding 0.5 makes the truncating cast round: 0.5 gives 128.
    /// </summary>
    public byte R8 => (byte)Math.Clamp(R * 255f + 0.5f, 0, 255);
    public byte G8 => (byte)Math.Clamp(G * 255f + 0.5f, 0, 255);
    public byte B8 => (byte)Math.Clamp(B * 255f + 0.5f, 0, 255);
    public byte A8 => (byte)Math.Clamp(A * 255f + 0.5f, 0, 255);
}
