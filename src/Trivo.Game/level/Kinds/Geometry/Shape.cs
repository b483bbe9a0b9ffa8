namespace Trivo.Game.Level.Kinds.Geometry;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>
/// A mesh under construction for an item kind. Parts are made in their own frame by the generators,
/// moved into place and merged. Triangles are wound from their normals, so generators never have to
/// get the winding right by hand, and slivers of zero area are dropped.
/// </summary>
public sealed class Shape
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;
    public IReadOnlyList<Vector3> Positions => _positions;

    public int Vertex(Vector3 position, Vector3 normal, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle facing the way its vertex normals point; a degenerate one is skipped.</summary>
    public void Triangle(int a, int b, int c)
    {
        var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (cross.LengthSquared() < 1e-14f) return;
        var n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(cross, n) < 0) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Shape Add(Shape other)
    {
        int offset = _positions.Count;
        _positions.AddRange(other._positions);
        _normals.AddRange(other._normals);
        _colors.AddRange(other._colors);
        foreach (var i in other._indices) _indices.Add(i + offset);
        return this;
    }

    public Shape Add(Shape other, Matrix4x4 transform) => Add(other.Transform(transform));

    /// <summary>Moves every vertex; normals follow the inverse transpose so squashed parts stay lit right.</summary>
    public Shape Transform(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (int i = 0; i < _positions.Count; i++)
        {
            _positions[i] = Vector3.Transform(_positions[i], m);
            var n = Vector3.TransformNormal(_normals[i], nm);
            _normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : _normals[i];
        }
        if (m.GetDeterminant() < 0)
            for (int t = 0; t < _indices.Count; t += 3) (_indices[t + 1], _indices[t + 2]) = (_indices[t + 2], _indices[t + 1]);
        return this;
    }

    public Shape Move(float x, float y, float z) => Transform(Matrix4x4.CreateTranslation(x, y, z));
    public Shape Move(Vector3 v) => Transform(Matrix4x4.CreateTranslation(v));
    public Shape Resize(float s) => Transform(Matrix4x4.CreateScale(s));
    public Shape Resize(float x, float y, float z) => Transform(Matrix4x4.CreateScale(x, y, z));
    public Shape TurnX(float degrees) => Transform(Matrix4x4.CreateRotationX(degrees * MathF.PI / 180f));
    public Shape TurnY(float degrees) => Transform(Matrix4x4.CreateRotationY(degrees * MathF.PI / 180f));
    public Shape TurnZ(float degrees) => Transform(Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f));

    /// <summary>Bends every vertex through <paramref name="warp"/>; normals are rebuilt from the faces afterwards.</summary>
    public Shape Warp(Func<Vector3, Vector3> warp)
    {
        for (int i = 0; i < _positions.Count; i++) _positions[i] = warp(_positions[i]);
        return RebuildNormals();
    }

    /// <summary>Recomputes smooth normals from the faces, joining vertices that share a position (seams).</summary>
    public Shape RebuildNormals()
    {
        var sum = new Vector3[_positions.Count];
        for (int t = 0; t < _indices.Count; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            sum[a] += n; sum[b] += n; sum[c] += n;
        }
        var byPosition = new Dictionary<(int, int, int), Vector3>();
        for (int i = 0; i < sum.Length; i++)
        {
            var k = Key(_positions[i]);
            byPosition[k] = byPosition.GetValueOrDefault(k) + sum[i];
        }
        for (int i = 0; i < sum.Length; i++)
        {
            var own = sum[i];
            var shared = byPosition[Key(_positions[i])];
            // A seam vertex takes its neighbours' faces only when they bend the same way (no hard edges smoothed over).
            var n = own.LengthSquared() > 0 && Vector3.Dot(Vector3.Normalize(own), Vector3.Normalize(shared)) > 0.6f ? shared : own;
            if (n.LengthSquared() > 1e-20f) _normals[i] = Vector3.Normalize(n);
        }
        return this;
    }

    private static (int, int, int) Key(Vector3 p) =>
        ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));

    /// <summary>Recolours vertices: the painter sees position, normal and the current colour.</summary>
    public Shape Paint(Func<Vector3, Vector3, Color, Color> painter)
    {
        for (int i = 0; i < _colors.Count; i++) _colors[i] = painter(_positions[i], _normals[i], _colors[i]);
        return this;
    }

    public Shape Paint(Color color) => Paint((_, _, _) => color);

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return _positions.Count == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    public MeshData ToMesh(string name)
    {
        if (_positions.Count > ushort.MaxValue) throw new InvalidOperationException($"{name}: too many vertices for 16-bit indices");
        var indices = new ushort[_indices.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)_indices[i];
        return new MeshData(_positions.ToArray(), _normals.ToArray(), _colors.ToArray(), indices, name);
    }
}
