/*
 * Checks the pictures drawn of the item kinds: the views from above, the previews and the PNG
 * files written from texture data. The top views are rendered once into Looks and shared by the
 * tests that compare outlines and coverage. The rendering itself must depend only on its inputs,
 * so other tests paint the same kind again and compare the pixels byte for byte. Pixels are four
 * bytes each, with alpha last.
 */
namespace Trivo.Tests.Kinds;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Level.Kinds.Preview;
using Trivo.Tests.Support;

public class ItemKindPictureTests
{
    private const int Px = 64;

    private sealed record TopLook(ItemKind Kind, bool[] Mask, Vector3 MeanColour, float[] Luma);

    /// <summary>
    /// Built on first use and then kept, since rendering and measuring every kind is too much work
    /// to repeat in each test.
    /// </summary>
    private static readonly Lazy<List<TopLook>> Looks = new(() => ItemKinds.All.Select(k =>
    {
        var top = ItemKinds.TopView(k, Px);
        var mask = new bool[Px * Px];
        var luma = new float[Px * Px];
        var sum = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < mask.Length; i++)
        {
            var c = new Vector3(top.Pixels[i * 4], top.Pixels[i * 4 + 1], top.Pixels[i * 4 + 2]) / 255f;
            // A pixel belongs to the outline when it is at least half opaque, so the soft edge
            // does not blur the comparison.
            mask[i] = top.Pixels[i * 4 + 3] > 127;
            // Weighted brightness, with green counting most and blue least. Pixels outside the
            // mask get 0, and the comparison below reads only those inside both masks.
            luma[i] = mask[i] ? 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z : 0;
            if (mask[i]) { sum += c; n++; }
        }
        return new TopLook(k, mask, n > 0 ? sum / n : Vector3.Zero, luma);
    }).ToList());

    [Fact]
    public void A_picture_is_the_same_whatever_was_painted_before_it_on_the_thread()
    {
        // The painter keeps its working buffers per thread: a small mesh painted small after a big one
        // painted big must not see the leftovers.
        var kinds = ItemKinds.All.OrderBy(k => k.Mesh.VertexCount).ToList();
        var (small, big) = (kinds[0], kinds[^1]);
        byte[] Paint(ItemKind kind, int size) =>
            SoftRasterizer.Render(kind.Mesh, Matrix4x4.Identity, PreviewCamera.Tilted(35f, 20f), size, outline: true).Pixels;
        byte[]? fresh = null;
        // A new thread has painted nothing yet, so its picture serves as the reference. Join has
        // to come before fresh is read.
        var thread = new Thread(() => fresh = Paint(small, 48));
        thread.Start();
        thread.Join();
        // Fills this thread's buffers with a larger mesh at a larger size; the small picture
        // painted next must still equal the reference.
        Paint(big, 160);
        Assert.Equal(fresh, Paint(small, 48));
    }

    [Fact]
    public void Every_kind_has_its_own_look_from_above()
    {
        // Two kinds pass when their outlines differ (IoU below 0.9) or, with the same outline, their
        // markings differ in brightness (what a colour-blind player still sees); colour alone is not enough.
        var clashes = new List<string>();
        var looks = Looks.Value;
        for (int i = 0; i < looks.Count; i++)
        for (int j = i + 1; j < looks.Count; j++)
        {
            var (a, b) = (looks[i], looks[j]);
            int inter = 0, union = 0;
            float lumaDiff = 0;
            for (int p = 0; p < a.Mask.Length; p++)
            {
                // Brightness is compared only where both kinds cover the pixel, so a difference in
                // shape counts once, through the overlap ratio, and not again here.
                if (a.Mask[p] && b.Mask[p]) { inter++; lumaDiff += MathF.Abs(a.Luma[p] - b.Luma[p]); }
                if (a.Mask[p] || b.Mask[p]) union++;
            }
            // With 950 shared pixels out of 1000 covered by either kind the ratio is 0.95, and
            // then the mean brightness difference has to be at least 0.12. The Max guards the
            // division when both masks are empty.
            float iou = inter / (float)Math.Max(1, union);
            if (iou >= 0.9f && lumaDiff / Math.Max(1, inter) < 0.12f)
                clashes.Add($"{a.Kind.Name}/{b.Kind.Name} iou {iou:F2}");
        }
        Assert.Empty(clashes);
    }

    [Fact]
    public void Every_kind_is_visible_from_above_at_pile_size()
    {
        foreach (var look in Looks.Value)
        {
            // The share is taken of the whole square of 4096 pixels, so a kind has to cover at
            // least 328 of them.
            float cover = look.Mask.Count(m => m) / (float)(Px * Px);
            Assert.True(cover > 0.08f, $"{look.Kind.Name} covers only {cover:P0} of its top view");
            Assert.False(look.Mask[0] || look.Mask[Px - 1] || look.Mask[^1], $"{look.Kind.Name} spills out of its square");
        }
    }

    [Fact]
    public void Previews_are_cached_framed_and_the_same_every_time()
    {
        var kind = ItemKinds.Get(18)!;
        var preview = ItemKinds.Preview(kind);
        Assert.Same(preview, ItemKinds.Preview(kind));
        Assert.Equal((128, 128, kind.PreviewPath), (preview.Width, preview.Height, preview.Name));
        // Repeats the render with the camera, size and outline the cached preview is expected to
        // use. Changing any of these for previews means changing them here too.
        var again = SoftRasterizer.Render(kind.Mesh, Matrix4x4.Identity, PreviewCamera.Tilted(35f, 20f), 128, outline: true);
        Assert.Equal(preview.Pixels, again.Pixels);
        foreach (var k in ItemKinds.All)
        {
            var px = ItemKinds.Preview(k).Pixels;
            int opaque = 0;
            // Starts at 3 and steps by 4 to read only the alpha bytes. The limit below is an
            // eighth of the picture, 2048 pixels.
            for (int i = 3; i < px.Length; i += 4) if (px[i] > 200) opaque++;
            Assert.True(opaque > 128 * 128 / 8, $"{k.Name} preview is nearly empty");
            Assert.Equal(0, px[3]); // transparent corner
            Assert.Equal(0, px[^1]);
        }
    }

    [Fact]
    public void Preview_outline_is_darker_than_the_kind()
    {
        var px = ItemKinds.Preview(ItemKinds.Get(1)!).Pixels;
        // Walk in from the left edge along the middle row: the first visible pixels are the dark rim.
        int row = 64 * 128 * 4;
        int x = 0;
        while (px[row + x * 4 + 3] < 40) x++;
        int rim = px[row + x * 4] + px[row + x * 4 + 1] + px[row + x * 4 + 2];
        // Eight pixels further in is past the rim and on the body. The sum over three channels
        // must be more than a third higher than at the rim.
        int inner = px[row + (x + 8) * 4] + px[row + (x + 8) * 4 + 1] + px[row + (x + 8) * 4 + 2];
        Assert.True(rim < inner * 3 / 4, $"rim {rim} against body {inner}");
    }

    [Fact]
    public void Png_writer_round_trips_through_a_reader()
    {
        // Width and height differ and the two painted pixels lie in opposite corners, so swapped
        // axes or flipped rows would show. The second pixel is half transparent, to cover alpha as
        // well.
        var t = new TextureData(3, 2);
        t.SetPixel(0, 0, new Color(1, 0, 0));
        t.SetPixel(2, 1, new Color(0, 0.5f, 1, 0.5f));
        // The random part of the name keeps test runs that overlap from writing to the same file.
        var path = Path.Combine(Path.GetTempPath(), $"trivo-png-{Guid.NewGuid():N}.png");
        try
        {
            PngWriter.Write(path, t);
            var back = PngImage.Load(path);
            Assert.Equal((3, 2), (back.Width, back.Height));
            Assert.Equal(t.Pixels, back.Pixels);
        }
        finally { File.Delete(path); }
    }
}
