namespace Trivo.Engine.Raylib;
/// <summary>
/// Turns window focus and minimise state into pause and resume changes. Losing focus only counts once
/// the window has had it: a window that never gets focus (no window manager, a test display) is not paused.
/// </summary>
internal sealed class PauseTracker
{
    private bool _seenFocus;
    private bool _paused;

    /// <summary>The new pause state when it changed this frame, else null.</summary>
    public bool? Update(bool focused, bool minimised)
    {
        if (focused) _seenFocus = true;
        bool paused = minimised || (_seenFocus && !focused);
        if (paused == _paused) return null;
        _paused = paused;
        return paused;
    }
}
