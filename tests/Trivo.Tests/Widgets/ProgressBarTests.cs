/*
 * Pins down the geometry of ProgressBar: how wide its fill is for a value, an inset and an end
 * rule, and in which order its parts draw. Most tests go through Drawn, which puts a 200 × 30 bar
 * on a fresh canvas and reads back the rectangles of track and fill. They need a TestEngine
 * created first and kept until the test ends. The later tests change a bar after it was built, by
 * assignment or by a tween, or read the canvas's draw list.
 */
namespace Trivo.Tests.Widgets;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Widgets;
using Trivo.Tests.Support;

public class ProgressBarTests
{
    private static readonly Color Track = Color.Hex("#DCE3F2"), Face = Color.Hex("#3DBE5A");

    /// <summary>A 200 × 30 bar on a canvas, laid out, with its fill's drawn rect relative to the track's.</summary>
    private static (ProgressBar bar, RectF track, RectF? fill) Drawn(FillEnd end, float inset, float value, bool showsEmptyEnd = false)
    {
        var canvas = new Node("Canvas").AddBehaviour(new Canvas());
        var bar = canvas.Add(new ProgressBar
        {
            Size = new Vector2(200f, 30f),
            Color = Track,
            CornerRadius = 15f,
            Inset = inset,
            FillEnd = end,
            ShowsEmptyEnd = showsEmptyEnd,
            FillColor = Face,
            Value = value,
        });
        var track = bar.RectInCanvas;
        // A hidden fill comes back as null, so a test can tell "nothing drawn" from a rectangle
        // that happens to be narrow.
        var fill = bar.Fill.Visible ? bar.Fill.RectInCanvas : (RectF?)null;
        return (bar, track, fill);
    }

    /// <summary>
    /// Cut takes the plain share: 0.01 × 200 = 2. Round takes the share of the inner width, 200 − 2
    /// × 3 = 194, so 0.5 gives 97; 0.05 gives 9.7, which is raised to the inner height of 24, while
    /// 0.004 gives 0.776 and draws nothing. Grow starts from the inner height and adds the share of
    /// what remains: 30 + 0.5 × 170 = 115.
    /// </summary>
    [Theory]
    // end, inset, value: the fill's left offset, width and height in the track (width 0: none drawn)
    [InlineData(FillEnd.Cut, 0f, 0f, 0f, 0f, 30f)]
    [InlineData(FillEnd.Cut, 0f, 0.01f, 0f, 2f, 30f)]
    [InlineData(FillEnd.Cut, 0f, 0.5f, 0f, 100f, 30f)]
    [InlineData(FillEnd.Cut, 0f, 1f, 0f, 200f, 30f)]
    [InlineData(FillEnd.Round, 3f, 0f, 3f, 0f, 24f)]
    [InlineData(FillEnd.Round, 3f, 0.004f, 3f, 0f, 24f)]  // under one unit: nothing yet
    [InlineData(FillEnd.Round, 3f, 0.05f, 3f, 24f, 24f)]  // short: its rounded end
    [InlineData(FillEnd.Round, 3f, 0.5f, 3f, 97f, 24f)]
    [InlineData(FillEnd.Round, 3f, 1f, 3f, 194f, 24f)]
    [InlineData(FillEnd.Grow, 0f, 0f, 0f, 0f, 30f)]
    [InlineData(FillEnd.Grow, 0f, 0.001f, 0f, 30.17f, 30f)]
    [InlineData(FillEnd.Grow, 0f, 0.5f, 0f, 115f, 30f)]
    [InlineData(FillEnd.Grow, 6f, 1f, 6f, 188f, 18f)]
    public void The_fill_keeps_to_its_end_rule_inside_the_inset(FillEnd end, float inset, float value, float left, float width, float height)
    {
        using var host = new TestEngine();
        var (bar, track, fill) = Drawn(end, inset, value);
        // For an empty bar the row's left offset and height go unchecked, as there is no rectangle
        // to compare them with.
        if (width == 0f)
        {
            Assert.Null(fill);
            Assert.Equal(0f, bar.FillWidth);
            return;
        }
        Assert.NotNull(fill);
        var f = fill.Value;
        Assert.Equal(left, f.X - track.X, 3);
        Assert.Equal(width, f.Width, 2);
        Assert.Equal(height, f.Height, 3);
        // The fill is centred vertically: with an inset of 3 it starts (30 − 24) / 2 = 3 below the
        // track's top.
        Assert.Equal(track.Y + (track.Height - height) / 2f, f.Y, 3);
        Assert.Equal(height / 2f, bar.Fill.CornerRadius);
        Assert.Equal(width, bar.FillWidth, 2);
    }

    [Fact]
    public void An_empty_growing_bar_can_keep_its_rounded_end()
    {
        using var host = new TestEngine();
        var (_, _, fill) = Drawn(FillEnd.Grow, 6f, 0f, showsEmptyEnd: true);
        // At value 0 the fill is as wide as it is high, 30 − 2 × 6 = 18, which leaves just the two
        // round ends.
        Assert.Equal(18f, fill!.Value.Width, 3);
    }

    /// <summary>
    /// NaN needs its own rule, since comparisons with it are false and Math.Clamp would hand it
    /// back unchanged.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Values_outside_the_bar_are_held_to_it(float value, float held)
    {
        using var host = new TestEngine();
        var (bar, track, fill) = Drawn(FillEnd.Cut, 0f, value);
        Assert.Equal(held, bar.Value);
        Assert.Equal(held * track.Width, fill?.Width ?? 0f, 3);
    }

    [Fact]
    public void Changing_size_or_value_later_redraws_the_fill()
    {
        using var host = new TestEngine();
        var (bar, _, _) = Drawn(FillEnd.Round, 3f, 0.5f);
        bar.Size = new Vector2(100f, 20f);
        // No frame is stepped between the assignment and this check. The new fill is (100 − 6) ×
        // 0.5 = 47 wide and 20 − 6 = 14 high.
        Assert.Equal(new Vector2(47f, 14f), bar.Fill.SizeDelta);
        bar.Value = 0f;
        Assert.False(bar.Fill.Visible);
    }

    [Fact]
    public void A_tween_moves_the_value_in_game_time_and_ends_on_its_target()
    {
        using var host = new TestEngine();
        var (bar, _, _) = Drawn(FillEnd.Cut, 0f, 0.2f);
        var tween = bar.TweenTo(0.8f, 1f);
        host.StepSeconds(0.5f);
        // Halfway from 0.2 to 0.8 is 0.5; the wide range doesn't tie the test to one easing curve.
        Assert.InRange(bar.Value, 0.3f, 0.7f);
        // Together the steps make 1.1 seconds, past the tween's one second, so it must have ended
        // exactly on 0.8, a width of 160.
        host.StepSeconds(0.6f);
        Assert.False(tween.IsActive);
        Assert.Equal(0.8f, bar.Value);
        Assert.Equal(160f, bar.FillWidth, 3);
    }

    [Fact]
    public void The_label_draws_over_the_fill_and_what_is_added_later_over_both()
    {
        using var host = new TestEngine();
        var canvas = new Node("Canvas").AddBehaviour(new Canvas());
        var bar = canvas.Add(new ProgressBar
        {
            Size = new Vector2(200f, 30f),
            FillColor = Face,
            Value = 1f,
            Label = PopupLook.Label("3/5", 20f),
        });
        var tick = bar.Add(new Image { Name = "Tick", SizeDelta = new Vector2(10f, 10f) });
        Assert.Equal(new UiElement[] { bar.Fill, bar.Label!, tick }, bar.Children.ToArray());

        var list = new UiDrawList();
        App.Canvases.BuildDrawList(list, App.Screen);
        // The fill is recognised by its colour alone, so nothing else in this scene may use Face.
        // IndexOf finds the first of each kind, and an earlier item is drawn beneath a later one.
        var kinds = list.Items.ToArray().Select(c => c.Kind == UiDrawKind.Text ? "text" : c.Color == Face ? "fill" : "rect").ToList();
        Assert.True(kinds.IndexOf("fill") < kinds.IndexOf("text"), string.Join(",", kinds));
    }
}
