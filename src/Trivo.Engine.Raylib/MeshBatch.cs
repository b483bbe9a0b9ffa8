using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using System.Numerics;
using Raylib_cs;
using Color = Trivo.Engine.Core.Color;
using Trivo.Engine.Rendering;

/// <summary>
/// Plain opaque items merged into one world-space mesh per frame. Under a software rasteriser each draw
/// call costs far more than the vertices it carries, so a pile of 150 items goes out as one or two draws.
/// </summary>
internal sealed unsafe class MeshBatch
{
    private readonly BatchGeometry _geometry = new();
    private Mesh _mesh;
    private int _vertexRoom, _indexRoom;

    public MeshBatch() => MakeBuffers();

    /// <summary>Vertices the GPU's buffers have room for: as many as the lists, which grow with the largest frame.</summary>
    public int VertexRoom => _vertexRoom;

    // The GPU's buffers, as large as the lists are now.
    private void MakeBuffers()
    {
        _vertexRoom = _geometry.VertexCapacity;
        _indexRoom = _geometry.IndexCapacity;
        _mesh = new Mesh(_vertexRoom, _indexRoom / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        RL.UploadMesh(ref _mesh, true);
        // Only the GPU buffers are used from here on, and the lists are kept in BatchGeometry.
        GpuMesh.DropCpuCopy(ref _mesh);
    }

    public bool IsEmpty => _geometry.VertexCount == 0;

    public bool Fits(MeshData mesh) => _geometry.Fits(mesh);

    public void Add(MeshData mesh, in Matrix4x4 world, Color tint, float grayscale) => _geometry.Add(mesh, world, tint, grayscale);

    /// <summary>Uploads what was added and draws it with <paramref name="material"/>; then starts empty.</summary>
    public void Flush(Material material)
    {
        var g = _geometry;
        if (g.VertexCount == 0) return;
        if (g.VertexCapacity > _vertexRoom || g.IndexCapacity > _indexRoom)
        {
            // The lists grew past the buffers: new ones, and everything goes up once.
            RL.UnloadMesh(_mesh);
            MakeBuffers();
            g.MarkAllChanged();
        }
        // The buffers keep what the last frames sent: only the items that moved or changed since go up,
        // so a pile at rest draws without copying its vertices again.
        if (g.ChangedVertexEnd > g.ChangedVertexStart)
        {
            int v0 = g.ChangedVertexStart, vn = g.ChangedVertexEnd - v0;
            fixed (Vector3* p = &g.Positions[v0]) RL.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, p, vn * sizeof(Vector3), v0 * sizeof(Vector3));
            fixed (Vector3* n = &g.Normals[v0]) RL.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexNormals, n, vn * sizeof(Vector3), v0 * sizeof(Vector3));
            fixed (byte* c = &g.Colors[4 * v0]) RL.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, c, vn * 4, v0 * 4);
        }
        if (g.ChangedIndexEnd > g.ChangedIndexStart)
        {
            int i0 = g.ChangedIndexStart, count = g.ChangedIndexEnd - i0;
            fixed (ushort* i = &g.Indices[i0]) RL.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexIndices, i, count * sizeof(ushort), i0 * sizeof(ushort));
        }
        var mesh = _mesh;
        mesh.VertexCount = g.VertexCount;
        mesh.TriangleCount = g.IndexCount / 3;
        RL.DrawMesh(mesh, material, Matrix4x4.Identity);
        g.Clear();
    }

    public void Unload() => RL.UnloadMesh(_mesh);
}
