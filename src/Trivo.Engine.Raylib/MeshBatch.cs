using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

/// <summary>
/// Plain opaque items merged into one world-space mesh per frame. Under a software rasteriser each draw
/// call costs far more than the vertices it carries, so a pile of 150 items goes out as one or two draws.
/// </summary>
internal sealed unsafe class MeshBatch
{
    public const int MaxVertices = ushort.MaxValue;
    public const int MaxIndices = 6 * MaxVertices;

    private readonly Vector3[] _positions = new Vector3[MaxVertices];
    private readonly Vector3[] _normals = new Vector3[MaxVertices];
    private readonly byte[] _colors = new byte[4 * MaxVertices];
    private readonly ushort[] _indices = new ushort[MaxIndices];
    private int _vertexCount, _indexCount;
    private Mesh _mesh;

    public MeshBatch()
    {
        _mesh = new Mesh(MaxVertices, MaxIndices / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        RL.UploadMesh(ref _mesh, true);
        // Only the GPU buffers are used from here on, so raylib's CPU copies can go; all but the
        // indices, whose presence is what makes DrawMesh draw indexed.
        RL.MemFree(_mesh.Vertices); _mesh.Vertices = null;
        RL.MemFree(_mesh.Normals); _mesh.Normals = null;
        RL.MemFree(_mesh.Colors); _mesh.Colors = null;
    }

    public bool IsEmpty => _vertexCount == 0;
    public int VertexCount => _vertexCount;

    public bool Fits(MeshData mesh) =>
        _vertexCount + mesh.VertexCount <= MaxVertices && _indexCount + mesh.Indices.Length <= MaxIndices;

    /// <summary>Appends <paramref name="mesh"/> placed by <paramref name="world"/>, its colours already tinted and greyed.</summary>
    public void Add(MeshData mesh, in Matrix4x4 world, Color tint, float grayscale)
    {
        int baseVertex = _vertexCount;
        // Normals need the inverse transpose so squashed items still light correctly.
        var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
        var src = mesh.Positions;
        var srcN = mesh.Normals;
        var srcC = mesh.Colors;
        float g = Math.Clamp(grayscale, 0f, 1f);
        for (int v = 0; v < src.Length; v++)
        {
            int o = baseVertex + v;
            _positions[o] = Vector3.Transform(src[v], world);
            _normals[o] = Vector3.TransformNormal(srcN[v], normalMatrix);
            var c = srcC[v];
            float r = c.R * tint.R, gr = c.G * tint.G, b = c.B * tint.B;
            if (g > 0f)
            {
                float lum = 0.299f * r + 0.587f * gr + 0.114f * b;
                r += (lum - r) * g; gr += (lum - gr) * g; b += (lum - b) * g;
            }
            int ci = 4 * o;
            _colors[ci] = ToByte(r);
            _colors[ci + 1] = ToByte(gr);
            _colors[ci + 2] = ToByte(b);
            _colors[ci + 3] = 255;
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i++) _indices[_indexCount + i] = (ushort)(idx[i] + baseVertex);
        _vertexCount += src.Length;
        _indexCount += idx.Length;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    /// <summary>Uploads what was added and draws it with <paramref name="material"/>; then starts empty.</summary>
    public void Flush(Material material)
    {
        if (_vertexCount == 0) return;
        fixed (Vector3* p = _positions) RL.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, p, _vertexCount * sizeof(Vector3), 0);
        fixed (Vector3* n = _normals) RL.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexNormals, n, _vertexCount * sizeof(Vector3), 0);
        fixed (byte* c = _colors) RL.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, c, _vertexCount * 4, 0);
        fixed (ushort* i = _indices) RL.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexIndices, i, _indexCount * sizeof(ushort), 0);
        var mesh = _mesh;
        mesh.VertexCount = _vertexCount;
        mesh.TriangleCount = _indexCount / 3;
        RL.DrawMesh(mesh, material, Matrix4x4.Identity);
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void Unload() => RL.UnloadMesh(_mesh);
}
