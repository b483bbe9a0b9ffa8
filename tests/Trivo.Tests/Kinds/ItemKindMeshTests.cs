/*
 * Checks the geometry and the derived data of every item kind, one theory case per mesh id. The
 * first theory looks at the mesh alone, the second compares the collision hull with it using
 * ConvexHullPlanes, and the third checks cart scale, offset and mass against the mesh's bounds.
 * The limits are ranges, not exact values, so a model may be reshaped as long as it stays within
 * them.
 */
namespace Trivo.Tests.Kinds;

using System.Numerics;
using Trivo.Game.Level.Kinds;

public class ItemKindMeshTests
{
    /// <summary>
    /// Passes ids and not kinds, so each case is reported under a number that can be looked up in
    /// the catalogue.
    /// </summary>
    public static TheoryData<int> Ids()
    {
        var data = new TheoryData<int>();
        foreach (var k in ItemKinds.All) data.Add(k.MeshId);
        return data;
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Mesh_is_well_formed_and_about_one_unit(int id)
    {
        var mesh = ItemKinds.Get(id)!.Mesh;
        Assert.InRange(mesh.TriangleCount, 150, 900);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        Assert.All(idx, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(mesh.Colors, c => Assert.Equal(1f, c.A));
        // Counts triangles whose winding disagrees with their normals. The limit below is a
        // whole-number division, so a mesh of 150 triangles may have one and a mesh of 900 may
        // have nine.
        int against = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // The length of the cross product is twice the triangle's area, and its direction is
            // the side the winding faces.
            var cross = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            Assert.True(cross.Length() > 1e-7f, $"triangle {t / 3} is degenerate");
            var n = mesh.Normals[idx[t]] + mesh.Normals[idx[t + 1]] + mesh.Normals[idx[t + 2]];
            if (Vector3.Dot(cross, n) <= 0) against++;
        }
        // Counter-clockwise seen from outside: the winding agrees with the shading normals (a fold in a
        // bent leaf may disagree, a part turned inside out would disagree everywhere).
        Assert.True(against <= mesh.TriangleCount / 100, $"{against} triangles are wound against their normals");
        var size = mesh.BoundsMax - mesh.BoundsMin;
        Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 0.7f, 1.1f);
        // The sum of the two corners is twice the centre, so the centre may lie at most 0.005 from
        // the origin.
        Assert.True((mesh.BoundsMax + mesh.BoundsMin).Length() < 0.01f, "mesh is centred on its bounds");
        // Two tones at least: a kind painted one flat colour reads as a primitive.
        Assert.True(mesh.Colors.Distinct().Count() >= 2);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Hull_points_enclose_the_mesh_closely(int id)
    {
        var kind = ItemKinds.Get(id)!;
        Assert.InRange(kind.HullPoints.Length, 16, 64);
        // The plane search tries every triple of points, 41,664 of them for 64 points, so the
        // upper limit on hull points also keeps this test quick.
        var planes = ConvexHullPlanes.Of(kind.HullPoints);
        var outside = kind.Mesh.Positions.Select(v => ConvexHullPlanes.Outside(planes, v)).ToArray();
        // Two limits work together: 95 percent of the vertices may stick out by at most 0.02, and
        // the few others must stay below 0.06.
        Assert.True(outside.Count(d => d <= 0.02f) >= 0.95 * outside.Length, $"{outside.Count(d => d > 0.02f)} of {outside.Length} vertices outside the hull");
        Assert.True(outside.Max() < 0.06f, $"a vertex pokes {outside.Max():F3} out of the hull");
        // And the hull is not much bigger than the mesh, or items would float apart.
        var min = kind.Mesh.BoundsMin - new Vector3(0.08f);
        var max = kind.Mesh.BoundsMax + new Vector3(0.08f);
        // Clamp returns a point unchanged only when it already lies inside the box, so equality
        // means inside.
        Assert.All(kind.HullPoints, h => Assert.True(h == Vector3.Clamp(h, min, max), $"hull point {h} far outside the mesh"));
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Cart_placement_fits_a_slot_and_mass_is_in_range(int id)
    {
        var kind = ItemKinds.Get(id)!;
        var size = kind.Mesh.BoundsMax - kind.Mesh.BoundsMin;
        Assert.InRange(kind.CartScale, 0.5f, 1f);
        // Only the horizontal extent counts for the slot. A kind 1.1 long needs a scale of about
        // 0.77 or less to stay within 0.85.
        Assert.InRange(MathF.Max(size.X, size.Z) * kind.CartScale, 0.55f, 0.85f);
        Assert.InRange(kind.CartOffset.Length(), 0f, 0.15f);
        Assert.InRange(kind.Mass, 0.5f, 2f);
        Assert.Equal(1f, kind.Scale);
    }

    [Fact]
    public void Long_kinds_sit_smaller_in_the_cart_than_round_ones()
    {
        Assert.True(ItemKinds.FromPath("items/banana")!.CartScale < ItemKinds.FromPath("items/orange")!.CartScale);
        Assert.True(ItemKinds.FromPath("items/pencil")!.CartScale < ItemKinds.FromPath("items/button")!.CartScale);
    }
}
