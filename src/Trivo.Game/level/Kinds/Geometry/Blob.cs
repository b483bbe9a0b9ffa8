/*
 * Generates closed rounded bodies. Sphere and Ellipsoid are Super with both exponents at 2; Super
 * walks a grid of latitude rings and longitude columns and joins it with quads. Torus instead
 * hands a circular profile to Lathe.
 */
namespace Trivo.Game.Level.Kinds.Geometry;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>Ellipsoids and superellipsoids (pillowy boxes, candies) with smooth normals from the implicit surface.</summary>
public static class Blob
{
    public static Shape Sphere(float radius, Color color, int segments = 16, int rings = 10) =>
        Super(new Vector3(radius), 2f, 2f, color, segments, rings);

    public static Shape Ellipsoid(Vector3 radii, Color color, int segments = 16, int rings = 10) =>
        Super(radii, 2f, 2f, color, segments, rings);

    /// <summary>Exponent 2 is round; larger values square the shape off (vertical and around the Y axis).</summary>
    public static Shape Super(Vector3 radii, float vertical, float around, Color color, int segments = 16, int rings = 10)
    {
        var shape = new Shape();
        // Exponent 2 gives a power of 1, a plain ellipsoid. Exponent 4 gives 0.5, which lifts a
        // cosine of 0.71 to 0.84 and so pushes the surface out towards the corners.
        float ev = 2f / vertical, eh = 2f / around;
        for (int r = 0; r <= rings; r++)
        {
            float v = -MathF.PI / 2 + MathF.PI * r / rings;
            float cv = MathF.Cos(v), sv = MathF.Sin(v);
            for (int s = 0; s <= segments; s++)
            {
                float u = MathF.Tau * s / segments;
                float cu = MathF.Cos(u), su = MathF.Sin(u);
                var p = new Vector3(Pow(cv, ev) * Pow(cu, eh), Pow(sv, ev), Pow(cv, ev) * Pow(su, eh)) * radii;
                var n = new Vector3(Pow(cv, 2 - ev) * Pow(cu, 2 - eh) / radii.X, Pow(sv, 2 - ev) / radii.Y,
                                    Pow(cv, 2 - ev) * Pow(su, 2 - eh) / radii.Z);
                // The horizontal part of the normal is unreliable at the poles, so they get
                // straight down or up, as does a normal too short to use.
                if (n.LengthSquared() < 1e-12f || r == 0 || r == rings) n = new Vector3(0, r * 2 < rings ? -1 : 1, 0);
                shape.Vertex(p, n, color);
            }
        }
        // The last column repeats the first at a full turn, hence one more vertex than segments.
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            int a = r * stride + s;
            shape.Quad(a, a + 1, a + stride + 1, a + stride);
        }
        return shape;
    }

    /// <summary>A torus around the Y axis.</summary>
    public static Shape Torus(float major, float minor, Color color, int segments = 24, int sides = 12,
        Func<float, float, Color>? paint = null)
    {
        // Starting at -180 degrees puts the profile's two ends on the hole side and traces it
        // down, out and up, the direction Lathe needs to face outwards.
        var profile = LatheProfile.Sample(sides, t => new Vector2(major, 0) + minor * new Vector2(MathF.Cos(t * MathF.Tau - MathF.PI), MathF.Sin(t * MathF.Tau - MathF.PI)));
        return Lathe.Make(profile, segments, color, paint: paint);
    }

    /// <summary>
    /// Keeps the sign apart, because a negative base with a fractional exponent would give NaN.
    /// </summary>
    private static float Pow(float x, float p) => MathF.Sign(x) * MathF.Pow(MathF.Abs(x), p);
}
