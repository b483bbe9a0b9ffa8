namespace Trivo.Engine.Input;

using System.Numerics;
using System.Text;

/// <summary>
/// The pointer, the back key and typed text. A host feeds what happened before each frame; the frame
/// sees edges (pressed or released this frame). Pointer events keep their order: a frame takes at most
/// one press and the release that follows it, and whatever came after waits for the next frames. So
/// every press fed is a tap of its own, however many arrive between two frames (quick taps on a busy
/// machine, a bot or a test pressing and releasing within one frame).
/// </summary>
public sealed class InputState
{
    private enum PointerEdge : byte { Move, Down, Up }

    private readonly record struct PointerEvent(PointerEdge Edge, Vector2 Position);

    private readonly StringBuilder _typed = new();
    private readonly Queue<PointerEvent> _pointer = new();
    private bool _feedBack;
    private bool _held;

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => _held;
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool BackPressed { get; private set; }
    public string TypedText { get; private set; } = "";
    public bool BackspacePressed { get; private set; }
    public bool EnterPressed { get; private set; }
    private bool _feedBackspace, _feedEnter;

    /// <summary>Pointer events fed and not yet taken by a frame.</summary>
    public int PendingPointerEvents => _pointer.Count;

    public void FeedPointerMove(Vector2 position)
    {
        // With nothing waiting the pointer follows at once, as a hovering mouse should.
        if (_pointer.Count == 0) PointerPosition = position;
        else _pointer.Enqueue(new PointerEvent(PointerEdge.Move, position));
    }

    public void FeedPointerDown(Vector2 position) => _pointer.Enqueue(new PointerEvent(PointerEdge.Down, position));

    public void FeedPointerUp(Vector2 position) => _pointer.Enqueue(new PointerEvent(PointerEdge.Up, position));

    public void FeedBack() => _feedBack = true;
    public void FeedText(string text) => _typed.Append(text);
    public void FeedBackspace() => _feedBackspace = true;
    public void FeedEnter() => _feedEnter = true;

    internal void BeginFrame()
    {
        TakePointerEvents();
        BackPressed = _feedBack;
        BackspacePressed = _feedBackspace;
        EnterPressed = _feedEnter;
        TypedText = _typed.ToString();
        _typed.Clear();
        _feedBack = _feedBackspace = _feedEnter = false;
    }

    /// <summary>
    /// Takes the waiting pointer events in order up to a whole tap: moves, at most one press, and the
    /// release after it (or a lone release ending an earlier press). A second press, or a press after
    /// this frame's release, stays for the next frame.
    /// </summary>
    private void TakePointerEvents()
    {
        bool pressed = false, released = false;
        while (_pointer.TryPeek(out var e))
        {
            if (e.Edge == PointerEdge.Down && (pressed || released)) break;
            if (e.Edge == PointerEdge.Up && released) break;
            _pointer.Dequeue();
            PointerPosition = e.Position;
            if (e.Edge == PointerEdge.Down)
            {
                pressed = true;
                _held = true;
            }
            else if (e.Edge == PointerEdge.Up)
            {
                released = true;
                _held = false;
                if (pressed) break;
            }
        }
        PointerPressed = pressed;
        PointerReleased = released;
    }

    internal void EndFrame()
    {
        PointerPressed = PointerReleased = BackPressed = BackspacePressed = EnterPressed = false;
        TypedText = "";
    }
}
