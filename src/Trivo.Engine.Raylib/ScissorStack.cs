namespace Trivo.Engine.Raylib;

using Trivo.Engine.Core;

/// <summary>Nested clip rectangles: each push is intersected with the one around it.</summary>
internal sealed class ScissorStack
{
    private readonly List<RectF> _stack = new(8);

    public int Depth => _stack.Count;
    public RectF Current => _stack[^1];

    public RectF Push(RectF rect)
    {
        var r = _stack.Count > 0 ? _stack[^1].Intersect(rect) : rect;
        _stack.Add(r);
        return r;
    }

    /// <summary>Pops one level; returns the clip now in force, or null when none is left.</summary>
    public RectF? Pop()
    {
        if (_stack.Count == 0) return null;
        _stack.RemoveAt(_stack.Count - 1);
        return _stack.Count > 0 ? _stack[^1] : null;
    }

    public void Clear() => _stack.Clear();
}
