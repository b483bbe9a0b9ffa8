using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using Raylib_cs;
using Trivo.Engine.Input;

/// <summary>
/// Moves raylib's mouse and keyboard state into the engine's input each frame. Touch screens reach a
/// desktop window as mouse events already, so the mouse is the one pointer.
/// </summary>
internal sealed class InputPump
{
    private static readonly string[] Latin1 = BuildLatin1();

    public void Feed(InputState input)
    {
        var pos = RL.GetMousePosition();
        input.FeedPointerMove(pos);
        if (RL.IsMouseButtonPressed(MouseButton.Left)) input.FeedPointerDown(pos);
        if (RL.IsMouseButtonReleased(MouseButton.Left)) input.FeedPointerUp(pos);

        if (RL.IsKeyPressed(KeyboardKey.Escape)) input.FeedBack();
        if (RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.FeedBackspace();
        if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter)) input.FeedEnter();

        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            if (cp < 32 || cp == 127) continue;
            input.FeedText(cp < Latin1.Length ? Latin1[cp] : char.ConvertFromUtf32(cp));
        }
    }

    // Typing allocates nothing for the characters the font has.
    private static string[] BuildLatin1()
    {
        var s = new string[256];
        for (int i = 0; i < s.Length; i++) s[i] = ((char)i).ToString();
        return s;
    }
}
