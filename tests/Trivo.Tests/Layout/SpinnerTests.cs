/*
 * Drives UISpinner and FancyButton frame by frame in a TestEngine and reads back rotation,
 * visibility and clicks. The expected angles rest on 60 steps making one second, so 30 steps turn
 * the spinner by 90 degrees. The engine host is created first in each test, before any canvas or
 * element.
 */
namespace Trivo.Tests.Layout;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Ui.Layout;
using Trivo.Tests.Support;

public class SpinnerTests
{
    private static UISpinner NewSpinner(Canvas canvas)
    {
        var image = canvas.Add(new Image { SizeDelta = new Vector2(80f, 80f) });
        return new UISpinner(image);
    }

    [Fact]
    public void Turns_half_a_circle_per_second_at_constant_speed_even_while_the_game_is_paused()
    {
        using var host = new TestEngine();
        var spinner = NewSpinner(LayoutScreens.NewCanvas());
        var e = spinner.Element!;
        spinner.Spin();
        spinner.Spin(); // spinning again restarts the turn instead of stacking a second one
        host.Step(30);
        Assert.Equal(90f, e.Rotation, 0.5f);
        // A zero time scale stands for the paused game; the next 30 steps must still add 90
        // degrees.
        App.Time.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(180f, e.Rotation, 0.5f);
        App.Time.TimeScale = 1f;
        host.Step(90); // past the full turn it keeps going
        // 90 steps add 270 degrees to 180, giving 450. The remainder makes the check hold whether
        // or not the rotation wraps.
        Assert.Equal(90f, e.Rotation % 360f, 0.5f);
    }

    [Fact]
    public void Stop_hides_it_and_freezes_it_and_spin_resumes_from_there()
    {
        using var host = new TestEngine();
        var spinner = NewSpinner(LayoutScreens.NewCanvas());
        var e = spinner.Element!;
        spinner.Spin();
        host.Step(60);
        spinner.Stop();
        float stoppedAt = e.Rotation;
        host.Step(30);
        Assert.False(e.Visible);
        Assert.False(spinner.IsSpinning);
        // Compared without a tolerance: a stopped spinner may not creep at all.
        Assert.Equal(stoppedAt, e.Rotation);

        spinner.Spin();
        host.Step(60);
        Assert.True(e.Visible);
        Assert.Equal((stoppedAt + 180f) % 360f, e.Rotation % 360f, 0.5f);
    }

    [Fact]
    public void Fancy_button_carries_a_stopped_spinner_and_clicks_without_press_feedback()
    {
        using var host = new TestEngine();
        LayoutScreens.Resize(new Vector2(642f, 1140f));
        var canvas = LayoutScreens.NewCanvas();
        int clicks = 0;
        // The button gets its spinner from a factory and must take the spinner's element as its
        // own child, hidden until waiting starts.
        var button = canvas.Add(new FancyButton(() => new UISpinner(new Image { Name = "Spinner", SizeDelta = new Vector2(60f, 60f) }), hasSpinner: true)
        {
            Label = { Content = "Watch" },
            OnClick = () => clicks++,
        });
        Assert.Same(button, button.Spinner!.Element!.Parent);
        Assert.False(button.Spinner.Element.Visible);
        Assert.False(button.IsWaiting);

        button.SetWaiting(true);
        Assert.True(button.IsWaiting);
        Assert.False(button.Label.Visible);
        button.SetWaiting(false);
        Assert.True(button.Label.Visible);
        Assert.False(button.Spinner.Element.Visible);

        var at = button.ScreenRect.Center;
        App.Input.FeedPointerDown(at);
        host.Step(10);
        Assert.False(button.IsPressed);
        // Read while the pointer is still held, so any shrink on press would show as a ratio other
        // than one. The click counts only after the release.
        Assert.Equal(Vector2.One, button.ScreenRect.Size / new Vector2(300f, 110f));
        App.Input.FeedPointerUp(at);
        host.Step();
        Assert.Equal(1, clicks);

        Assert.Null(new FancyButton().Spinner);
    }
}
