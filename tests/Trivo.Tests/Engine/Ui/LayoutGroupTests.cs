using static Trivo.Tests.Engine.Ui.CanvasLayoutTests;

namespace Trivo.Tests.Engine.Ui;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;

public class LayoutGroupTests
{
    [Fact]
    public void Column_stacks_children_inside_padding_with_spacing_and_alignment()
    {
        UiHost.Start();
        var canvas = UiHost.NewCanvas();
        Image a, b, hidden, free;
        var column = canvas.Add(new VerticalLayoutGroup
        {
            Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, SizeDelta = new Vector2(400, 600),
            Padding = new UiPadding(10, 20, 30, 40), Spacing = 15,
            ChildHorizontalAlign = HorizontalAlign.Right, ChildVerticalAlign = VerticalAlign.Bottom,
            Children =
            {
                (a = new Image { SizeDelta = new Vector2(100, 50) }),
                (hidden = new Image { SizeDelta = new Vector2(100, 500), Visible = false }),
                (free = new Image { SizeDelta = new Vector2(10, 10), IgnoreLayout = true, Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft }),
                (b = new Image { SizeDelta = new Vector2(200, 80) }),
            },
        });
        UiHost.Step();

        // Inner rect: x 10..370, y 20..560; content 50 + 15 + 80 = 145 tall, pushed to the bottom.
        AssertRect(new RectF(270, 560 - 145, 100, 50), a.RectInCanvas);
        AssertRect(new RectF(170, 560 - 80, 200, 80), b.RectInCanvas);
        AssertRect(new RectF(0, 0, 10, 10), free.RectInCanvas);
        Assert.False(hidden.VisibleInHierarchy);
    }

    [Fact]
    public void Controlled_children_fill_the_width_share_spare_room_and_the_group_can_hug_its_content()
    {
        UiHost.Start();
        var canvas = UiHost.NewCanvas();
        Image left, mid, right;
        canvas.Add(new HorizontalLayoutGroup
        {
            Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, SizeDelta = new Vector2(600, 100),
            Spacing = 10, ControlChildWidth = true, ControlChildHeight = true, ForceExpand = true,
            Children =
            {
                (left = new Image { SizeDelta = new Vector2(100, 40) }),
                (mid = new Image { SizeDelta = new Vector2(100, 40), PreferredWidth = 200 }),
                (right = new Image { SizeDelta = new Vector2(100, 40) }),
            },
        });
        Image flex;
        canvas.Add(new HorizontalLayoutGroup
        {
            Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, AnchoredPosition = new Vector2(0, 200), SizeDelta = new Vector2(600, 100),
            ControlChildWidth = true,
            Children = { new Image { SizeDelta = new Vector2(100, 40) }, (flex = new Image { SizeDelta = new Vector2(100, 40), FlexibleWidth = 1 }) },
        });
        VerticalLayoutGroup hug;
        Text label;
        hug = canvas.Add(new VerticalLayoutGroup
        {
            Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, AnchoredPosition = new Vector2(0, 400), SizeDelta = new Vector2(300, 10),
            Padding = new UiPadding(12), Spacing = 8, ControlChildWidth = true, ControlChildHeight = true, ForceExpand = false,
            FitContentHeight = true,
            Children = { new Image { SizeDelta = new Vector2(50, 60) }, (label = new Text { Content = "two\nlines", FontSize = 20 }) },
        });
        UiHost.Step();

        // 600 − 2 × 10 spacing − 400 preferred = 180 spare, 60 per slot.
        AssertRect(new RectF(0, 0, 160, 100), left.RectInCanvas);
        AssertRect(new RectF(170, 0, 260, 100), mid.RectInCanvas);
        AssertRect(new RectF(440, 0, 160, 100), right.RectInCanvas);
        // Only the flexible child takes the spare room; the other keeps its preferred width.
        AssertRect(new RectF(100, 230, 500, 40), flex.RectInCanvas);
        // 12 + 60 + 8 + two lines of 20 × 1.25 + 12.
        Assert.Equal(12 + 60 + 8 + 50 + 12, hug.RectInCanvas.Height, 2);
        Assert.Equal(2, label.LineCount);
    }
}
