/*
 * Checks the components that adapt an interface to the window's shape, safe area and pixel
 * density. Most tests resize the window, attach a component to an element, enable it, compare the
 * result with numbers worked out from the 642x1140 reference, then disable it and expect the
 * starting values back. The canvas tests instead add behaviours to a node and step the engine so
 * that they take effect. The last test covers the host that enables, disables and reapplies
 * components along with its node.
 */
namespace Trivo.Tests.Layout;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Layout;
using Trivo.Tests.Support;

public class LayoutBehaviourTests
{
    private const float Eps = 0.02f;

    /// <summary>
    /// Compares by distance, so eps bounds the error of both axes together, not of each one.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float eps = Eps)
    {
        Assert.True(Vector2.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
    }

    // Reference numbers: tall 400x933 is narrower than 642:1140 (width factor 1, height factor 1.3136,
    // 357.5 units taller); wide 600x800 is wider (width factor 0.75088, 213 units wider, height factor 1).
    [Theory]
    [InlineData("tall", false, 1f, 1f)]
    [InlineData("tall", true, 1f, 1f)]
    [InlineData("wide", false, 1.2f, 0.90105f)]
    [InlineData("wide", true, 1.2f, 1.59812f)]
    public void Scale_adjuster_follows_the_width_factor(string screen, bool inverse, float factor, float expected)
    {
        using var host = new TestEngine();
        LayoutScreens.Resize(LayoutScreens.ByName(screen));
        var e = new UiElement { LocalScale = new Vector2(2f) };
        var adjuster = new ScaleAdjuster { Factor = factor, ScaleInverse = inverse };
        adjuster.Attach(e);
        adjuster.Enable();
        // The factor multiplies the scale the element started with. On the wide screen that is
        // 0.75088 * 1.2 = 0.90105, or with the inverse 1 / 0.75088 * 1.2 = 1.598; on the tall one
        // the width factor is 1 and nothing changes.
        Near(new Vector2(2f * expected), e.LocalScale, 1e-3f);
        adjuster.Disable();
        Assert.Equal(new Vector2(2f), e.LocalScale);
    }

    /// <summary>
    /// The factor is a number of units per scale factor, added to the size and not multiplied into
    /// it. Tall gives 200 + 10 * 1 and 100 + 20 * 1.3136; wide gives 200 + 10 * 0.75088 and 100 +
    /// 20 * 1.
    /// </summary>
    [Theory]
    [InlineData("tall", 210f, 126.27f)]
    [InlineData("wide", 207.51f, 120f)]
    public void Size_adjuster_adds_the_weighted_scale_factors(string screen, float w, float h)
    {
        using var host = new TestEngine();
        LayoutScreens.Resize(LayoutScreens.ByName(screen));
        var e = new UiElement { SizeDelta = new Vector2(200f, 100f) };
        var adjuster = new SizeAdjuster { Factor = new Vector2(10f, 20f) };
        adjuster.Attach(e);
        adjuster.Enable();
        Near(new Vector2(w, h), e.SizeDelta);
        adjuster.Disable();
        Assert.Equal(new Vector2(200f, 100f), e.SizeDelta);
    }

    /// <summary>
    /// With scale on, x is multiplied by the width factor; with it off, the extra width is added,
    /// as in 100 + 213 = 313. The tab flag picks the measure for y: set, y follows the width like x
    /// (-200 + 213 = 13); clear, it follows the height (-200 + 357.5 = 157.5 on the tall screen).
    /// </summary>
    [Theory]
    [InlineData("tall", true, true, 100f, -200f)]
    [InlineData("tall", true, false, 100f, -262.73f)]
    [InlineData("tall", false, true, 100f, -200f)]
    [InlineData("tall", false, false, 100f, 157.5f)]
    [InlineData("wide", true, true, 75.09f, -150.18f)]
    [InlineData("wide", true, false, 75.09f, -200f)]
    [InlineData("wide", false, true, 313f, 13f)]
    [InlineData("wide", false, false, 313f, -200f)]
    public void Position_adjuster_scales_or_offsets_by_the_screen(string screen, bool scale, bool tab, float x, float y)
    {
        using var host = new TestEngine();
        LayoutScreens.Resize(LayoutScreens.ByName(screen));
        var e = new UiElement { AnchoredPosition = new Vector2(100f, -200f) };
        var adjuster = new PositionAdjuster { ScaleAdjuster = scale, TabCorrection = tab };
        adjuster.Attach(e);
        adjuster.Enable();
        Near(new Vector2(x, y), e.AnchoredPosition, 0.05f);
        adjuster.Disable();
        Assert.Equal(new Vector2(100f, -200f), e.AnchoredPosition);
    }

    [Theory]
    [InlineData("wide", 160f, 0.9f, 0.67579f)]  // shorter than the reference: 856 / 1140 of the factor
    [InlineData("tall", 160f, 0.9f, 1f)]        // a 6.3-inch phone keeps its scale
    [InlineData("tall", 100f, 0.9f, 0.9f)]      // a 10-inch tablet of the same shape takes the factor
    public void Size_scale_fitter_shrinks_and_still_covers_its_parent(string screen, float dpi, float factor, float k)
    {
        using var host = new TestEngine();
        LayoutScreens.Resize(LayoutScreens.ByName(screen), dpi: dpi);
        var canvas = LayoutScreens.NewCanvas();
        // Stretched with no margins, so the block starts out covering the whole canvas and any gap
        // left by the smaller scale shows in its rectangle.
        var block = canvas.Add(UiLook.Stretch(new UiElement(), 0f, 0f, 0f, 0f));
        var before = block.ScreenRect;
        var fitter = new SizeScaleFitter { Factor = factor };
        fitter.Attach(block);
        fitter.Enable();

        Near(new Vector2(k), block.LocalScale, 1e-4f);
        var after = block.ScreenRect;
        // The scale alone would pull the edges in, so the fitter must enlarge the block by 1 / k
        // to match: at k = 0.9 a width of 642 becomes 713.3 units, drawn as 642 again.
        Near(before.Min, after.Min, 0.1f);
        Near(before.Max, after.Max, 0.1f);

        // Applied again on another window, it fits that one.
        LayoutScreens.Resize(new Vector2(700f, 760f), dpi: dpi);
        host.Step();
        // The fitter is attached directly, without a host to reapply it, so the test asks for the
        // refresh itself, after a step on the new window size.
        fitter.Refresh();
        host.Step();
        // 760 px at 642 / 700 units per pixel is 697.03 units of height, shorter than 1140, so the
        // factor applies at either density.
        Assert.Equal(697.03f / 1140f * factor, block.LocalScale.X, 3);
        Near(new Vector2(700f, 760f), block.ScreenRect.Max, 0.1f);

        fitter.Disable();
        Assert.Equal(Vector2.One, block.LocalScale);
        Assert.Equal(Vector2.Zero, block.SizeDelta);
    }

    [Fact]
    public void A_default_of_almost_zero_is_captured_on_enable_and_restored_on_disable_while_a_set_default_wins()
    {
        using var host = new TestEngine();
        LayoutScreens.Resize(LayoutScreens.Wide);
        var e = new UiElement { AnchoredPosition = new Vector2(40f, 80f) };
        // Close enough to zero to count as not set, so Enable replaces it with the element's
        // current position.
        var unset = new PositionAdjuster { DefaultPosition = new Vector2(1e-6f, 0f) };
        unset.Attach(e);
        unset.Enable();
        Assert.Equal(new Vector2(40f, 80f), unset.DefaultPosition);
        Assert.NotEqual(new Vector2(40f, 80f), e.AnchoredPosition);
        e.AnchoredPosition = new Vector2(999f, 999f); // moved by someone else meanwhile
        // Disable writes the captured default back, whatever the position has become since.
        unset.Disable();
        Assert.Equal(new Vector2(40f, 80f), e.AnchoredPosition);
        // Enabling again keeps the captured default instead of taking the current value.
        unset.Enable();
        Near(new Vector2(40f, 80f) * 0.75088f, e.AnchoredPosition, 0.01f);
        unset.Disable();

        var set = new ScaleAdjuster { DefaultScale = new Vector2(0.5f) };
        var f = new UiElement { LocalScale = new Vector2(3f) };
        set.Attach(f);
        set.Enable();
        // The set default of 0.5 is the base, giving 0.3754; the element's own scale of 3 is
        // ignored, and Disable leaves 0.5 and not 3.
        Near(new Vector2(0.5f * 0.75088f), f.LocalScale, 1e-4f);
        set.Disable();
        Assert.Equal(new Vector2(0.5f), f.LocalScale);
    }

    // A tall screen with a 40 px notch and a 20 px home bar: 40 and 20 px are 64.2 and 32.1 reference units.
    private static readonly RectF NotchedTall = new(10f, 40f, 380f, 873f);

    /// <summary>
    /// The inset is 64.2 at the top and 32.1 at the bottom. Expanding adds it to the height of 150;
    /// the bar moves towards its screen edge by shift * inset, and children move the other way by
    /// childShift * inset. First row: 150 + 64.2 = 214.2, 75 - 32.1 = 42.9 and a child at 32.1. For
    /// a bottom bar the signs turn round: 75 + 16.05 = 91.05.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.5f, 0.5f, 214.2f, 42.9f, 32.1f)]
    [InlineData(true, false, 1f, 0f, 150f, 10.8f, 0f)]
    [InlineData(false, true, 0.5f, 0.5f, 182.1f, 91.05f, -16.05f)]
    public void Safe_area_adjuster_grows_shifts_and_moves_children_back(bool top, bool expand, float shift, float childShift,
        float height, float y, float childY)
    {
        using var host = new TestEngine();
        LayoutScreens.Resize(LayoutScreens.Tall, NotchedTall);
        var bar = new UiElement { SizeDelta = new Vector2(642f, 150f), AnchoredPosition = new Vector2(0f, 75f) };
        var child = bar.Add(new UiElement());
        var adjuster = new SafeAreaAdjuster { Top = top, Expand = expand, PositionAdjustFactor = shift, ChildPositionAdjustFactor = childShift };
        adjuster.Attach(bar);
        Assert.Equal(top ? 64.2f : 32.1f, adjuster.Inset(), 2);

        adjuster.Enable();
        Assert.Equal(height, bar.SizeDelta.Y, 1);
        Assert.Equal(y, bar.AnchoredPosition.Y, 1);
        Assert.Equal(childY, child.AnchoredPosition.Y, 1);

        adjuster.Disable();
        Assert.Equal(new Vector2(642f, 150f), bar.SizeDelta);
        Assert.Equal(new Vector2(0f, 75f), bar.AnchoredPosition);
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
    }

    [Fact]
    public void A_top_bar_in_the_safe_area_reaches_the_screen_edge_and_keeps_its_content_in_place()
    {
        using var host = new TestEngine();
        LayoutScreens.Resize(LayoutScreens.Tall, NotchedTall);
        var canvas = LayoutScreens.NewCanvas();
        var safe = canvas.Add(UiLook.Stretch(new UiElement { Name = "Safe" }, 0f, 0f, 0f, 0f));
        // With a centred pivot, y 75 is half the height, so the bar's top edge lies exactly on the
        // top of the safe area.
        var bar = safe.Add(new UiElement { Anchor = Anchors.Top, Pivot = Anchors.Center, SizeDelta = new Vector2(642f, 150f), AnchoredPosition = new Vector2(0f, 75f) });
        var label = bar.Add(new UiElement { SizeDelta = new Vector2(200f, 60f) });

        var safeArea = new SafeArea();
        safeArea.Attach(safe);
        safeArea.Enable();
        // 10 px left, 40 px top, 10 px right, 20 px bottom, at 0.623 px per unit.
        var safeRect = safe.RectInCanvas;
        Assert.Equal(16.05f, safeRect.X, 1);
        Assert.Equal(64.2f, safeRect.Y, 1);
        Assert.Equal(642f - 16.05f, safeRect.XMax, 1);
        Assert.Equal(1497.5f - 32.1f, safeRect.YMax, 1);
        // Taken after the safe area has moved the bar and before the adjuster runs, so the later
        // comparison shows the adjuster's effect alone.
        float labelBefore = label.RectInCanvas.Center.Y;

        var adjuster = new SafeAreaAdjuster();
        adjuster.Attach(bar);
        adjuster.Enable();
        Assert.Equal(0f, bar.RectInCanvas.Y, 1);
        // The bottom edge stays at 214.2: the bar grows by 64.2 about its centre and moves up by
        // half of that, so the whole gain lands above it.
        Assert.Equal(64.2f + 150f, bar.RectInCanvas.YMax, 1);
        Assert.Equal(labelBefore, label.RectInCanvas.Center.Y, 1);

        adjuster.Disable();
        safeArea.Disable();
        Assert.Equal(0f, safe.RectInCanvas.Y, 3);
        Assert.Equal(Anchors.TopLeft, safe.AnchorMin);
    }

    /// <summary>
    /// The wide screen is 856 units high at reference width, and 1140 / 856 = 1.33178. The tall one
    /// would give 0.76 but the result does not go below 1.
    /// </summary>
    [Theory]
    [InlineData(400, 933, 1f)]
    [InlineData(642, 1140, 1f)]
    [InlineData(600, 800, 1.33178f)]
    public void Safe_area_scale_factor_is_how_much_shorter_than_the_reference_the_screen_is(int w, int h, float expected)
    {
        using var host = new TestEngine();
        LayoutScreens.Resize(new Vector2(w, h));
        Assert.Equal(expected, SafeAreaAdjuster.GetScaleFactor(), 4);
    }

    [Fact]
    public void Safe_area_layout_element_raises_the_height_a_column_gives_it()
    {
        using var host = new TestEngine();
        LayoutScreens.Resize(LayoutScreens.Tall, NotchedTall);
        var canvas = LayoutScreens.NewCanvas();
        var column = canvas.Add(UiLook.Stretch(new VerticalLayoutGroup { ControlChildHeight = true, ChildVerticalAlign = VerticalAlign.Top }, 0f, 0f, 0f, 0f));
        var header = column.Add(new UiElement { SizeDelta = new Vector2(642f, 120f) });
        var title = header.Add(new UiElement { SizeDelta = new Vector2(300f, 60f) });
        var below = column.Add(new UiElement { SizeDelta = new Vector2(642f, 100f) });

        var element = new SafeAreaLayOutElement();
        element.Attach(header);
        element.Enable();
        Assert.Equal(184.2f, header.RectInCanvas.Height, 1);
        Assert.Equal(184.2f, below.RectInCanvas.Y, 1);
        // The title hangs from the header's centre, which drops 32.1 as the header grows; another
        // 32.1 moves it down by the full inset of 64.2.
        Assert.Equal(32.1f, title.AnchoredPosition.Y, 1);

        element.Disable();
        // At -1 the header states no preferred height, so the column goes back to its own 120
        // units.
        Assert.Equal(-1f, header.PreferredHeight);
        Assert.Equal(120f, header.RectInCanvas.Height, 3);
        Assert.Equal(0f, title.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData("tall", 0f)]
    [InlineData("wide", 1f)]
    public void Aspect_switcher_matches_width_on_narrow_windows_and_height_on_wide_ones(string screen, float match)
    {
        using var host = new TestEngine();
        var size = LayoutScreens.ByName(screen);
        LayoutScreens.Resize(size);
        var canvas = LayoutScreens.NewCanvas();
        var switcher = canvas.Node.AddBehaviour<CanvasScalerAspectSwitcher>();
        host.Step();

        Assert.Equal(match, switcher.CanvasScaler!.MatchWidthOrHeight);
        float expected = match == 0f ? size.X / 642f : size.Y / 1140f;
        // Matching the axis that is tighter against the reference makes the other one longer:
        // 642x1497.5 units on the tall screen, 855x1140 on the wide one.
        Assert.Equal(expected, canvas.Scale, 4);
        // The whole reference layout stays on screen either way.
        Assert.True(canvas.Size.X >= 642f - 0.01f && canvas.Size.Y >= 1140f - 0.01f);
    }

    [Fact]
    public void Aspect_switcher_follows_the_window_as_it_changes_shape()
    {
        using var host = new TestEngine();
        LayoutScreens.Resize(LayoutScreens.Tall);
        var canvas = LayoutScreens.NewCanvas();
        var switcher = canvas.Node.AddBehaviour<CanvasScalerAspectSwitcher>();
        host.Step();
        Assert.Equal(0f, switcher.CanvasScaler!.MatchWidthOrHeight);

        LayoutScreens.Resize(LayoutScreens.Wide);
        host.Step();
        Assert.Equal(1f, switcher.CanvasScaler.MatchWidthOrHeight);
        Assert.Equal(800f / 1140f, canvas.Scale, 4);

        // A blend is the geometric mean of the two scales; disabling gives the canvas its own fit back.
        switcher.Enabled = false;
        // Set only once the switcher is off, so that it cannot replace the blend with 0 or 1. The
        // scale becomes the root of 0.9346 * 0.7018, about 0.81.
        switcher.CanvasScaler.MatchWidthOrHeight = 0.5f;
        host.Step();
        Assert.Equal(MathF.Sqrt(600f / 642f * (800f / 1140f)), canvas.Scale, 4);
        switcher.CanvasScaler.Enabled = false;
        host.Step();
        Assert.Equal(new Vector2(642f, 1140f), canvas.ReferenceSize);
        // The canvas's own fit gives the smaller of the two scales here, 0.7018 and not 0.9346, so
        // the reference layout still fits.
        Assert.Equal(800f / 1140f, canvas.Scale, 4);
    }

    [Fact]
    public void Host_enables_its_components_with_its_node_and_undoes_them_when_it_goes_inactive()
    {
        using var host = new TestEngine();
        LayoutScreens.Resize(LayoutScreens.Wide);
        var node = new Node("Screen");
        var components = node.AddBehaviour<UiBehaviourHost>();
        var e = new UiElement { LocalScale = Vector2.One };
        components.Add(new ScaleAdjuster { Factor = 1f }, e);
        // No step comes before this check: adding a component to a host on an active node applies
        // it at once.
        Assert.Equal(0.75088f, e.LocalScale.X, 4);
        node.SetActive(false);
        Assert.Equal(Vector2.One, e.LocalScale);
        node.SetActive(true);
        Assert.Equal(0.75088f, e.LocalScale.X, 4);

        // A new window shape applies the components again.
        LayoutScreens.Resize(LayoutScreens.Tall);
        // Unlike the change of active state, a resize is picked up during a step. The tall width
        // factor is 1, so the scale returns to its default.
        host.Step();
        Assert.Equal(Vector2.One, e.LocalScale);
    }
}
