/*
 * Checks how BatchGeometry merges meshes into one set of vertex arrays: positions and normals
 * transformed for each item, colours tinted and greyed, and indices shifted past the vertices
 * already there. It also covers the limit that 16-bit indices put on a batch, and the reuse of one
 * batch over several frames by Clear followed by Add. Triangle supplies three vertices per item,
 * so the second item starts at vertex 3.
 */
namespace Trivo.Tests.Backend;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Raylib;
using Trivo.Engine.Rendering;

public class BatchGeometryTests
{
    private static MeshData Triangle(Color c) => new(
        [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
        [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitY],
        [c, c, c],
        [0, 1, 2]);

    [Fact]
    public void MergedMeshesKeepTheirPlacementColoursAndOwnVertices()
    {
        var batch = new BatchGeometry();
        var red = Triangle(new Color(1f, 0.2f, 0.2f));
        var white = Triangle(Color.White);
        batch.Add(red, Matrix4x4.CreateTranslation(10, 0, 0), Color.White, 0f);
        // Squashed to half height and greyed fully.
        batch.Add(white, Matrix4x4.CreateScale(1, 0.5f, 1) * Matrix4x4.CreateTranslation(0, 5, 0), new Color(0f, 0f, 1f), 1f);

        Assert.Equal(6, batch.VertexCount);
        Assert.Equal(6, batch.IndexCount);
        // The second triangle's indices 0, 1, 2 become 3, 4, 5 because three vertices come before
        // it.
        Assert.Equal(new ushort[] { 0, 1, 2, 3, 4, 5 }, batch.Indices[..6]);
        Assert.Equal(new Vector3(11, 0, 0), batch.Positions[1]);
        // The left matrix applies first: y = 1 is halved to 0.5 and then moved up by 5.
        Assert.Equal(new Vector3(0, 5.5f, 0), batch.Positions[5]);

        // Colours take four bytes per vertex, so the second mesh starts at byte 12. The channel
        // value 0.2 is stored as 0.2 × 255 = 51.
        Assert.Equal(new byte[] { 255, 51, 51, 255 }, batch.Colors[..4]);
        // Blue tint then fully grey: every channel is blue's luminance.
        byte grey = (byte)(0.114f * 255f + 0.5f);
        // The sum 29.07 + 0.5 is cut to 29, and greying leaves alpha at 255.
        Assert.Equal(new byte[] { grey, grey, grey, 255 }, batch.Colors[12..16]);

        // Under a squash the normal leans towards the squashed axis (inverse transpose), not away from it.
        var n = Vector3.Normalize(batch.Normals[5]);
        Assert.Equal(1f, n.Y, 4);
        var diagonal = Vector3.Normalize(new Vector3(0, 1, 1));
        var slanted = new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [diagonal, diagonal, diagonal], [Color.White, Color.White, Color.White], [0, 1, 2]);
        batch.Add(slanted, Matrix4x4.CreateScale(1, 0.5f, 1), Color.White, 0f);
        // The inverse transpose doubles Y when Y is halved, so (0, 1, 1) leans to (0, 2, 1). The
        // plain matrix would give (0, 0.5, 1) and fail the check.
        var s = Vector3.Normalize(batch.Normals[6]);
        Assert.True(s.Y > s.Z, $"normal {s} should tilt towards Y when Y is squashed");
    }

    [Fact]
    public void RefusesMeshesThatWouldOverflowSixteenBitIndices()
    {
        var batch = new BatchGeometry();
        int verts = 30000;
        var big = new MeshData(new Vector3[verts], new Vector3[verts], new Color[verts], new ushort[verts / 3 * 3]);
        Assert.True(batch.Fits(big));
        batch.Add(big, Matrix4x4.Identity, Color.White, 0f);
        batch.Add(big, Matrix4x4.Identity, Color.White, 0f);
        // The batch holds 60000 vertices; a third mesh would make 90000, more than the 65536 a
        // ushort can address.
        Assert.False(batch.Fits(big));
        batch.Clear();
        Assert.True(batch.Fits(big));
    }

    [Fact]
    public void ItemsAddedAgainAfterAClearShowWhereTheyAreNowEvenWhereOtherItemsWroteInBetween()
    {
        var batch = new BatchGeometry();
        var a = Triangle(Color.White);
        var b = Triangle(new Color(0f, 1f, 0f));
        var big = new MeshData(new Vector3[6], new Vector3[6], new Color[6], [0, 1, 2, 3, 4, 5]);

        // Stands for one frame: the batch is emptied and refilled in the given order, each item
        // shifted along X only.
        void Frame(params (MeshData Mesh, float X)[] items)
        {
            batch.Clear();
            foreach (var (mesh, x) in items) batch.Add(mesh, Matrix4x4.CreateTranslation(x, 0, 0), Color.White, 0f);
        }

        Frame((a, 0f), (b, 10f));
        Frame((a, 0f), (b, 20f));
        Assert.Equal(new Vector3(21, 0, 0), batch.Positions[4]);
        // One larger item writes over both places; the next frame has the two back as before it.
        Frame((big, 5f));
        Frame((a, 0f), (b, 20f));
        Assert.Equal(new Vector3(0, 0, 0), batch.Positions[0]);
        Assert.Equal(new Vector3(21, 0, 0), batch.Positions[4]);
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, batch.Colors[12..16]);
        Assert.Equal(new ushort[] { 0, 1, 2, 3, 4, 5 }, batch.Indices[..6]);
        // The same two in the other order swap places.
        Frame((b, 20f), (a, 0f));
        Assert.Equal(new Vector3(21, 0, 0), batch.Positions[1]);
        Assert.Equal(new Vector3(1, 0, 0), batch.Positions[4]);
        // A mesh changed in place is placed again.
        a.Positions[1] = new Vector3(2, 0, 0);
        // Mesh object, transform and tint are the same as in the frame before, so this call is
        // what announces the edit.
        a.MarkChanged();
        Frame((b, 20f), (a, 0f));
        Assert.Equal(new Vector3(2, 0, 0), batch.Positions[4]);
    }
}
