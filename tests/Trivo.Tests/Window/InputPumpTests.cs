/*
 * Checks how pointer events queued in InputState are dealt out to frames, and how InputPump feeds
 * it the window's mouse without disturbing a pointer driven from elsewhere. Events are fed between
 * frames; BeginFrame takes in what belongs to the next frame, the pointer properties are read, and
 * EndFrame closes it. A press and its release may share a frame, but a release and the press after
 * it may not.
 */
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
        // This leaves the mouse resting at (3, 4). The feeds below repeat that position with no
        // button change, so they must not pull the pointer away from the bot's tap.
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
        // The resting mouse is fed after the bot's release as well, and the release must still be
        // reported at the tap.
        pump.FeedMouse(input, mouse, false, false);
        input.BeginFrame();
        Assert.True(input.PointerReleased);
        Assert.Equal(tap, input.PointerPosition);
        input.EndFrame();

        // A person moving and clicking the mouse is followed as before.
        var moved = new Vector2(100f, 120f);
        // A new position together with a press hands the pointer back to the mouse.
        pump.FeedMouse(input, moved, true, false);
        input.BeginFrame();
        Assert.True(input.PointerPressed);
        Assert.Equal(moved, input.PointerPosition);
    }

    [Fact]
    public void Quick_taps_fed_between_two_frames_each_become_a_tap_of_their_own_frame_where_they_happened()
    {
        var input = new InputState();
        var pump = new InputPump();
        var (a, b) = (new Vector2(100f, 200f), new Vector2(300f, 400f));
        // What the window system delivered between two frames: two taps and the press of a third.
        pump.FeedMouse(input, a, true, false);
        pump.FeedMouse(input, a, false, true);
        pump.FeedMouse(input, b, true, false);
        pump.FeedMouse(input, b, false, true);
        pump.FeedMouse(input, a, true, false);

        // Each frame is sampled between BeginFrame and EndFrame, while its press and release flags
        // hold.
        var frames = new List<(bool Pressed, bool Released, bool Held, Vector2 At)>();
        for (int i = 0; i < 4; i++)
        {
            input.BeginFrame();
            frames.Add((input.PointerPressed, input.PointerReleased, input.PointerHeld, input.PointerPosition));
            input.EndFrame();
        }
        // Five events fill three frames: tap a, tap b, then the lone press at a. Held is false for
        // a finished tap; the fourth frame has no new event and merely goes on holding.
        Assert.Equal([(true, true, false, a), (true, true, false, b), (true, false, true, a), (false, false, true, a)], frames);
        Assert.Equal(0, input.PendingPointerEvents);
    }

    [Fact]
    public void A_release_and_the_next_press_fed_together_end_one_press_before_the_next_begins()
    {
        var input = new InputState();
        var (a, b) = (new Vector2(10f, 20f), new Vector2(30f, 40f));
        input.FeedPointerDown(a);
        input.BeginFrame();
        input.EndFrame();
        input.FeedPointerUp(a);
        input.FeedPointerDown(b);
        input.BeginFrame();
        // The press at b waits for its own frame, so the position is still a here. Taking both at
        // once would report the release at b.
        Assert.Equal((false, true, false, a), (input.PointerPressed, input.PointerReleased, input.PointerHeld, input.PointerPosition));
        input.EndFrame();
        input.BeginFrame();
        Assert.Equal((true, false, true, b), (input.PointerPressed, input.PointerReleased, input.PointerHeld, input.PointerPosition));
    }
}
