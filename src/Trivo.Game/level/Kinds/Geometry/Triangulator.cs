/*
 * Cuts a simple outline into triangles by removing one convex, empty corner at a time until three
 * vertices remain. Triangulate works on a list of indices ordered counter-clockwise, which is what
 * both the corner test and InTriangle rely on.
 */
namespace Trivo.Game.Level.Kinds.Geometry;

using System.Numerics;

/// <summary>Ear clipping for simple 2D polygons (no holes), enough for the outlines the kinds extrude.</summary>
public static class Triangulator
{
    /// <summary>Triangles as index triples into <paramref name="polygon"/>; either winding is accepted.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> polygon)
    {
        var result = new List<int>();
        int n = polygon.Count;
        if (n < 3) return result;
        var idx = Enumerable.Range(0, n).ToList();
        // Reversing the indices rather than the points leaves the caller's outline untouched and
        // makes the triangles counter-clockwise for either input winding.
        if (SignedArea(polygon) < 0) idx.Reverse();
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = polygon[ia], b = polygon[ib], c = polygon[ic];
                // Reflex corners give a negative cross product, straight or repeated points give
                // about zero; neither can be cut off.
                if (Cross(b - a, c - b) <= 1e-9f) continue;
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(polygon[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // numerically stuck: fan the rest rather than lose the cap
        }
        // Normally three indices are left and this adds the last triangle.
        for (int i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
        return result;
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise: the unit square gives (0 + 1 + 1 + 0) / 2 = 1.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++) a += Cross(p[i], p[(i + 1) % p.Count]);
        return a / 2;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Points on an edge count as inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
