namespace Trivo.Game.Level.Kinds;

using System.Numerics;
using Trivo.Engine.Rendering;
using Trivo.Game.Level.Kinds.Geometry;
using Trivo.Game.Level.Kinds.Preview;

/// <summary>Turns a recipe into a finished kind: centred, sized, with hull points, mass and cart placement.</summary>
internal static class KindFactory
{
    /// <summary>The widest a kind may be in a cart slot (slots are about 0.9 across).</summary>
    private const float CartFit = 0.82f;

    public static ItemKind Build(KindRecipe recipe)
    {
        var shape = recipe.Build();
        var (min, max) = shape.Bounds();
        var extent = max - min;
        float longest = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        shape.Move(-(min + max) / 2).Resize(recipe.Size / longest);
        var mesh = shape.ToMesh(recipe.Name);
        var hull = HullSampler.Points(mesh.Positions);
        var size = mesh.BoundsMax - mesh.BoundsMin;

        float cartScale = recipe.CartScale ?? MathF.Min(1f, MathF.Floor(CartFit / MathF.Max(size.X, size.Z) * 20f) / 20f);
        var cartOffset = recipe.CartOffset ?? -OutlineCentre(mesh) * cartScale;
        return new ItemKind
        {
            MeshId = recipe.MeshId,
            Name = recipe.Name,
            Category = recipe.Category,
            Mesh = mesh,
            HullPoints = hull,
            CartScale = cartScale,
            CartOffset = new Vector2(MathF.Round(cartOffset.X, 2), MathF.Round(cartOffset.Y, 2)),
            AngularDamping = recipe.AngularDamping,
            Mass = MathF.Round(Math.Clamp(0.5f + 3.5f * Volume(mesh), 0.5f, 2f), 2),
        };
    }

    /// <summary>Centre of the outline seen from above (x, z), so lopsided kinds still sit in the middle of a slot.</summary>
    private static Vector2 OutlineCentre(MeshData mesh)
    {
        const int px = 64;
        const float width = 1.4f;
        var top = SoftRasterizer.Render(mesh, Matrix4x4.Identity, PreviewCamera.Top(width), px, outline: false);
        double sx = 0, sz = 0, sw = 0;
        for (int y = 0; y < px; y++)
        for (int x = 0; x < px; x++)
        {
            float a = top.Pixels[(y * px + x) * 4 + 3] / 255f;
            sx += a * x; sz += a * y; sw += a;
        }
        if (sw <= 0) return Vector2.Zero;
        float ppu = px / width;
        return new Vector2((float)((sx / sw + 0.5 - px / 2.0) / ppu), (float)((sz / sw + 0.5 - px / 2.0) / ppu));
    }

    /// <summary>Signed volume enclosed by the triangles; overlapping parts count twice, which is fine for a mass.</summary>
    private static float Volume(MeshData mesh)
    {
        double v = 0;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            v += Vector3.Dot(p[idx[t]], Vector3.Cross(p[idx[t + 1]], p[idx[t + 2]])) / 6.0;
        return (float)Math.Abs(v);
    }
}
