/*
 * Checks how vertical and horizontal groups place and size their children. Each test declares a
 * tree, keeps references to the children by assigning them inside the initializer, steps the host
 * and compares rectangles in canvas units. Between them they cover padding, spacing, alignment,
 * sharing of spare room, hidden and ignored children, spacers and groups that fit their content.
 * RectInCanvas is measured from the canvas corner, so a group's own offset is part of the expected
 * numbers.
 */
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
        // The padding arguments run left, top, right, bottom. The four differ so that a swapped
        // pair would move a child.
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
        // Right alignment puts both right edges at 370: 370 − 200 = 170 here and 370 − 100 = 270
        // for the other. The hidden 500-unit child takes neither room nor spacing.
        AssertRect(new RectF(170, 560 - 80, 200, 80), b.RectInCanvas);
        // IgnoreLayout takes the child out of the stack, so its own anchor and pivot place it in
        // the group's corner, outside the padding.
        AssertRect(new RectF(0, 0, 10, 10), free.RectInCanvas);
        Assert.False(hidden.VisibleInHierarchy);
    }

    [Fact]
    public void Controlled_children_fill_the_width_share_spare_room_and_the_group_can_hug_its_content()
    {
        UiHost.Start();
        var canvas = UiHost.NewCanvas();
        Image left, mid, right;
        // The middle child's PreferredWidth of 200 replaces its SizeDelta width of 100 when the
        // room is shared out.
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
        // Sets no ForceExpand, so the spare 600 − 200 = 400 goes to the child with a flexible
        // width, making it 500. Height is not controlled: the child stays 40 tall, centred in the
        // 100-unit row at 200 + 30.
        canvas.Add(new HorizontalLayoutGroup
        {
            Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, AnchoredPosition = new Vector2(0, 200), SizeDelta = new Vector2(600, 100),
            ControlChildWidth = true,
            Children = { new Image { SizeDelta = new Vector2(100, 40) }, (flex = new Image { SizeDelta = new Vector2(100, 40), FlexibleWidth = 1 }) },
        });
        VerticalLayoutGroup hug;
        Text label;
        // The SizeDelta height of 10 is far too small on purpose: fitting the content must replace
        // it.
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
        // Starts after the first slot and one gap, 160 + 10, and is 200 + 60 wide; the next starts
        // at 170 + 260 + 10 = 440. Controlled height stretches all three to 100.
        AssertRect(new RectF(170, 0, 260, 100), mid.RectInCanvas);
        AssertRect(new RectF(440, 0, 160, 100), right.RectInCanvas);
        // Only the flexible child takes the spare room; the other keeps its preferred width.
        AssertRect(new RectF(100, 230, 500, 40), flex.RectInCanvas);
        // 12 + 60 + 8 + two lines of 20 × 1.25 + 12.
        Assert.Equal(12 + 60 + 8 + 50 + 12, hug.RectInCanvas.Height, 2);
        Assert.Equal(2, label.LineCount);
    }

    [Fact]
    public void Spanning_children_fill_across_the_axis_hidden_places_hold_and_a_push_keeps_the_last_child_at_the_end()
    {
        UiHost.Start();
        var canvas = UiHost.NewCanvas();
        Text line;
        Image top, held, after, bottom;
        // No horizontal alignment is set, and the expected positions are centred in the inner
        // width of 360: a 100-wide child starts at 20 + 130 = 150.
        canvas.Add(new VerticalLayoutGroup
        {
            Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, SizeDelta = new Vector2(400, 600),
            Padding = new UiPadding(20, 50, 20, 40), Spacing = 10, ChildVerticalAlign = VerticalAlign.Top,
            Children =
            {
                (top = new Image { SizeDelta = new Vector2(100, 60) }),
                (line = new Text { Content = "a", AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), SizeDelta = new Vector2(-60, 40) }),
                (held = new Image { SizeDelta = new Vector2(80, 30), Visible = false, HoldsPlaceWhenHidden = true }),
                new Spacer(25),
                (after = new Image { SizeDelta = new Vector2(50, 20) }),
                Spacer.Push(),
                (bottom = new Image { SizeDelta = new Vector2(200, 100) }),
            },
        });
        Image tall;
        // Two 50-wide children are centred in the 400-unit row, so the pair starts at 150 and the
        // second child at 200.
        canvas.Add(new HorizontalLayoutGroup
        {
            Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, AnchoredPosition = new Vector2(0, 700), SizeDelta = new Vector2(400, 120),
            Padding = new UiPadding(0, 10, 0, 10),
            Children = { new Image { SizeDelta = new Vector2(50, 50) }, (tall = new Image { SizeDelta = new Vector2(50, -20), AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.BottomLeft }) },
        });
        UiHost.Step();

        AssertRect(new RectF(150, 50, 100, 60), top.RectInCanvas);
        // Anchored to both sides: the inner width of 360 less 60, centred.
        AssertRect(new RectF(50, 120, 300, 40), line.RectInCanvas);
        // The hidden child keeps its 30 units; the spacer adds 25 more.
        AssertRect(new RectF(175, 200 + 10 + 25 + 10, 50, 20), after.RectInCanvas);
        // The push takes all the spare room, so the last child sits on the bottom padding.
        AssertRect(new RectF(100, 600 - 40 - 100, 200, 100), bottom.RectInCanvas);
        // Across a row, a child anchored top to bottom spans the inner height (100) plus its own −20.
        AssertRect(new RectF(200, 700 + 10 + 10, 50, 80), tall.RectInCanvas);

        // Showing the held child must not shift its neighbours. It appears at 120 + 40 + 10 = 170,
        // and the image after it stays at 245, as before: 170 + 30 + 10 + 25 + 10.
        held.Visible = true;
        UiHost.Step();
        AssertRect(new RectF(160, 170, 80, 30), held.RectInCanvas);
        AssertRect(new RectF(175, 245, 50, 20), after.RectInCanvas);
    }

    [Fact]
    public void Nested_groups_that_fit_their_content_take_their_preferred_size_in_the_outer_group()
    {
        UiHost.Start();
        var canvas = UiHost.NewCanvas();
        Image a, b, c, below;
        HorizontalLayoutGroup row;
        VerticalLayoutGroup stack;
        // Three groups deep, each fitting its content. An outer size depends on the inner ones, so
        // sizes must be worked out from the innermost group outwards. The 10 × 10 given here must
        // not survive.
        var outer = canvas.Add(new VerticalLayoutGroup
        {
            Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, SizeDelta = new Vector2(10, 10),
            Spacing = 10, FitContentWidth = true, FitContentHeight = true,
            Children =
            {
                (row = new HorizontalLayoutGroup
                {
                    Spacing = 20, Padding = new UiPadding(5), ChildVerticalAlign = VerticalAlign.Bottom,
                    FitContentWidth = true, FitContentHeight = true,
                    Children =
                    {
                        (a = new Image { SizeDelta = new Vector2(100, 40) }),
                        (stack = new VerticalLayoutGroup
                        {
                            Spacing = 6, FitContentWidth = true, FitContentHeight = true,
                            Children = { (b = new Image { SizeDelta = new Vector2(60, 50) }), (c = new Image { SizeDelta = new Vector2(80, 30) }) },
                        }),
                    },
                }),
                (below = new Image { SizeDelta = new Vector2(50, 20) }),
            },
        });
        // A single call has to settle the whole nest; no further step is allowed for sizes to work
        // their way up.
        UiHost.Step();

        // The stack is 80 × 86; the row 5 + 100 + 20 + 80 + 5 wide and 5 + 86 + 5 tall; the outer column hugs both.
        AssertRect(new RectF(0, 0, 210, 96 + 10 + 20), outer.RectInCanvas);
        AssertRect(new RectF(0, 0, 210, 96), row.RectInCanvas);
        // Bottom alignment in the row: the inner area ends at 5 + 86 = 91, so a 40-tall child
        // starts at 51.
        AssertRect(new RectF(5, 91 - 40, 100, 40), a.RectInCanvas);
        AssertRect(new RectF(125, 5, 80, 86), stack.RectInCanvas);
        // Narrower than the 80-wide stack, so it is centred: 125 + (80 − 60) / 2 = 135. The image
        // below it follows at 5 + 50 + 6 = 61.
        AssertRect(new RectF(135, 5, 60, 50), b.RectInCanvas);
        AssertRect(new RectF(125, 61, 80, 30), c.RectInCanvas);
        // Centred in the width the row gave the outer column, (210 − 50) / 2 = 80, and 10 below
        // the row's 96.
        AssertRect(new RectF(80, 106, 50, 20), below.RectInCanvas);
    }
}
