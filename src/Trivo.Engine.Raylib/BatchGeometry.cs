namespace Trivo.Engine.Raylib;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>
/// The CPU side of a <see cref="MeshBatch"/>: meshes placed in world space with their colours already
/// tinted and greyed, normals of unit length, indices offset to the merged vertex list. The lists outlive
/// <see cref="Clear"/>: an item added at the same place as in the frame before, unmoved and unchanged,
/// keeps the vertices it left there, so a pile at rest costs no transforms.
/// </summary>
internal sealed class BatchGeometry
{
    // What was placed at each position of the lists, in the order of adding.
    private readonly record struct Placed(MeshData Mesh, int MeshVersion, Matrix4x4 World, Color Tint, float Grayscale, int FirstVertex, int FirstIndex);
    private Placed[] _placed = new Placed[256];
    private int _placedCount, _placedBefore;

    public const int MaxVertices = ushort.MaxValue;
    public const int MaxIndices = 6 * MaxVertices;
    /// <summary>Room a list starts with: a few dozen items. It doubles when a frame needs more, up to the most a batch takes.</summary>
    public const int InitialVertices = 4096, InitialIndices = 6 * InitialVertices;

    public Vector3[] Positions { get; private set; } = new Vector3[InitialVertices];
    public Vector3[] Normals { get; private set; } = new Vector3[InitialVertices];
    public byte[] Colors { get; private set; } = new byte[4 * InitialVertices];
    public ushort[] Indices { get; private set; } = new ushort[InitialIndices];

    /// <summary>Vertices and indices the lists have room for; the GPU's buffers are made to match.</summary>
    public int VertexCapacity => Positions.Length;
    public int IndexCapacity => Indices.Length;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>
    /// The vertices [<see cref="ChangedVertexStart"/>, <see cref="ChangedVertexEnd"/>) and indices likewise
    /// written since the last <see cref="Clear"/>: what the GPU's copy of the lists lacks. Empty when every
    /// item was added again unchanged at its place.
    /// </summary>
    public int ChangedVertexStart { get; private set; } = int.MaxValue;
    public int ChangedVertexEnd { get; private set; }
    public int ChangedIndexStart { get; private set; } = int.MaxValue;
    public int ChangedIndexEnd { get; private set; }

    public bool Fits(MeshData mesh) =>
        VertexCount + mesh.VertexCount <= MaxVertices && IndexCount + mesh.Indices.Length <= MaxIndices;

    public void Add(MeshData mesh, in Matrix4x4 world, Color tint, float grayscale)
    {
        int baseVertex = VertexCount;
        var placed = new Placed(mesh, mesh.Version, world, tint, grayscale, baseVertex, IndexCount);
        int slot = _placedCount++;
        if (slot == _placed.Length) Array.Resize(ref _placed, 2 * _placed.Length);
        bool unchanged = _placed[slot] == placed;
        _placed[slot] = placed;
        if (unchanged)
        {
            VertexCount += mesh.VertexCount;
            IndexCount += mesh.Indices.Length;
            return;
        }
        Reserve(baseVertex + mesh.VertexCount, IndexCount + mesh.Indices.Length);
        // Normals need the inverse transpose so squashed items still light correctly.
        var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
        var src = mesh.Positions;
        var srcN = mesh.Normals;
        var srcC = mesh.Colors;
        float g = Math.Clamp(grayscale, 0f, 1f);
        for (int v = 0; v < src.Length; v++)
        {
            int o = baseVertex + v;
            Positions[o] = Vector3.Transform(src[v], world);
            // Unit length here, so the shader need not normalize every vertex of every frame.
            var n = Vector3.TransformNormal(srcN[v], normalMatrix);
            float len = n.Length();
            Normals[o] = len > 1e-12f ? n / len : n;
            var c = srcC[v];
            float r = c.R * tint.R, gr = c.G * tint.G, b = c.B * tint.B;
            if (g > 0f)
            {
                float lum = 0.299f * r + 0.587f * gr + 0.114f * b;
                r += (lum - r) * g; gr += (lum - gr) * g; b += (lum - b) * g;
            }
            int ci = 4 * o;
            Colors[ci] = ToByte(r);
            Colors[ci + 1] = ToByte(gr);
            Colors[ci + 2] = ToByte(b);
            Colors[ci + 3] = 255;
        }
        var idx = mesh.Indices;
        var dst = Indices;
        int at = IndexCount;
        for (int i = 0; i < idx.Length; i++) dst[at + i] = (ushort)(idx[i] + baseVertex);
        ChangedVertexStart = Math.Min(ChangedVertexStart, baseVertex);
        ChangedVertexEnd = Math.Max(ChangedVertexEnd, baseVertex + src.Length);
        ChangedIndexStart = Math.Min(ChangedIndexStart, at);
        ChangedIndexEnd = Math.Max(ChangedIndexEnd, at + idx.Length);
        VertexCount += src.Length;
        IndexCount += idx.Length;
    }

    /// <summary>Marks everything added since the last <see cref="Clear"/> as changed, for buffers that start empty.</summary>
    public void MarkAllChanged()
    {
        ChangedVertexStart = 0;
        ChangedVertexEnd = VertexCount;
        ChangedIndexStart = 0;
        ChangedIndexEnd = IndexCount;
    }

    // Growing keeps what the lists hold, so unchanged items further on are still reused.
    private void Reserve(int vertices, int indices)
    {
        if (vertices > Positions.Length)
        {
            int size = Grown(Positions.Length, vertices, MaxVertices);
            var positions = Positions; Array.Resize(ref positions, size); Positions = positions;
            var normals = Normals; Array.Resize(ref normals, size); Normals = normals;
            var colors = Colors; Array.Resize(ref colors, 4 * size); Colors = colors;
        }
        if (indices > Indices.Length)
        {
            var list = Indices; Array.Resize(ref list, Grown(Indices.Length, indices, MaxIndices)); Indices = list;
        }
    }

    private static int Grown(int size, int needed, int max)
    {
        while (size < needed) size *= 2;
        return Math.Min(size, max);
    }

    /// <summary>Starts the list again; what stays in it is reused by items added again unchanged at the same place.</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        ChangedVertexStart = ChangedIndexStart = int.MaxValue;
        ChangedVertexEnd = ChangedIndexEnd = 0;
        // Places left unused since were written over by items of other sizes: nothing there is reusable.
        if (_placedBefore > _placedCount) Array.Clear(_placed, _placedCount, _placedBefore - _placedCount);
        _placedBefore = _placedCount;
        _placedCount = 0;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
}
