/*
 * Checks how badges come out once built inside a test engine: two constructed directly, and one
 * made by PopupLook.Badge, which also hands out the label inside it.
 */
namespace Trivo.Tests.Widgets;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Widgets;
using Trivo.Tests.Support;

public class BadgeTests
{
    [Fact]
    public void A_badge_has_round_ends_and_white_outlined_text_whatever_order_it_is_built_in()
    {
        using var host = new TestEngine();
        var badge = new Badge { Text = "+30", Outline = 3f, Size = new Vector2(136f, 64f), FontSize = 40f, Color = Palette.Primary };
        // The corner radius is half the height, 64 / 2 = 32, and text, font size and outline reach
        // the inner Label although Text and Outline are set before Size and FontSize.
        Assert.Equal((32f, "+30", 40f, 3f), (badge.CornerRadius, badge.Label.Content, badge.Label.FontSize, badge.Label.OutlineWidth));
        Assert.Equal((Color.White, Palette.Ink), (badge.Label.Color, badge.Label.OutlineColor));
        Assert.False(badge.RaycastTarget);
        // A square badge becomes a circle: 46 / 2 = 23.
        var dot = new Badge { Size = new Vector2(46f, 46f) };
        Assert.Equal(23f, dot.CornerRadius);
    }

    [Fact]
    public void The_popups_count_badge_is_an_orange_badge_whose_text_shrinks_to_fit()
    {
        using var host = new TestEngine();
        var badge = PopupLook.Badge("x3", new Vector2(58f, 38f), out var label);
        Assert.IsType<Badge>(badge);
        Assert.Same(((Badge)badge).Label, label);
        // The 19 is again half of the height, 38.
        Assert.Equal((Palette.Ribbon, Palette.RibbonEdge, 4f, 19f), (badge.Color, badge.EdgeColor, badge.EdgeHeight, badge.CornerRadius));
        Assert.Equal(("x3", true, 14f), (label.Content, label.BestFit, label.MinFontSize));
        Assert.Equal((Anchors.BottomRight, Anchors.Center), (badge.AnchorMin, badge.Pivot));
    }
}
