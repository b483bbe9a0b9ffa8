/*
 * Turns a closed outline into a solid in two stages: side rings that follow the bevel and the
 * wall, then two caps. The outline is first put into one orientation, on which the edge normals
 * and mitres depend. Every ring is the outline moved in along the mitres, and the cap outline uses
 * the full bevel inset so that it meets the outermost rings. Flat caps are triangulated; domed
 * ones are built from shrinking rings, after which the normals of the whole shape are rebuilt.
 */
namespace Trivo.Game.Level.Kinds.Geometry;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>
/// A 2D outline in the (x, z) plane extruded along Y and centred on it, with a rounded bevel on the top
/// and bottom edges. The walls are smooth around the outline unless <c>sharp</c> keeps each edge flat.
/// </summary>
public static class Extrude
{
    public static Shape Make(IReadOnlyList<Vector2> outline, float height, float bevel, Color color,
        int bevelSteps = 3, bool sharp = false, float dome = 0f, int domeRings = 3)
    {
        // Works on a copy, so the reversal below leaves the caller's outline alone.
        var pts = outline.ToList();
        if (Triangulator.SignedArea(pts) < 0) pts.Reverse();
        int n = pts.Count;
        // Past half the height the two bevels would overlap; at exactly half, the wall between
        // them has no height and its triangles are dropped.
        bevel = MathF.Min(bevel, height / 2);
        // Outward normals of the edges and the mitred vertex directions of a counter-clockwise outline.
        var edgeNormal = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // Neighbouring points must differ, and the first must not be repeated at the end: a
            // zero-length edge has no normal and would spread NaN.
            var d = pts[(i + 1) % n] - pts[i];
            edgeNormal[i] = Vector2.Normalize(new Vector2(d.Y, -d.X));
        }
        var miter = new Vector2[n];
        var smooth = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var a = edgeNormal[(i + n - 1) % n];
            var b = edgeNormal[i];
            var m = a + b;
            // On a spike that folds straight back the two normals cancel out, so one of them
            // stands in.
            m = m.LengthSquared() > 1e-8f ? Vector2.Normalize(m) : b;
            smooth[i] = m;
            // Dividing by the cosine moves both edges in by the full inset: a square corner has
            // 0.71, so its mitre is 1.41 long. The floor of 0.35 caps the length at about 2.86, so
            // very sharp corners do not shoot across the shape.
            float cos = MathF.Max(Vector2.Dot(m, b), 0.35f);
            miter[i] = m / cos;
        }

        var shape = new Shape();
        // Rings from the bottom cap edge, around the bevel, up the wall, to the top cap edge.
        var rings = new List<(float Inset, float Y, float Angle)>();
        if (bevel > 0)
        {
            // With height 1 and bevel 0.2 this goes from inset 0.2 at y = -0.5 to inset 0 at y =
            // -0.3, and the next loop from y = 0.3 to 0.5. The gap between the loops is the
            // straight wall. At least one bevel step is needed.
            for (int k = 0; k <= bevelSteps; k++)
            {
                float a = -MathF.PI / 2 + MathF.PI / 2 * k / bevelSteps;
                rings.Add((bevel * (1 - MathF.Cos(a)), -height / 2 + bevel + bevel * MathF.Sin(a), a));
            }
            for (int k = 0; k <= bevelSteps; k++)
            {
                float a = MathF.PI / 2 * k / bevelSteps;
                rings.Add((bevel * (1 - MathF.Cos(a)), height / 2 - bevel + bevel * MathF.Sin(a), a));
            }
        }
        else
        {
            rings.Add((0, -height / 2, 0));
            rings.Add((0, height / 2, 0));
        }

        int perRing = sharp ? n * 2 : n;
        int wallStart = shape.VertexCount;
        foreach (var (inset, y, angle) in rings)
        {
            for (int i = 0; i < n; i++)
            {
                var p2 = pts[i] - miter[i] * inset;
                var p = new Vector3(p2.X, y, p2.Y);
                if (sharp)
                {
                    // One vertex for the edge before this corner, one for the edge after it.
                    shape.Vertex(p, Lift(edgeNormal[(i + n - 1) % n], angle), color);
                    shape.Vertex(p, Lift(edgeNormal[i], angle), color);
                }
                else shape.Vertex(p, Lift(smooth[i], angle), color);
            }
        }
        for (int r = 0; r + 1 < rings.Count; r++)
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            int a, b;
            // Edge i runs from the second vertex of its own corner to the first of the next, both
            // carrying that edge's normal. With n = 4, edge 0 uses 1 and 2, and edge 3 uses 7 and
            // 0.
            if (sharp) { a = i * 2 + 1; b = j * 2; }
            else { a = i; b = j; }
            int r0 = wallStart + r * perRing, r1 = wallStart + (r + 1) * perRing;
            shape.Quad(r0 + a, r0 + b, r1 + b, r1 + a);
        }

        var capPoly = new List<Vector2>(n);
        for (int i = 0; i < n; i++) capPoly.Add(pts[i] - miter[i] * (bevel > 0 ? bevel : 0));
        if (dome > 0)
        {
            // Domed caps: rings shrinking towards the centre rise like a cushion (outlines must be star-shaped).
            var centre = Vector2.Zero;
            foreach (var p in capPoly) centre += p;
            // Rings shrink towards the mean of the points, and the final fan meets there, so it
            // has to see the whole outline.
            centre /= n;
            foreach (float side in new[] { -1f, 1f })
            {
                int start = shape.VertexCount;
                for (int k = 0; k < domeRings; k++)
                {
                    float s = 1 - (float)k / domeRings;
                    // The dome comes on top of the height. Three rings have scales 1, 2/3 and 1/3
                    // and rise by 0, 0.56 and 0.89 of the dome, with the centre vertex at its full
                    // value.
                    float y = side * (height / 2 + dome * (1 - s * s));
                    foreach (var p in capPoly)
                    {
                        var q = centre + (p - centre) * s;
                        shape.Vertex(new Vector3(q.X, y, q.Y), new Vector3(0, side, 0), color);
                    }
                }
                int top = shape.Vertex(new Vector3(centre.X, side * (height / 2 + dome), centre.Y), new Vector3(0, side, 0), color);
                for (int k = 0; k + 1 < domeRings; k++)
                for (int i = 0; i < n; i++)
                {
                    int j = (i + 1) % n;
                    int a = start + k * n;
                    shape.Quad(a + i, a + j, a + n + j, a + n + i);
                }
                int last = start + (domeRings - 1) * n;
                for (int i = 0; i < n; i++) shape.Triangle(last + i, last + (i + 1) % n, top);
            }
            // The vertical cap normals above only served to wind the triangles; the real ones come
            // from the finished faces.
            return shape.RebuildNormals();
        }
        var tris = Triangulator.Triangulate(capPoly);
        foreach (float side in new[] { -1f, 1f })
        {
            int start = shape.VertexCount;
            foreach (var p in capPoly) shape.Vertex(new Vector3(p.X, side * height / 2, p.Y), new Vector3(0, side, 0), color);
            // Both caps use the same index list, as Shape.Triangle flips the winding for the one
            // facing down.
            for (int t = 0; t < tris.Count; t += 3) shape.Triangle(start + tris[t], start + tris[t + 1], start + tris[t + 2]);
        }
        return shape;
    }

    /// <summary>
    /// Tilts a horizontal normal by the bevel angle: 0 leaves it level, 90 degrees turns it
    /// straight up, and a unit normal stays unit length.
    /// </summary>
    private static Vector3 Lift(Vector2 n, float angle) =>
        new(n.X * MathF.Cos(angle), MathF.Sin(angle), n.Y * MathF.Cos(angle));
}
