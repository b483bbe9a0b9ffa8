/*
 * Builds the solid between an outer and an inner polyline, centred in height on y = 0. Make lays
 * the bottom and top strips, then Wall runs once per line, and EndCap shuts the two ends of an
 * open band. They append to one Shape but share no vertices, so the edges between them stay hard.
 * Winding is left to Shape.Triangle, which takes it from the normals.
 */
namespace Trivo.Game.Level.Kinds.Geometry;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>
/// A flat band between two polylines in the (x, z) plane, given a thickness along Y: rings with holes
/// (nuts, key bows), open arcs (melon rind, wrench jaws). Both lines have the same number of points.
/// </summary>
public static class Band
{
    /// <param name="bulge">How far the outer wall swells at mid-height, so a nut cannot stand on its flats.</param>
    public static Shape Make(IReadOnlyList<Vector2> outer, IReadOnlyList<Vector2> inner, float height, Color color, bool closed, float bulge = 0f)
    {
        if (outer.Count != inner.Count) throw new ArgumentException("band edges need the same number of points");
        int n = outer.Count;
        var shape = new Shape();
        float h = height / 2;
        // Faces: the top and bottom strips.
        foreach (float side in new[] { -1f, 1f })
        {
            int start = shape.VertexCount;
            for (int i = 0; i < n; i++)
            {
                shape.Vertex(new Vector3(outer[i].X, side * h, outer[i].Y), new Vector3(0, side, 0), color);
                shape.Vertex(new Vector3(inner[i].X, side * h, inner[i].Y), new Vector3(0, side, 0), color);
            }
            int segs = closed ? n : n - 1;
            for (int i = 0; i < segs; i++)
            {
                // Point i owns two vertices, outer then inner. The modulo closes the ring: with n
                // = 4 the last segment joins offset 6 back to offset 0.
                int a = start + i * 2, b = start + ((i + 1) % n) * 2;
                shape.Quad(a, b, b + 1, a + 1);
            }
        }
        Wall(outer, inner, true, bulge);
        Wall(inner, outer, true, 0f);
        if (!closed)
        {
            // The hint runs from the neighbouring point to the end point, so the cap faces out of
            // the opening; an open band needs at least two points.
            EndCap(outer[0], inner[0], outer[0] - outer[1]);
            EndCap(outer[n - 1], inner[n - 1], outer[n - 1] - outer[n - 2]);
        }
        return shape;

        void Wall(IReadOnlyList<Vector2> line, IReadOnlyList<Vector2> other, bool awayFromOther, float swell)
        {
            int start = shape.VertexCount;
            for (int i = 0; i < n; i++)
            {
                // A closed line wraps round for its neighbours; an open one clamps, so its end
                // tangents come from a single segment.
                var prev = line[closed ? (i + n - 1) % n : Math.Max(i - 1, 0)];
                var next = line[closed ? (i + 1) % n : Math.Min(i + 1, n - 1)];
                var d = next - prev;
                var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
                // Of the two perpendiculars, keep the one pointing away from the paired point,
                // whichever way the line runs.
                if (Vector2.Dot(n2, line[i] - other[i]) < 0 == awayFromOther) n2 = -n2;
                var nn = new Vector3(n2.X, 0, n2.Y);
                // The wall leans out by swell over a height of h, so its normals tilt by that
                // ratio: swell 0.1 with h 0.5 gives 0.2.
                float tilt = swell > 0 ? swell / h : 0;
                var mid = new Vector3(line[i].X, 0, line[i].Y) + nn * swell;
                shape.Vertex(new Vector3(line[i].X, -h, line[i].Y), Vector3.Normalize(nn - Vector3.UnitY * tilt), color);
                shape.Vertex(mid, nn, color);
                shape.Vertex(new Vector3(line[i].X, h, line[i].Y), Vector3.Normalize(nn + Vector3.UnitY * tilt), color);
            }
            int segs = closed ? n : n - 1;
            for (int i = 0; i < segs; i++)
            {
                int a = start + i * 3, b = start + ((i + 1) % n) * 3;
                shape.Quad(a, b, b + 1, a + 1);
                shape.Quad(a + 1, b + 1, b + 2, a + 2);
            }
        }

        void EndCap(Vector2 o, Vector2 i, Vector2 outwardHint)
        {
            var nn = Vector3.Normalize(new Vector3(outwardHint.X, 0, outwardHint.Y));
            int a = shape.Vertex(new Vector3(o.X, -h, o.Y), nn, color);
            int b = shape.Vertex(new Vector3(i.X, -h, i.Y), nn, color);
            int c = shape.Vertex(new Vector3(i.X, h, i.Y), nn, color);
            int d = shape.Vertex(new Vector3(o.X, h, o.Y), nn, color);
            shape.Quad(a, b, c, d);
        }
    }
}
