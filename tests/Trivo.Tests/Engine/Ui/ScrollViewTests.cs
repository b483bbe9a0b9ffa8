namespace Trivo.Tests.Engine.Ui;

using System.Numerics;
using Trivo.Engine.UI;

public class ScrollViewTests
{
    [Fact]
    public void Dragging_scrolls_the_rows_within_the_content_and_a_fling_coasts_to_a_stop()
    {
        UiHost.Start(321, 570); // scale 0.5
        var canvas = UiHost.NewCanvas();
        var rows = new VerticalLayoutGroup { ControlChildWidth = true, ForceExpand = false, ChildVerticalAlign = VerticalAlign.Top };
        for (int i = 0; i < 20; i++) rows.Add(new Image { Name = $"row{i}", SizeDelta = new Vector2(0, 100) });
        var view = canvas.Add(new ScrollView { Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, AnchoredPosition = new Vector2(0, 100), SizeDelta = new Vector2(400, 400), Content = rows });
        UiHost.Step();
        var canvases = Trivo.Engine.Core.App.Canvases;

        Assert.Equal(new Vector2(0, 1600), view.MaxOffset);
        Assert.Equal("row0", canvases.HitTest(new Vector2(100, 60))!.Name);
        Assert.Null(canvases.HitTest(new Vector2(100, 255))?.Name); // row 4 lies below the viewport, clipped

        // Drag up by 150 px = 300 units, three rows, and hold still before lifting: no fling.
        UiHost.Down(new Vector2(100, 200));
        for (int i = 1; i <= 15; i++) UiHost.Move(new Vector2(100, 200 - 10 * i));
        UiHost.Step(10);
        UiHost.Up(new Vector2(100, 50));
        UiHost.Step(5);
        Assert.Equal(300f, view.Offset.Y, 2);
        Assert.Equal("row3", canvases.HitTest(new Vector2(100, 60))!.Name);

        // A fast flick keeps going after the release, then stops at the end of the content at the latest.
        UiHost.Down(new Vector2(100, 240));
        UiHost.Move(new Vector2(100, 200));
        UiHost.Move(new Vector2(100, 160));
        UiHost.Up(new Vector2(100, 120));
        float released = view.Offset.Y;
        UiHost.Step(5);
        Assert.True(view.Offset.Y > released);
        UiHost.Step(300);
        Assert.False(view.IsMoving);
        Assert.InRange(view.Offset.Y, released, 1600f);

        view.Offset = new Vector2(0, 5000);
        Assert.Equal(1600f, view.Offset.Y);
    }
}
