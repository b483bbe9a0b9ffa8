namespace Trivo.Engine.UI;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>
/// The active canvases: lays them out each frame (only those that changed or when the window did), ticks widget
/// animations, builds the frame's draw list back to front and hit-tests front to back.
/// </summary>
public sealed class CanvasSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<IUiAnimated> _animated = new();
    private readonly UiPainter _painter = new();
    private bool _unsorted;
    private int _sequence;
    private int _tickedFrame = -1;

    public FontLibrary Fonts { get; } = new();

    /// <summary>Active canvases, lowest sort order first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { SortIfNeeded(); return _canvases; }
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Sequence = _sequence++;
        _canvases.Add(canvas);
        _unsorted = true;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void MarkUnsorted() => _unsorted = true;

    internal void Animate(IUiAnimated widget)
    {
        if (!_animated.Contains(widget)) _animated.Add(widget);
    }

    /// <summary>Lays out every active canvas for the current window size.</summary>
    public void Layout(Screen screen)
    {
        // The frame loop lays out twice (before pointer events and after the game's update); animate once.
        if (App.Time.FrameCount != _tickedFrame)
        {
            _tickedFrame = App.Time.FrameCount;
            float dt = App.Time.UnscaledDeltaTime;
            for (int i = _animated.Count - 1; i >= 0; i--)
                if (!_animated[i].Tick(dt)) _animated.RemoveAt(i);
        }
        SortIfNeeded();
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].LayoutIfNeeded(screen);
    }

    /// <summary>Fills <paramref name="list"/> with every active canvas's drawing steps, lowest sort order first.</summary>
    public void BuildDrawList(UiDrawList list, Screen screen)
    {
        list.Clear();
        Layout(screen);
        _painter.Begin(list);
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].Draw(_painter);
    }

    /// <summary>The topmost interface element that catches the pointer at a window pixel, or null.</summary>
    public UiElement? HitTest(Vector2 pixel)
    {
        SortIfNeeded();
        for (int i = _canvases.Count - 1; i >= 0; i--)
            if (_canvases[i].HitTest(pixel) is { } hit) return hit;
        return null;
    }

    private void SortIfNeeded()
    {
        if (!_unsorted) return;
        _unsorted = false;
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence);
}
