/*
 * Builds meshes by appending to three parallel vertex lists and one index list, which Build copies
 * into arrays. Shape helpers go through AddVertex and AddTriangle and return the builder, so calls
 * chain into one mesh. Each shape numbers its triangles from the vertex count it starts at.
 * Nothing empties the lists, so a later Build also contains the earlier shapes.
 */
namespace Trivo.Engine.Rendering;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>
/// Collects vertices and triangles, then makes a <see cref="MeshData"/>. The shape helpers cover the
/// primitives the play field needs (boxes, rounded slabs, spheres, cylinders); item kinds compose them.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    /// <summary>
    /// Adds one entry to each vertex list, which keeps them equally long as MeshData requires, and
    /// returns the new index.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        // The last accepted vertex gets index 65534, so returned indices fit in a ushort.
        if (_positions.Count >= ushort.MaxValue) throw new InvalidOperationException("mesh too large for 16-bit indices");
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>
    /// Expects indices returned by AddVertex, whose limit makes the narrowing casts lossless.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>
    /// Corners run counter-clockwise seen from the front. The four vertices are new for each quad,
    /// so adjoining faces keep separate normals and a hard edge.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        // The normal comes from a, b and c alone: d must lie in their plane, and the three must
        // not be collinear, as a zero cross product cannot be normalised. For edges (2,0,0) and
        // (2,2,0) the cross product is (0,0,4), giving +Z.
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i0 = AddVertex(a, n, color), i1 = AddVertex(b, n, color), i2 = AddVertex(c, n, color), i3 = AddVertex(d, n, color);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>An axis-aligned box centred on <paramref name="center"/>, flat-shaded, counter-clockwise outside.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        // Maps corner signs of -1 or 1 to a point on the box, so the corner order below decides
        // which way each face points.
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);     // +Z
        AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color); // -Z
        AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);     // +X
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color); // -X
        AddQuad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color);     // +Y
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color); // -Y
        return this;
    }

    /// <summary>
    /// A superellipsoid: exponent 2 is an ellipsoid, larger values square it off into a rounded box.
    /// Smooth normals come from the implicit surface's gradient.
    /// </summary>
    public MeshBuilder Superellipsoid(Vector3 center, Vector3 radii, float exponent, Color color, int segments = 16, int rings = 12)
    {
        // Exponent 2 gives e = 1, plain sine and cosine. Exponent 4 gives e = 0.5: at 45 degrees
        // on the equator 0.707 becomes 0.841, pushing the point towards the corner.
        float e = 2f / exponent;
        int start = VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            // Latitude runs from the bottom pole to the top one, so ring 0 is the lowest.
            float v = -MathF.PI / 2 + MathF.PI * r / rings;
            float cv = MathF.Cos(v), sv = MathF.Sin(v);
            // The inclusive bound repeats the first column at the seam, so the index arithmetic
            // needs no wrap-around.
            for (int s = 0; s <= segments; s++)
            {
                float u = -MathF.PI + 2 * MathF.PI * s / segments;
                float cu = MathF.Cos(u), su = MathF.Sin(u);
                var p = new Vector3(SignPow(cv, e) * SignPow(cu, e), SignPow(sv, e), SignPow(cv, e) * SignPow(su, e));
                var n = new Vector3(SignPow(cv, 2 - e) * SignPow(cu, 2 - e) / radii.X,
                                    SignPow(sv, 2 - e) / radii.Y,
                                    SignPow(cv, 2 - e) * SignPow(su, 2 - e) / radii.Z);
                // A gradient too short to normalise falls back to straight down in the first ring
                // and straight up in the others.
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : (r == 0 ? -Vector3.UnitY : Vector3.UnitY);
                AddVertex(center + p * radii, n, color);
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            // a and b are neighbours in one ring, c and d lie above them. With 16 segments the
            // stride is 17, so ring 1, segment 2 starts at start + 19. The order a, c, b faces
            // outward.
            int a = start + r * stride + s, b = a + 1, c = a + stride, d = c + 1;
            AddTriangle(a, c, b);
            AddTriangle(b, c, d);
        }
        return this;
    }

    public MeshBuilder Sphere(Vector3 center, float radius, Color color, int segments = 16, int rings = 12) =>
        Superellipsoid(center, new Vector3(radius), 2f, color, segments, rings);

    /// <summary>An upright capped cylinder (Y axis) with smooth sides and flat caps.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, Color color, int segments = 20)
    {
        float y0 = center.Y - height / 2, y1 = center.Y + height / 2;
        // Side vertices come in pairs, bottom at even offsets and top at odd ones; the last pair
        // repeats the first position to close the seam.
        int side = VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            AddVertex(new Vector3(center.X, y0, center.Z) + n * radius, n, color);
            AddVertex(new Vector3(center.X, y1, center.Z) + n * radius, n, color);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = side + s * 2;
            AddTriangle(a, a + 1, a + 2);
            AddTriangle(a + 2, a + 1, a + 3);
        }
        // Caps add their own rim vertices, because the side's normals point outward and sharing
        // them would round the edge.
        Cap(y1, Vector3.UnitY);
        Cap(y0, -Vector3.UnitY);
        return this;

        void Cap(float y, Vector3 normal)
        {
            int c = AddVertex(new Vector3(center.X, y, center.Z), normal, color);
            for (int s = 0; s <= segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                AddVertex(new Vector3(center.X + MathF.Cos(a) * radius, y, center.Z + MathF.Sin(a) * radius), normal, color);
            }
            for (int s = 0; s < segments; s++)
            {
                // Angles grow from +X towards +Z, which is clockwise seen from above, so the upper
                // cap swaps its rim vertices to face up.
                if (normal.Y > 0) AddTriangle(c, c + s + 2, c + s + 1);
                else AddTriangle(c, c + s + 1, c + s + 2);
            }
        }
    }

    /// <summary>
    /// ToArray copies the lists, so adding more shapes later leaves a built mesh unchanged.
    /// </summary>
    public MeshData Build(string name = "mesh") =>
        new(_positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray(), name);

    /// <summary>
    /// Raises the magnitude and restores the sign, since a fractional power of a negative number is
    /// NaN: x = -0.25 with p = 0.5 gives -0.5.
    /// </summary>
    private static float SignPow(float x, float p) => MathF.Sign(x) * MathF.Pow(MathF.Abs(x), p);
}
