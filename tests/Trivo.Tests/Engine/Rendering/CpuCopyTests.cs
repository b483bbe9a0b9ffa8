namespace Trivo.Tests.Engine.Rendering;

using Raylib_cs;
using Trivo.Engine.Raylib;

/// <summary>What the window keeps in CPU memory once the GPU holds a resource: only what drawing reads.</summary>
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
}
