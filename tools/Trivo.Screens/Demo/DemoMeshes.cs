/*
 * Builds vertex, normal, colour and index lists for two kinds of solid centred on the origin and
 * packs them into MeshData. Both shapes place their vertices first and then pass triangles to
 * AddFacing, which fixes the winding from an outward direction, so the loops need not care about
 * corner order. Indices are ushort, so a mesh must stay within 65,536 vertices.
 */
namespace Trivo.Screens.Demo;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>Quick shapes for the backend demo (the game has its own item generators).</summary>
internal static class DemoMeshes
{
    /// <summary>A superellipsoid: e = 1 is a sphere, small e a rounded box. Two-tone: <paramref name="top"/> above <paramref name="split"/>.</summary>
    public static MeshData Superellipsoid(int rings, int segments, float e1, float e2, Vector3 scale, Color bottom, Color top, float split = 2f)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<Color>();
        for (int i = 0; i <= rings; i++)
        {
            // Latitude, from the bottom pole to the top one.
            float v = -MathF.PI / 2 + MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                // The last column repeats the angle of the first, so each ring has segments + 1
                // vertices.
                float u = -MathF.PI + 2 * MathF.PI * j / segments;
                var p = new Vector3(C(v, e1) * C(u, e2), S(v, e1), C(v, e1) * S(u, e2)) * scale;
                // The normal of a superellipsoid uses the exponents 2 - e and divides by the scale
                // where the position multiplies.
                var n = new Vector3(C(v, 2 - e1) * C(u, 2 - e2), S(v, 2 - e1), C(v, 2 - e1) * S(u, 2 - e2)) / scale;
                pos.Add(p);
                nrm.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : new Vector3(0, MathF.Sign(p.Y), 0));
                // The height is normalised to -1..1, so the default split of 2 leaves the whole
                // shape in the bottom colour.
                col.Add(p.Y / scale.Y > split ? top : bottom);
            }
        }
        var idx = new List<ushort>();
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                // With 14 segments a row is 15 long, so i = 1, j = 2 gives corners 17, 18, 32 and
                // 33.
                int a = i * row + j, b = a + 1, c = a + row, d = c + 1;
                AddOutward(idx, pos, a, c, b);
                AddOutward(idx, pos, b, c, d);
            }
        return new MeshData(pos.ToArray(), nrm.ToArray(), col.ToArray(), idx.ToArray(), "demo-superellipsoid");
    }

    /// <summary>
    /// The half extents are measured from the centre. Faces don't share vertices, so each keeps its
    /// own flat normal: 24 vertices in all.
    /// </summary>
    public static MeshData Box(Vector3 half, Color color)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<ushort>();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The tangent must not be parallel to the normal, or the cross product below would be
            // zero.
            var t = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var b = Vector3.Cross(n, t);
            int start = pos.Count;
            foreach (var (s, r) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                pos.Add((n + t * s + b * r) * half);
                nrm.Add(n);
            }
            AddFacing(idx, pos, n, start, start + 1, start + 2);
            AddFacing(idx, pos, n, start, start + 2, start + 3);
        }
        var cols = Enumerable.Repeat(color, pos.Count).ToArray();
        return new MeshData(pos.ToArray(), nrm.ToArray(), cols, idx.ToArray(), "demo-box");
    }

    /// <summary>
    /// Takes the triangle's centroid as the outward direction, which works because the shape
    /// surrounds the origin.
    /// </summary>
    private static void AddOutward(List<ushort> idx, List<Vector3> pos, int a, int b, int c)
    {
        var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (face.LengthSquared() < 1e-14f) return; // collapsed at the poles
        AddFacing(idx, pos, (pos[a] + pos[b] + pos[c]) / 3f, a, b, c);
    }

    // Counter-clockwise seen from outside, the way the renderer culls.
    private static void AddFacing(List<ushort> idx, List<Vector3> pos, Vector3 outward, int a, int b, int c)
    {
        var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        // Swapping two corners reverses the winding.
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
    }

    /// <summary>
    /// Signed power: the sign is taken out first because a negative base with a fractional exponent
    /// gives NaN. A cosine of -0.5 with m = 2 becomes -0.25.
    /// </summary>
    private static float C(float w, float m) => MathF.Sign(MathF.Cos(w)) * MathF.Pow(MathF.Abs(MathF.Cos(w)), m);
    private static float S(float w, float m) => MathF.Sign(MathF.Sin(w)) * MathF.Pow(MathF.Abs(MathF.Sin(w)), m);
}
