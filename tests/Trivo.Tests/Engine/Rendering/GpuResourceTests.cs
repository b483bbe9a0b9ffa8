/*
 * Checks the bookkeeping behind what is kept on the GPU, using plain objects and byte arrays.
 * GpuResidency frees copies by the frame they were last drawn in, or once their data is gone;
 * BatchGeometry reports which range of the merged lists differs from the frame before; GpuFont and
 * OutlineAtlas settle how coarse an outline atlas starts, which outlines count as equal and how
 * its cells are packed. Each test builds its own objects, and those that build atlases free them
 * in a finally block.
 */
namespace Trivo.Tests.Engine.Rendering;

using System.Numerics;
using Raylib_cs;
using Color = Trivo.Engine.Core.Color;
using Trivo.Engine.Raylib;
using Trivo.Engine.Rendering;

/// <summary>What the window keeps uploaded: pictures of a scene that went leave, outline atlases are shared and small.</summary>
public class GpuResourceTests
{
    private sealed class Copy
    {
        public int LastDrawn;
        public bool Freed;
    }

    [Fact]
    public void A_gone_scenes_pictures_leave_the_gpu_once_undrawn_and_come_back_when_drawn_again()
    {
        // The second callback clears a picture's handle only if it still points at the copy being
        // freed, so a newer copy put in its place would stay attached.
        var residency = new GpuResidency<TextureData, Copy>(c => c.Freed = true, (d, c) => { if (d.GpuHandle == c) d.GpuHandle = null; }, idleFrames: 100);
        var menuPicture = new TextureData(4, 4);
        var levelPicture = new TextureData(4, 4);
        var menu = new Copy { LastDrawn = 0 };
        var level = new Copy { LastDrawn = 0 };
        menuPicture.GpuHandle = menu;
        levelPicture.GpuHandle = level;
        residency.Add(menuPicture, menu);
        residency.Add(levelPicture, level);

        // The menu goes at frame 10; the level's picture is drawn every frame after it.
        for (int frame = 10; frame <= 150; frame++) level.LastDrawn = frame;
        // The loop has already set the level's last frame to 150. At 90 the menu copy has been
        // idle for 90 frames, short of the 100 allowed, so nothing goes; at 150 it has been idle
        // for 150 and is the one freed.
        Assert.Equal(0, residency.Collect(90, c => c.LastDrawn));
        Assert.Equal(1, residency.Collect(150, c => c.LastDrawn));
        Assert.True(menu.Freed);
        Assert.Null(menuPicture.GpuHandle);
        Assert.False(level.Freed);
        Assert.Same(level, levelPicture.GpuHandle);
        Assert.Equal(1, residency.Count);

        // Drawn again, the picture is uploaded anew and kept while it is drawn.
        var again = new Copy { LastDrawn = 160 };
        menuPicture.GpuHandle = again;
        residency.Add(menuPicture, again);
        Assert.Equal(0, residency.Collect(200, c => c.LastDrawn));
        residency.Clear();
        Assert.True(again.Freed && level.Freed);
        Assert.Null(levelPicture.GpuHandle);
    }

    [Fact]
    public void A_copy_whose_data_the_game_let_go_of_is_freed_at_the_next_look()
    {
        var freed = new List<Copy>();
        var residency = new GpuResidency<TextureData, Copy>(freed.Add, (_, _) => { });
        var copy = AddUnreachable(residency);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The copy counts as drawn in this very frame, so idleness cannot be what frees it, only
        // the collected TextureData. This works only if the residency does not keep the data alive
        // itself.
        Assert.Equal(1, residency.Collect(1, c => 1));
        Assert.Same(copy, Assert.Single(freed));

        // The TextureData is created in a function of its own so that no local of the test method
        // refers to it when the collector runs.
        static Copy AddUnreachable(GpuResidency<TextureData, Copy> residency)
        {
            var c = new Copy { LastDrawn = 1 };
            residency.Add(new TextureData(2, 2), c);
            return c;
        }
    }

    [Fact]
    public void A_pile_at_rest_sends_no_vertices_and_a_moved_item_only_its_own()
    {
        static MeshData Triangle() => new(
            [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Color.White, Color.White, Color.White], [0, 1, 2]);
        var items = Enumerable.Range(0, 4).Select(_ => Triangle()).ToArray();
        var batch = new BatchGeometry();
        // The item at index moved is placed at x = 9 instead of at its own index; -1 matches none.
        // Items are added in the same order each frame, so each keeps its place in the merged
        // lists.
        void Frame(int moved)
        {
            batch.Clear();
            for (int i = 0; i < items.Length; i++)
                batch.Add(items[i], Matrix4x4.CreateTranslation(i == moved ? 9 : i, 0, 0), Color.White, 0f);
        }

        Frame(-1);
        Assert.Equal((0, 12, 0, 12), (batch.ChangedVertexStart, batch.ChangedVertexEnd, batch.ChangedIndexStart, batch.ChangedIndexEnd));
        Frame(-1);
        Assert.False(batch.ChangedVertexEnd > batch.ChangedVertexStart, "an unchanged pile is sent again");
        Assert.False(batch.ChangedIndexEnd > batch.ChangedIndexStart);
        Frame(2);
        // Item 2 owns vertices 2 × 3 = 6 up to but not including 9, and its three indices fill the
        // same range.
        Assert.Equal((6, 9, 6, 9), (batch.ChangedVertexStart, batch.ChangedVertexEnd, batch.ChangedIndexStart, batch.ChangedIndexEnd));
        Assert.Equal(new Vector3(9, 0, 0), batch.Positions[6]);
        // Back where it was: its vertices change again, and only they.
        Frame(-1);
        Assert.Equal((6, 9), (batch.ChangedVertexStart, batch.ChangedVertexEnd));
        Assert.Equal(12, batch.VertexCount);
    }

    /// <summary>
    /// The level changes between 73 and 72 pixels, at three quarters of 96, and between 25 and 24,
    /// at a quarter; the limit itself already gets the coarser level. At 8 pixels, a twelfth, the
    /// level is still 2.
    /// </summary>
    [Theory]
    // Drawn size in pixels, from a 96-pixel glyph atlas: the outline atlas's first level.
    [InlineData(160f, 0)]
    [InlineData(73f, 0)]
    [InlineData(72f, 1)]
    [InlineData(48f, 1)]
    [InlineData(25f, 1)]
    [InlineData(24f, 2)]
    [InlineData(8f, 2)]
    public void Outlines_of_small_labels_start_at_a_coarser_level(float drawn, int level) =>
        Assert.Equal(level, GpuFont.OutlineLevelFor(drawn, 96));

    [Fact]
    public void Labels_of_two_sizes_with_nearly_the_same_outline_share_an_atlas()
    {
        // A popup's 36 and 40 pixel labels with the same 4-pixel outline: 10.7 and 9.6 atlas texels.
        float a = 4f * 96 / 36, b = 4f * 96 / 40;
        int level = GpuFont.OutlineLevelFor(36, 96);
        Assert.Equal(level, GpuFont.OutlineLevelFor(40, 96));
        Assert.NotEqual(GpuFont.OutlineHalves(a, 0), GpuFont.OutlineHalves(b, 0));
        // The two widths lie about 1.07 texels apart and land on neighbouring steps, while 9.6 and
        // 9.9, only 0.3 apart, share one.
        Assert.Equal(GpuFont.OutlineHalves(a, level) - 1, GpuFont.OutlineHalves(b, level));
        // Within a quarter pixel on screen at that level they are one.
        Assert.Equal(GpuFont.OutlineHalves(9.6f, level), GpuFont.OutlineHalves(9.9f, level));
    }

    [Fact]
    public void A_coarse_outline_atlas_is_the_same_picture_as_the_full_ones_coarser_levels()
    {
        const int size = 64;
        var alpha = new byte[size * size];
        Rectangle[] glyphs = [new(8, 8, 12, 16), new(32, 8, 8, 8), new(8, 36, 20, 10)];
        // Alpha inside a glyph runs from 55 to 254 and differs between neighbouring columns, so a
        // texel taken from the wrong column shows up. At x = 8 it is 296 % 200 + 55 = 151.
        foreach (var g in glyphs)
            for (int y = (int)g.Y; y < g.Y + g.Height; y++)
                for (int x = (int)g.X; x < g.X + g.Width; x++) alpha[y * size + x] = (byte)(x * 37 % 200 + 55);
        var coverage = new GlyphCoverage(alpha, 1, size, size, glyphs, 2);
        var full = OutlineAtlas.Build(coverage, 3f, 16);
        var coarse = OutlineAtlas.Build(coverage, 3f, 16, firstLevel: 1);
        try
        {
            Assert.Equal(full.Width, coarse.Width);
            Assert.Equal(full.Cells, coarse.Cells);
            // Width stays the full-size figure while StoredWidth is what is really held. Leaving
            // out the top level saves its width × height × 2 bytes, and level 0 of coarse is level
            // 1 of full, hence the shift by one in the loop.
            Assert.Equal(full.Width / 2, coarse.StoredWidth);
            Assert.Equal(full.Bytes - (long)full.Width * full.Height * 2, coarse.Bytes);
            for (int level = 1; level < MipChainLevels(full); level++)
                Assert.True(full.Level(level, out _, out _).SequenceEqual(coarse.Level(level - 1, out _, out _)), $"level {level} differs");
        }
        finally
        {
            full.Free();
            coarse.Free();
            coverage.Free();
        }

        static int MipChainLevels(OutlineAtlas a) => 1 + (int)Math.Log2(Math.Max(a.Width, a.Height));
    }

    [Fact]
    public void The_fonts_outline_cells_pack_tighter_than_rows_in_glyph_order_and_never_overlap()
    {
        var bytes = File.ReadAllBytes(Path.Combine(Trivo.Engine.Storage.AppPaths.FindAssetsDirectory()!, "fonts", "Quicksand-Bold.ttf"));
        var atlas = FontAtlas.Rasterize(bytes, GpuFont.AtlasSize)!;
        try
        {
            var glyphs = atlas.Coverage.Glyphs;
            const int margin = 17;
            var (cells, width, height) = OutlineAtlas.Pack(glyphs, margin);
            Assert.True(System.Numerics.BitOperations.IsPow2(width) && height % OutlineAtlas.HeightStep == 0);
            for (int i = 0; i < cells.Length; i++)
            {
                Assert.Equal(glyphs[i].Width + 2 * margin, cells[i].Width);
                Assert.True(cells[i].X >= 0 && cells[i].Y >= 0 && cells[i].X + cells[i].Width <= width && cells[i].Y + cells[i].Height <= height);
                // The comparisons are strict, so cells may share an edge.
                for (int j = i + 1; j < cells.Length; j++)
                    Assert.False(cells[i].X < cells[j].X + cells[j].Width && cells[j].X < cells[i].X + cells[i].Width
                        && cells[i].Y < cells[j].Y + cells[j].Height && cells[j].Y < cells[i].Y + cells[i].Height, $"cells {i} and {j} overlap");
            }

            // Rows of 1024 texels in glyph order, the height rounded up to a power of two.
            int x = 0, y = 0, row = 0;
            foreach (var g in glyphs)
            {
                int w = (int)g.Width + 2 * margin, h = (int)g.Height + 2 * margin;
                if (x + w > 1024) { x = 0; y += row; row = 0; }
                x += w;
                row = Math.Max(row, h);
            }
            // The last row's height is not yet part of y, so it is added here. A total of 1100,
            // for example, would round up to 2048.
            long inOrder = 1024L * System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(y + row));
            Assert.True((long)width * height < inOrder, $"{width} x {height} is no smaller than 1024 x {inOrder / 1024}");
        }
        finally { atlas.Free(); }
    }
}
