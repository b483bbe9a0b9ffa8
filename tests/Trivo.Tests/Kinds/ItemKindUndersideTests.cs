namespace Trivo.Tests.Kinds;

using System.Numerics;
using Trivo.Engine.Rendering;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Level.Kinds.Preview;

/// <summary>Items land either way up: a flat kind seen from above face down must still show what it is.</summary>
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
