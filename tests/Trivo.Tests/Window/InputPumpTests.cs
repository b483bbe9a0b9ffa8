namespace Trivo.Tests.Window;

using System.Numerics;
using Trivo.Engine.Input;
using Trivo.Engine.Raylib;

/// <summary>The window's mouse and the autoplay bot share the one pointer.</summary>
public class InputPumpTests
{
    [Fact]
    public void A_press_fed_by_the_bot_lands_where_it_pressed_while_the_mouse_rests_and_the_mouse_takes_over_when_it_moves()
    {
        var input = new InputState();
        var pump = new InputPump();
        var mouse = new Vector2(3f, 4f);
        pump.FeedMouse(input, mouse, false, false);
        input.BeginFrame();
        input.EndFrame();

        // The bot presses during a frame; the host feeds the resting mouse before the next one.
        var tap = new Vector2(240f, 500f);
        input.FeedPointerDown(tap);
        pump.FeedMouse(input, mouse, false, false);
        input.BeginFrame();
        Assert.True(input.PointerPressed);
        Assert.Equal(tap, input.PointerPosition);
        input.EndFrame();
        input.FeedPointerUp(tap);
        pump.FeedMouse(input, mouse, false, false);
        input.BeginFrame();
        Assert.True(input.PointerReleased);
        Assert.Equal(tap, input.PointerPosition);
        input.EndFrame();

        // A person moving and clicking the mouse is followed as before.
        var moved = new Vector2(100f, 120f);
        pump.FeedMouse(input, moved, true, false);
        input.BeginFrame();
        Assert.True(input.PointerPressed);
        Assert.Equal(moved, input.PointerPosition);
    }
}
