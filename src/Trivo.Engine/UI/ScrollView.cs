namespace Trivo.Engine.UI;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Input;

/// <summary>
/// A viewport that clips its <see cref="Content"/> and lets the pointer drag it, vertically unless told
/// otherwise; a release while moving flings it on, slowing down, and it never scrolls past the content's ends.
/// The content is sized by its preferred size along the scrolling axis (a layout group fitting its rows) and
/// by the viewport across it. A drag that starts on a button inside takes the press from the button.
/// </summary>
public class ScrollView : Image, IBeginDragHandler, IDragHandler, IEndDragHandler, IUiAnimated
{
    private UiElement _content;
    private Vector2 _offset, _velocity;
    private bool _dragging;
    private double _lastDragTime;
    private bool _vertical = true, _horizontal;

    public ScrollView()
    {
        Color = Color.Clear;
        ClipChildren = true;
        _content = Add(new UiElement { Name = "Content" });
    }

    /// <summary>The scrolled element; replacing it keeps the scroll view's own children (none by default).</summary>
    public UiElement Content
    {
        get => _content;
        set
        {
            if (value == _content) return;
            Remove(_content);
            _content = Add(value);
        }
    }

    public bool Vertical { get => _vertical; set => Set(ref _vertical, value); }
    public bool Horizontal { get => _horizontal; set => Set(ref _horizontal, value); }
    /// <summary>Share of the fling speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Called whenever the scroll position changes.</summary>
    public Action<Vector2>? OnScroll { get; set; }

    /// <summary>How far the content is scrolled from its start, in canvas units (down and right are positive).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            var clamped = Vector2.Clamp(value, Vector2.Zero, MaxOffset);
            if (clamped == _offset) return;
            _offset = clamped;
            Invalidate();
            OnScroll?.Invoke(_offset);
        }
    }

    /// <summary>The largest offset: how much longer the content is than the viewport.</summary>
    public Vector2 MaxOffset
    {
        get
        {
            var size = ContentSize(LayoutRect);
            return Vector2.Max(Vector2.Zero, size - LayoutRect.Size);
        }
    }

    public bool IsMoving => _dragging || _velocity != Vector2.Zero;

    public void StopMovement() => _velocity = Vector2.Zero;

    private Vector2 ContentSize(RectF view)
    {
        float w = _horizontal ? _content.GetPreferredWidth() : view.Width;
        float h = _vertical ? _content.GetPreferredHeight(w) : view.Height;
        return new Vector2(w, h);
    }

    protected override void OnLayout()
    {
        var view = LayoutRect;
        var size = ContentSize(view);
        var max = Vector2.Max(Vector2.Zero, size - view.Size);
        _offset = Vector2.Clamp(_offset, Vector2.Zero, max); // the content may have shrunk
        _content.Driven = true;
        _content.DrivenRect = new RectF(view.X - _offset.X, view.Y - _offset.Y, size.X, size.Y);
    }

    private Vector2 Axes => new(_horizontal ? 1f : 0f, _vertical ? 1f : 0f);

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        float scale = Canvas?.Scale ?? 1f;
        var delta = -e.Delta / scale * Axes;
        Offset += delta;
        float dt = App.Time.UnscaledDeltaTime;
        if (dt > 0f) _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
        _lastDragTime = App.Time.UnscaledTime;
    }

    public void OnEndDrag(PointerEventData e)
    {
        _dragging = false;
        // A finger that stopped before lifting does not fling.
        if (App.Time.UnscaledTime - _lastDragTime > 0.1) _velocity = Vector2.Zero;
        if (_velocity.LengthSquared() > 1f) App.Canvases.Animate(this);
        else _velocity = Vector2.Zero;
    }

    bool IUiAnimated.Tick(float dt)
    {
        if (_dragging || _velocity == Vector2.Zero) return false;
        Offset += _velocity * dt;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        // Stop at the ends and once it has all but stopped.
        var max = MaxOffset;
        if (_offset.X <= 0f || _offset.X >= max.X) _velocity.X = 0f;
        if (_offset.Y <= 0f || _offset.Y >= max.Y) _velocity.Y = 0f;
        if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
        return _velocity != Vector2.Zero;
    }
}
