using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using Raylib_cs;
using Trivo.Engine.Rendering;

/// <summary>The uploaded copy of a <see cref="MeshData"/>, cached on it and re-uploaded when its version moves.</summary>
internal sealed unsafe class GpuMesh
{
    private static readonly GpuResidency<MeshData, GpuMesh> _live = new(
        gpu => gpu.Unload(), (data, gpu) => { if (data.GpuHandle == gpu) data.GpuHandle = null; });

    public Mesh Mesh;
    public int Version;
    /// <summary>The last frame that drew it (<see cref="GpuResidency{TSource, TGpu}.Frame"/>).</summary>
    public int LastDrawn;

    /// <summary>Meshes uploaded and not yet released.</summary>
    public static int LiveCount => _live.Count;

    /// <summary>The uploaded mesh for <paramref name="data"/>, uploading it on first use or after a change.</summary>
    public static GpuMesh? Get(MeshData data)
    {
        if (data.TriangleCount == 0) return null;
        int frame = GpuResidency<MeshData, GpuMesh>.Frame;
        if (data.GpuHandle is GpuMesh g)
        {
            g.LastDrawn = frame;
            if (g.Version == data.Version) return g;
            g.Unload();
            g.Upload(data);
            return g;
        }
        var created = new GpuMesh { LastDrawn = frame };
        created.Upload(data);
        data.GpuHandle = created;
        _live.Add(data, created);
        return created;
    }

    /// <summary>Frees meshes whose source data the game has let go of (levels build their own meshes) or that nothing drew for a while.</summary>
    public static void CollectUnused() => _live.Collect(GpuResidency<MeshData, GpuMesh>.Frame, static g => g.LastDrawn);

    public static void UnloadAll() => _live.Clear();

    private void Upload(MeshData d)
    {
        var m = new Mesh(d.VertexCount, d.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<System.Numerics.Vector3>();
        var nrm = m.NormalsAs<System.Numerics.Vector3>();
        var col = m.ColorsAs<byte>();
        for (int i = 0; i < d.VertexCount; i++)
        {
            pos[i] = d.Positions[i];
            nrm[i] = d.Normals[i];
            var c = d.Colors[i];
            col[4 * i] = c.R8; col[4 * i + 1] = c.G8; col[4 * i + 2] = c.B8; col[4 * i + 3] = c.A8;
        }
        d.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        RL.UploadMesh(ref m, false);
        DropCpuCopy(ref m);
        Mesh = m;
        Version = d.Version;
    }

    /// <summary>
    /// Frees raylib's CPU copy of an uploaded mesh's vertices, normals and colours: drawing reads only
    /// the GPU's buffers, and the game keeps its own <see cref="MeshData"/> for a new upload. The indices
    /// stay, since their presence is what makes <c>DrawMesh</c> draw indexed.
    /// </summary>
    internal static void DropCpuCopy(ref Mesh mesh, bool keepIndices = true)
    {
        RL.MemFree(mesh.Vertices); mesh.Vertices = null;
        RL.MemFree(mesh.Normals); mesh.Normals = null;
        RL.MemFree(mesh.Colors); mesh.Colors = null;
        RL.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        if (keepIndices) return;
        RL.MemFree(mesh.Indices); mesh.Indices = null;
    }

    /// <summary>Bytes of vertex and index lists raylib holds in CPU memory for <paramref name="mesh"/>.</summary>
    internal static long CpuBytes(in Mesh mesh) =>
        (mesh.Vertices != null ? 12L * mesh.VertexCount : 0) + (mesh.Normals != null ? 12L * mesh.VertexCount : 0)
        + (mesh.Colors != null ? 4L * mesh.VertexCount : 0) + (mesh.TexCoords != null ? 8L * mesh.VertexCount : 0)
        + (mesh.Indices != null ? 6L * mesh.TriangleCount : 0);

    private void Unload()
    {
        if (Mesh.VaoId == 0 && Mesh.Indices == null) return;
        RL.UnloadMesh(Mesh);
        Mesh = default;
    }
}
