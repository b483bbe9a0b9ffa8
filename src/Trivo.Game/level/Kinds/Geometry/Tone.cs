namespace Trivo.Game.Level.Kinds.Geometry;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>Colour helpers for painting regions: smooth steps, blends and a repeatable speckle.</summary>
public static class Tone
{
    public static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    public static Color Shade(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);

    /// <summary>A value in 0..1 fixed by the position: the same mesh always gets the same speckle.</summary>
    public static float Hash(Vector3 p)
    {
        uint h = (uint)(int)MathF.Round(p.X * 1000f) * 73856093u ^ (uint)(int)MathF.Round(p.Y * 1000f) * 19349663u ^ (uint)(int)MathF.Round(p.Z * 1000f) * 83492791u;
        h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Darkens or lightens a colour a little at random by position, for skins and crumbs.</summary>
    public static Color Speckle(Color c, Vector3 p, float amount) => Shade(c, 1 + (Hash(p) - 0.5f) * 2 * amount);
}
