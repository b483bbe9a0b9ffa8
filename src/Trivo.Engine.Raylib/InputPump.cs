using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using Raylib_cs;
using Trivo.Engine.Input;

/// <summary>
/// Moves raylib's mouse and keyboard state into the engine's input each frame. Touch screens reach a
/// desktop window as mouse events already, so the mouse is the one pointer. The button's presses and
/// releases come one by one from the window library where that can be reached (<see cref="ButtonEvents"/>),
/// so quick taps between two frames are all kept; elsewhere from raylib's state once a frame.
/// </summary>
internal sealed class InputPump
{
    private static readonly string[] Latin1 = BuildLatin1();
    private System.Numerics.Vector2? _lastMouse;

    public void Feed(InputState input)
    {
        if (ButtonEvents.Installed)
        {
            // Every press and release the window system delivered, in order, each where it happened.
            while (ButtonEvents.TryTake(out var e))
            {
                FeedMouse(input, e.Position, e.Down, !e.Down);
            }
            FeedMouse(input, RL.GetMousePosition(), false, false);
        }
        else FeedMouse(input, RL.GetMousePosition(), RL.IsMouseButtonPressed(MouseButton.Left), RL.IsMouseButtonReleased(MouseButton.Left));

        if (RL.IsKeyPressed(KeyboardKey.Escape)) input.FeedBack();
        if (RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.FeedBackspace();
        if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter)) input.FeedEnter();

        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            if (cp < 32 || cp == 127) continue;
            input.FeedText(cp < Latin1.Length ? Latin1[cp] : char.ConvertFromUtf32(cp));
        }
    }

    /// <summary>
    /// One frame of the mouse: where it is and whether its button went down or up since the last frame.
    /// A resting mouse feeds nothing, so a pointer fed from elsewhere (the autoplay bot taps through the
    /// same input) keeps the place it was fed; the first move or click of the mouse takes the pointer back.
    /// </summary>
    internal void FeedMouse(InputState input, System.Numerics.Vector2 position, bool pressed, bool released)
    {
        if (_lastMouse != position) input.FeedPointerMove(position);
        _lastMouse = position;
        if (pressed) input.FeedPointerDown(position);
        if (released) input.FeedPointerUp(position);
    }

    // Typing allocates nothing for the characters the font has.
    private static string[] BuildLatin1()
    {
        var s = new string[256];
        for (int i = 0; i < s.Length; i++) s[i] = ((char)i).ToString();
        return s;
    }
}
