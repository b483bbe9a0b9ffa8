namespace Trivo.Tests.Engine.Rendering;

using System.Numerics;
using Raylib_cs;
using Color = Trivo.Engine.Core.Color;
using Trivo.Engine.Raylib;
using Trivo.Engine.Rendering;

/// <summary>What the window keeps in memory: once the GPU holds a resource only what drawing reads, and lists as large as the frames need.</summary>
public class CpuCopyTests
{
    [Fact]
    public void An_uploaded_meshs_vertex_lists_are_freed_and_its_indices_kept_for_indexed_drawing()
    {
        var mesh = new Mesh(24, 12);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Assert.Equal(24 * (12 + 12 + 4 + 8) + 12 * 6, GpuMesh.CpuBytes(mesh));
        try
        {
            GpuMesh.DropCpuCopy(ref mesh);
            Assert.Equal(12 * 6, GpuMesh.CpuBytes(mesh));
            Assert.Equal(24, mesh.VertexCount);
            // Dropped again (a mesh uploaded anew in place), nothing is freed twice.
            GpuMesh.DropCpuCopy(ref mesh);
            Assert.Equal(12 * 6, GpuMesh.CpuBytes(mesh));
        }
        finally { GpuMesh.DropCpuCopy(ref mesh, keepIndices: false); }
        Assert.Equal(0, GpuMesh.CpuBytes(mesh));
    }

    [Fact]
    public void A_font_atlas_keeps_no_bitmap_per_glyph_beside_itself()
    {
        var bytes = File.ReadAllBytes(Path.Combine(Trivo.Engine.Storage.AppPaths.FindAssetsDirectory()!, "fonts", "Quicksand-Bold.ttf"));
        var atlas = FontAtlas.Rasterize(bytes, GpuFont.AtlasSize)!;
        try { Assert.Equal(0, atlas.GlyphBitmapBytes()); }
        finally { atlas.Free(); }
    }

    [Fact]
    public void Merged_items_lists_start_small_and_grow_to_the_largest_frame_keeping_what_they_hold()
    {
        // A strip of 1,000 vertices: a few fit the starting lists, nine do not.
        var positions = Enumerable.Range(0, 1000).Select(i => new Vector3(i, 0, 0)).ToArray();
        var strip = new MeshData(positions, Enumerable.Repeat(Vector3.UnitZ, 1000).ToArray(), Enumerable.Repeat(Color.White, 1000).ToArray(),
            Enumerable.Range(0, 998).SelectMany(i => new ushort[] { (ushort)i, (ushort)(i + 1), (ushort)(i + 2) }).ToArray());
        var batch = new BatchGeometry();
        Assert.Equal(BatchGeometry.InitialVertices, batch.VertexCapacity);
        void Frame(int items)
        {
            batch.Clear();
            for (int i = 0; i < items; i++) batch.Add(strip, Matrix4x4.CreateTranslation(0, i, 0), Color.White, 0f);
        }

        Frame(3);
        Assert.Equal(BatchGeometry.InitialVertices, batch.VertexCapacity);
        Frame(9);
        Assert.Equal(4 * BatchGeometry.InitialVertices, batch.VertexCapacity);
        Assert.True(batch.IndexCapacity >= 9 * 2994);
        // What was placed before the growth is still there and still reused unchanged.
        Assert.Equal(new Vector3(999, 8, 0), batch.Positions[8999]);
        Assert.Equal(new Vector3(5, 1, 0), batch.Positions[1005]);
        Assert.Equal((ushort)1001, batch.Indices[2994 + 1]);
        Frame(9);
        Assert.False(batch.ChangedVertexEnd > batch.ChangedVertexStart);
        // Buffers made anew after a growth take everything once.
        batch.MarkAllChanged();
        Assert.Equal((0, 9000, 0, 9 * 2994), (batch.ChangedVertexStart, batch.ChangedVertexEnd, batch.ChangedIndexStart, batch.ChangedIndexEnd));
        // A smaller frame keeps the room: it is sized once for the largest.
        Frame(2);
        Assert.Equal(4 * BatchGeometry.InitialVertices, batch.VertexCapacity);
        Assert.True(batch.Fits(strip));
    }
}
