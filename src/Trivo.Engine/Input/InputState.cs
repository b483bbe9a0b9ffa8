namespace Trivo.Engine.Input;

using System.Numerics;
using System.Text;

/// <summary>
/// The pointer, the back key and typed text. A host feeds raw state before each frame; the frame sees
/// edges (pressed or released this frame). A press and a release fed within one frame are both kept,
/// so quick taps from a bot or a test are never lost.
/// </summary>
public sealed class InputState
{
    private readonly StringBuilder _typed = new();
    private bool _feedPressed, _feedReleased, _feedBack;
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

    public void FeedPointerMove(Vector2 position) => PointerPosition = position;

    public void FeedPointerDown(Vector2 position)
    {
        PointerPosition = position;
        _feedPressed = true;
        _held = true;
    }

    public void FeedPointerUp(Vector2 position)
    {
        PointerPosition = position;
        _feedReleased = true;
        _held = false;
    }

    public void FeedBack() => _feedBack = true;
    public void FeedText(string text) => _typed.Append(text);
    public void FeedBackspace() => _feedBackspace = true;
    public void FeedEnter() => _feedEnter = true;

    internal void BeginFrame()
    {
        PointerPressed = _feedPressed;
        PointerReleased = _feedReleased;
        BackPressed = _feedBack;
        BackspacePressed = _feedBackspace;
        EnterPressed = _feedEnter;
        TypedText = _typed.ToString();
        _typed.Clear();
        _feedPressed = _feedReleased = _feedBack = _feedBackspace = _feedEnter = false;
    }

    internal void EndFrame()
    {
        PointerPressed = PointerReleased = BackPressed = BackspacePressed = EnterPressed = false;
        TypedText = "";
    }
}
