namespace Trivo.Tests.Kinds;

using System.Numerics;
using Trivo.Engine.Rendering;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Level.Kinds.Preview;

/// <summary>Items land either way up: a kind seen from above face down must still show what it is.</summary>
public class ItemKindUndersideTests
{
    private const int Px = 64;

    [Fact]
    public void Flat_kinds_show_the_colours_of_their_face_whichever_side_they_lie_on()
    {
        var faded = new List<string>();
        foreach (var kind in ItemKinds.All)
        {
            var pos = kind.Mesh.Positions;
            float height = pos.Max(p => p.Y) - pos.Min(p => p.Y);
            float width = MathF.Min(pos.Max(p => p.X) - pos.Min(p => p.X), pos.Max(p => p.Z) - pos.Min(p => p.Z));
            // Flat kinds come to rest on one face or the other (see the physics tests).
            if (height > 0.35f * width) continue;
            float scale = kind.Scale * (1 + ItemKinds.PileSizeIncrease);
            var up = Colours(SoftRasterizer.Render(kind.Mesh, Matrix4x4.CreateScale(scale), PreviewCamera.Top(1.6f), Px, outline: false, "up"));
            var down = Colours(SoftRasterizer.Render(kind.Mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationX(MathF.PI), PreviewCamera.Top(1.6f), Px, outline: false, "down"));
            float shared = up.Zip(down, MathF.Min).Sum();
            if (shared < 0.7f) faded.Add($"{kind.Name} shares {shared:P0} of its face's colours face down");
        }
        Assert.Empty(faded);
    }

    [Fact]
    public void No_kind_lying_face_down_looks_like_another_kind_from_above()
    {
        // The catalogue's own test of two looks being one (outline and brightness), with colour on top:
        // whichever way it is turned, a kind face down must not pass for another kind face up.
        var tops = ItemKinds.All.Select(k => (Kind: k, Look: Look(ItemKinds.TopView(k, Px)))).ToList();
        var clashes = new HashSet<string>();
        foreach (var kind in ItemKinds.All)
        {
            float scale = kind.Scale * (1 + ItemKinds.PileSizeIncrease);
            for (int yaw = 0; yaw < 360; yaw += 30)
            {
                var pose = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
                var down = Look(SoftRasterizer.Render(kind.Mesh, pose, PreviewCamera.Top(1.6f), Px, outline: false, "down"));
                foreach (var (other, top) in tops)
                {
                    if (other == kind) continue;
                    int inter = 0, union = 0;
                    float lumaDiff = 0;
                    for (int p = 0; p < down.Mask.Length; p++)
                    {
                        if (down.Mask[p] && top.Mask[p]) { inter++; lumaDiff += MathF.Abs(down.Luma[p] - top.Luma[p]); }
                        if (down.Mask[p] || top.Mask[p]) union++;
                    }
                    float iou = inter / (float)Math.Max(1, union);
                    float colours = down.Colours.Zip(top.Colours, MathF.Min).Sum();
                    if (iou >= 0.9f && lumaDiff / Math.Max(1, inter) < 0.12f && colours >= 0.6f)
                        clashes.Add($"{kind.Name} face down looks like {other.Name}");
                }
            }
        }
        Assert.Empty(clashes);
    }

    private sealed record View(bool[] Mask, float[] Luma, float[] Colours);

    private static View Look(TextureData picture)
    {
        var mask = new bool[Px * Px];
        var luma = new float[Px * Px];
        var px = picture.Pixels;
        for (int i = 0; i < mask.Length; i++)
        {
            mask[i] = px[i * 4 + 3] > 127;
            luma[i] = mask[i] ? (0.3f * px[i * 4] + 0.59f * px[i * 4 + 1] + 0.11f * px[i * 4 + 2]) / 255f : 0;
        }
        return new View(mask, luma, Colours(picture));
    }

    /// <summary>
    /// The share of the visible pixels in each of twelve hues, and for greys in four brightness bands:
    /// what the picture is painted in, whatever way round it lies.
    /// </summary>
    private static float[] Colours(TextureData picture)
    {
        var bins = new float[16];
        float total = 0;
        var px = picture.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] < 128) continue;
            float r = px[i] / 255f, g = px[i + 1] / 255f, b = px[i + 2] / 255f;
            float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
            int bin;
            if (max - min < 0.12f) bin = 12 + Math.Min(3, (int)(max * 4));
            else
            {
                float hue = max == r ? (g - b) / (max - min) : max == g ? 2 + (b - r) / (max - min) : 4 + (r - g) / (max - min);
                bin = Math.Min(11, (int)((hue / 6f + 1f) % 1f * 12));
            }
            bins[bin]++;
            total++;
        }
        for (int i = 0; i < bins.Length; i++) bins[i] /= Math.Max(1, total);
        return bins;
    }
}
