/*
 * Checks how a canvas scales to the window and how anchors, pivots, scale and rotation turn into
 * rectangles. Each test starts a UI host, builds a small tree and steps it before reading results,
 * since layout runs in the step. RectInCanvas is in canvas units before an element's own scale and
 * rotation, while ScreenRect is in window pixels with both applied. The rectangle comparison at
 * the end also serves the layout group tests.
 */
namespace Trivo.Tests.Engine.Ui;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 642 and height / 1140, and the canvas size is the window
    /// divided by it. For 400 × 1000 that is min(0.623, 0.877), so the width stays 642 and the
    /// height grows to 1605.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Windows => new()
    {
        // window, expected scale, canvas size
        { 482, 855, 0.75f, 482f / 0.75f, 1140f },
        { 642, 1140, 1f, 642f, 1140f },
        { 1000, 1140, 1f, 1000f, 1140f },
        { 400, 1000, 400f / 642f, 642f, 1000f * 642f / 400f },
        { 1280, 720, 720f / 1140f, 1280f * 1140f / 720f, 1140f },
    };

    [Theory, MemberData(nameof(Windows))]
    public void Canvas_keeps_the_design_size_on_one_axis_and_covers_the_window(int w, int h, float scale, float cw, float ch)
    {
        UiHost.Start(w, h);
        var canvas = UiHost.NewCanvas();
        // Anchors on opposite corners with a zero SizeDelta stretch the image over the whole
        // canvas, so its pixel rectangle must equal the window.
        var background = canvas.Add(new Image { AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.BottomRight, SizeDelta = Vector2.Zero });
        UiHost.Step();

        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(cw, canvas.Size.X, 2);
        Assert.Equal(ch, canvas.Size.Y, 2);
        AssertRect(new RectF(0, 0, w, h), background.ScreenRect, 0.05f);
    }

    [Theory, MemberData(nameof(Windows))]
    public void Anchors_pivot_position_and_size_place_elements_at_every_window_size(int w, int h, float scale, float cw, float ch)
    {
        UiHost.Start(w, h);
        var canvas = UiHost.NewCanvas();
        // The pivot is the corner that gets placed: 20 in from the right and 30 up from the
        // bottom. The left edge is then cw − 20 − 100 and the top ch − 30 − 50.
        var corner = canvas.Add(new Image
        {
            Anchor = Anchors.BottomRight, Pivot = Anchors.BottomRight,
            AnchoredPosition = new Vector2(-20, -30), SizeDelta = new Vector2(100, 50),
        });
        // With stretched anchors SizeDelta is added to the anchored span, so −40 and −60 leave
        // margins of 20 at each side and 30 at top and bottom.
        var inset = canvas.Add(new Image { AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.BottomRight, SizeDelta = new Vector2(-40, -60) });
        var topBar = canvas.Add(new Image { AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.TopRight, Pivot = Anchors.Top, SizeDelta = new Vector2(0, 120) });
        // Placed against the bar, not the canvas: (120 − 40) / 2 = 40 from the top, and 10 right
        // of centre.
        var child = topBar.Add(new Image { Anchor = Anchors.Center, SizeDelta = new Vector2(80, 40), AnchoredPosition = new Vector2(10, 0) });
        UiHost.Step();

        AssertRect(new RectF(cw - 120, ch - 80, 100, 50), corner.RectInCanvas);
        AssertRect(new RectF(20, 30, cw - 40, ch - 60), inset.RectInCanvas);
        AssertRect(new RectF(0, 0, cw, 120), topBar.RectInCanvas);
        AssertRect(new RectF(cw / 2 - 40 + 10, 40, 80, 40), child.RectInCanvas);
        var px = corner.ScreenRect;
        AssertRect(new RectF((cw - 120) * scale, (ch - 80) * scale, 100 * scale, 50 * scale), px, 0.05f);
    }

    [Fact]
    public void Scale_and_rotation_act_about_the_pivot_and_carry_to_children()
    {
        UiHost.Start();
        var canvas = UiHost.NewCanvas();
        // Centred on (200, 200), the panel spans 150 to 250 in layout; doubling about the centre
        // pivot makes that 100 to 300 on screen.
        var panel = canvas.Add(new Image { Anchor = Anchors.TopLeft, Pivot = Anchors.Center, AnchoredPosition = new Vector2(200, 200), SizeDelta = new Vector2(100, 100), LocalScale = new Vector2(2, 2) });
        // Covers the parent's top-left quarter, 50 × 50 units, which the parent's scale turns into
        // 100 × 100 pixels.
        var inner = panel.Add(new Image { AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.Center, Pivot = Anchors.TopLeft, SizeDelta = Vector2.Zero });
        UiHost.Step();

        AssertRect(new RectF(150, 150, 100, 100), panel.RectInCanvas); // layout ignores scale
        AssertRect(new RectF(100, 100, 200, 200), panel.ScreenRect);
        AssertRect(new RectF(100, 100, 100, 100), inner.ScreenRect);

        panel.LocalScale = Vector2.One;
        panel.Rotation = 90f;
        UiHost.Step();
        // A quarter turn clockwise moves the top-left quarter to the top-right.
        AssertRect(new RectF(200, 150, 50, 50), inner.ScreenRect);
        // Width 50 picks out the inner image, as the panel is 100 wide. The inner image sets no
        // rotation, so its 90 degrees come from the parent.
        var cmd = UiHost.Draw().Single(c => c.Kind == UiDrawKind.Rect && c.Rect.Width == 50);
        Assert.Equal(90f, cmd.Rotation, 3);
    }

    [Fact]
    public void Layout_reruns_only_when_something_changed_or_the_window_resized()
    {
        UiHost.Start();
        var canvas = UiHost.NewCanvas();
        var probe = canvas.Add(new LayoutProbe { AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.BottomRight, SizeDelta = Vector2.Zero });
        UiHost.Step(3);
        // Taken after a few steps, so the first layouts do not count; the checks below use
        // differences from it.
        int settled = probe.Layouts;
        UiHost.Step(5);
        Assert.Equal(settled, probe.Layouts);

        // Even a change that moves nothing, such as alpha, triggers exactly one more layout.
        probe.Alpha = 0.5f;
        UiHost.Step();
        Assert.Equal(settled + 1, probe.Layouts);

        UiHost.Resize(1000, 1140);
        UiHost.Step();
        Assert.Equal(settled + 2, probe.Layouts);
        Assert.Equal(1000f, probe.RectInCanvas.Width, 2);
    }

    private sealed class LayoutProbe : UiElement
    {
        public int Layouts;
        protected override void OnLayout() => Layouts++;
    }

    /// <summary>
    /// Each of the four values may differ by up to the tolerance, inclusive. NaN fails, because its
    /// comparisons are false.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        bool ok = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
