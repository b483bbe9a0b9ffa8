/*
 * Runs LayoutAudit.Check over small interfaces built in a test engine and compares the findings by
 * kind and element. NewPanel sizes the window first, then makes a canvas with one panel on it; a
 * test adds labels, buttons and images and audits that subtree. One test expects nothing, one
 * plants a fault of each kind, one plants parts the audit must skip, and the last checks that the
 * size passed to Check decides the layout, not the window size set earlier.
 */
namespace Trivo.Tests.Layout;

using System.Numerics;
using Trivo.Engine.UI;
using Trivo.Tests.Support;

public class LayoutAuditTests
{
    /// <summary>
    /// Equal to the reference layout of 642x1140, so the canvas scale is 1 and the sizes and
    /// positions in the panel tests read directly as window pixels.
    /// </summary>
    private static readonly Vector2 Window = new(642f, 1140f);

    private static (Canvas canvas, UiElement panel) NewPanel()
    {
        LayoutScreens.Resize(Window);
        var canvas = LayoutScreens.NewCanvas();
        var panel = canvas.Add(new UiElement { Name = "Panel", SizeDelta = new Vector2(500f, 600f) });
        return (canvas, panel);
    }

    [Fact]
    public void A_clean_panel_has_no_findings()
    {
        using var host = new TestEngine();
        var (_, panel) = NewPanel();
        panel.Add(new Image { Name = "Backdrop", SizeDelta = new Vector2(500f, 600f) });
        panel.Add(new Text { Name = "Title", Content = "Level complete", FontSize = 40f, SizeDelta = new Vector2(480f, 60f), AnchoredPosition = new Vector2(0f, -200f) });
        panel.Add(new Text { Name = "Body", Content = "You earned three stars and a chest", FontSize = 30f, SizeDelta = new Vector2(460f, 120f) });
        panel.Add(new Button { Name = "Ok", Label = { Content = "OK" }, AnchoredPosition = new Vector2(-160f, 220f), SizeDelta = new Vector2(150f, 90f) });
        panel.Add(new Button { Name = "Later", Label = { Content = "Later" }, AnchoredPosition = new Vector2(160f, 220f), SizeDelta = new Vector2(150f, 90f) });
        Assert.Empty(LayoutAudit.Check(panel, Window));
    }

    [Fact]
    public void Overflowing_text_broken_words_off_screen_buttons_and_overlapping_siblings_are_found()
    {
        using var host = new TestEngine();
        var (_, panel) = NewPanel();
        // At size 40 the sentence wraps into a block taller than the 50 unit box, which gives the
        // overflow and also reaches the next label.
        panel.Add(new Text { Name = "Long", Content = "A sentence that cannot fit here", FontSize = 40f, SizeDelta = new Vector2(200f, 50f), AnchoredPosition = new Vector2(0f, -250f) });
        // Best fit may shrink only to 30, still too wide for 120 units. Without word wrap CheckFit
        // returns before it looks for broken words, so this label gives an overflow only.
        panel.Add(new Text { Name = "Shrunk", Content = "Congratulations", FontSize = 40f, BestFit = true, MinFontSize = 30f, WordWrap = false, SizeDelta = new Vector2(120f, 50f), AnchoredPosition = new Vector2(0f, -150f) });
        panel.Add(new Text { Name = "Broken", Content = "Supercalifragilistic", FontSize = 40f, SizeDelta = new Vector2(150f, 200f), AnchoredPosition = new Vector2(0f, 50f) });
        // The window's centre is at x 321, so the button spans 546 to 696 and ends 54 px past the
        // right edge.
        panel.Add(new Button { Name = "Far", AnchoredPosition = new Vector2(300f, 0f), SizeDelta = new Vector2(150f, 90f) });
        panel.Add(new Button { Name = "A", AnchoredPosition = new Vector2(-100f, 250f), SizeDelta = new Vector2(150f, 90f) });
        // A spans x -175 to -25 and B -95 to 55, so they share 70x80 px. CheckSiblings files the
        // finding under the earlier sibling, so the set holds A and not B.
        panel.Add(new Button { Name = "B", AnchoredPosition = new Vector2(-20f, 260f), SizeDelta = new Vector2(150f, 90f) });

        // Keyed by kind and name, so repeated findings on one element count once; the count of 6
        // below then proves that nothing unplanned was reported.
        var found = LayoutAudit.Check(panel, Window).Select(x => (x.Kind, x.Element.Name)).ToHashSet();
        Assert.Contains((LayoutFindingKind.TextOverflow, "Long"), found);
        Assert.Contains((LayoutFindingKind.TextOverflow, "Shrunk"), found);
        Assert.Contains((LayoutFindingKind.WordBroken, "Broken"), found);
        Assert.Contains((LayoutFindingKind.OffScreen, "Far"), found);
        Assert.Contains((LayoutFindingKind.Overlap, "A"), found);
        Assert.Contains((LayoutFindingKind.Overlap, "Long"), found); // its text spills onto the label below
        Assert.Equal(6, found.Count);
    }

    [Fact]
    public void Hidden_clipped_and_mixed_layers_are_left_alone()
    {
        using var host = new TestEngine();
        var (_, panel) = NewPanel();
        // A label over a button and an image over a label are intended layers.
        var button = panel.Add(new Button { Name = "Play", SizeDelta = new Vector2(300f, 110f) });
        panel.Add(new Text { Name = "Badge", Content = "New", FontSize = 28f, SizeDelta = new Vector2(100f, 40f), AnchoredPosition = new Vector2(100f, -40f) });
        panel.Add(new Image { Name = "Shine", SizeDelta = new Vector2(300f, 110f) });
        // Off-screen but invisible or transparent.
        panel.Add(new Button { Name = "Hidden", Visible = false, AnchoredPosition = new Vector2(900f, 0f) });
        // Alpha 0 is under the 0.01 cutoff, so Visit returns before the screen check, as it does
        // for the hidden button.
        panel.Add(new Button { Name = "Faded", Alpha = 0f, AnchoredPosition = new Vector2(900f, 0f) });
        // Rows scrolled out of a clipping list are not on screen at all.
        var list = panel.Add(new ScrollView { Name = "List", SizeDelta = new Vector2(400f, 200f), AnchoredPosition = new Vector2(0f, 200f) });
        // The row misses the list's clip rectangle, so Visit drops it before its position is held
        // against the screen.
        list.Content.Add(new Button { Name = "RowFarBelow", AnchoredPosition = new Vector2(0f, 2000f) });
        Assert.Empty(LayoutAudit.Check(panel, Window));
        Assert.True(button.Visible);
    }

    [Fact]
    public void The_audit_lays_out_at_the_size_it_is_given()
    {
        using var host = new TestEngine();
        var (canvas, _) = NewPanel();
        var right = canvas.Add(new Button { Name = "Corner", Anchor = Anchors.Right, Pivot = Anchors.Right, AnchoredPosition = new Vector2(60f, 0f) });
        // The canvas scale is 400 / 642 = 0.623 here, so 60 units past the edge become about 37
        // px.
        Assert.Single(LayoutAudit.Check(canvas.Root, new Vector2(400f, 933f)), x => x.Kind == LayoutFindingKind.OffScreen && x.Element == right);
        right.AnchoredPosition = Vector2.Zero;
        // Flush with the right edge, the button passes only if the canvas is laid out again: in
        // the 642 px layout it would end 42 px past a 600 px screen.
        Assert.Empty(LayoutAudit.Check(canvas.Root, new Vector2(600f, 800f)));
    }
}
