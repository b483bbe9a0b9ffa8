/*
 * Checks the flat command list that a UI tree is drawn from: its order, colours, clips and pixel
 * rectangles. Each test builds canvases, takes the commands from one draw call and compares them
 * by position, so an extra or missing command shows up as well as a wrong one. Two tests use a
 * window of 321 × 570, half the 642 × 1140 design size, so canvas units halve into pixels.
 */
namespace Trivo.Tests.Engine.Ui;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;

public class DrawListTests
{
    [Fact]
    public void Canvases_draw_lowest_sort_order_first_parents_before_children_and_skip_what_is_hidden()
    {
        UiHost.Start();
        var top = UiHost.NewCanvas(sortOrder: 5);
        var bottom = UiHost.NewCanvas(sortOrder: -1);
        // The blue byte serves as an identity: the numbers 1 to 5 tell which image a command came
        // from.
        top.Add(new Image { Name = "popup", Color = Color.Hex("#000005") });
        var panel = bottom.Add(new Image { Color = Color.Hex("#000001"), Alpha = 0.5f });
        panel.Add(new Image { Color = Color.Hex("#000002") with { A = 0.5f } });
        panel.Add(new Image { Color = Color.Hex("#000003"), Visible = false });
        panel.Add(new Image { Color = Color.Hex("#000004"), Alpha = 0f });
        var cmds = UiHost.Draw();

        // The canvas with order −1 comes first though it was created second. Images 3 and 4 are
        // missing: one is not visible, the other has zero alpha.
        Assert.Equal([1, 2, 5], cmds.Select(c => c.Color.B8).ToArray());
        Assert.Equal(0.5f, cmds[0].Color.A, 3);
        Assert.Equal(0.25f, cmds[1].Color.A, 3); // alpha multiplies down the tree
    }

    [Fact]
    public void Clipping_wraps_the_children_in_a_push_and_pop_with_nested_clips_intersected()
    {
        UiHost.Start(321, 570);
        var canvas = UiHost.NewCanvas();
        var outer = canvas.Add(new Image { Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, SizeDelta = new Vector2(200, 200), ClipChildren = true });
        // Spans 100 to 300 units, or 50 to 150 pixels. The outer clip ends at pixel 100, which
        // leaves a 50 × 50 overlap.
        var inner = outer.Add(new Image { Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, AnchoredPosition = new Vector2(100, 100), SizeDelta = new Vector2(200, 200), ClipChildren = true });
        inner.Add(new Image());
        var cmds = UiHost.Draw();

        // An element's own rect comes before its push, so its clip cuts the children and not
        // itself. The pops must mirror the pushes, or a clip would leak onto later elements.
        Assert.Equal(
            [UiDrawKind.Rect, UiDrawKind.PushClip, UiDrawKind.Rect, UiDrawKind.PushClip, UiDrawKind.Rect, UiDrawKind.PopClip, UiDrawKind.PopClip],
            cmds.Select(c => c.Kind).ToArray());
        Assert.Equal(new RectF(0, 0, 100, 100), cmds[1].Rect);
        Assert.Equal(new RectF(50, 50, 50, 50), cmds[3].Rect);
        Assert.Equal(new RectF(0, 0, 100, 100), cmds[5].Rect); // the clip back in force
        // No clip remains after the outermost pop, which is reported as a default rectangle.
        Assert.Equal(default, cmds[6].Rect);
    }

    [Fact]
    public void Image_styles_become_rect_commands_in_pixels()
    {
        UiHost.Start(321, 570);
        var canvas = UiHost.NewCanvas();
        var texture = new TextureData(20, 10);
        canvas.Add(new Image
        {
            Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, SizeDelta = new Vector2(200, 100),
            Color = Color.Hex("#6EC6FF"), Color2 = Color.Hex("#3A8DDE"), CornerRadius = 500,
            EdgeColor = Color.Hex("#2A9445"), EdgeHeight = 10, Shadow = UiShadow.Panel,
        });
        canvas.Add(new Image { Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, AnchoredPosition = new Vector2(0, 200), SizeDelta = new Vector2(100, 100), Texture = texture, PreserveAspect = true });
        var cmds = UiHost.Draw();

        // The last three commands are the edge, the face and the picture. Whatever precedes them
        // must be shadow, however many layers it takes.
        var shadows = cmds.Take(cmds.Length - 3).ToArray();
        Assert.NotEmpty(shadows);
        Assert.All(shadows, s => Assert.True(s.Color.A > 0f && s.Color.A < 0.25f));
        var (edge, face, picture) = (cmds[^3], cmds[^2], cmds[^1]);
        // The edge fills the full 100 × 50 pixels and the face, drawn over it, stops 5 pixels
        // short at the bottom (10 units halved). The radius is then capped at half the face
        // height, 45 / 2.
        Assert.Equal(new RectF(0, 0, 100, 50), edge.Rect);
        Assert.Equal(new RectF(0, 0, 100, 45), face.Rect);
        Assert.Equal(Color.Hex("#3A8DDE"), face.Color2);
        Assert.Equal(22.5f, face.CornerRadius, 3); // clamped to a pill
        Assert.Equal(UiDrawKind.Texture, picture.Kind);
        // The box is 50 × 50 pixels from y 100. A 20 × 10 texture fits as 50 × 25, and half the 25
        // left over puts it at 112.5.
        Assert.Equal(new RectF(0, 112.5f, 50, 25), picture.Rect); // 2:1 fitted into a square, centred
    }
}
