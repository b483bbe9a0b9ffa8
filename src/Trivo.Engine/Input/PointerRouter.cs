namespace Trivo.Engine.Input;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;

/// <summary>
/// Turns the frame's pointer state into pointer events for interface elements and 3D nodes.
///
/// Whenever the pointer moves, is pressed or is released, the interface is hit-tested first (the topmost
/// canvas, the last child first); only when no element catches the pointer is the 3D world picked (by default a
/// ray from the main camera through the physics world). An event goes to the nearest object up the tree
/// (element parents, or the hit node and its parents) whose behaviours handle it, and on up until a handler
/// sets <see cref="PointerEventData.Used"/>; an element that is not interactable swallows it.
///
/// A press is like a finger: at the press the target under it is entered, then pressed (Down). While held,
/// moving across targets exits the old and enters the new. At the release, Up goes to the target under the
/// pointer (so press on A, slide and release on B gives B the Up), Click goes to the click handler under the
/// pointer when it is the one that was pressed and no drag began, the pressed target hears that its press
/// ended, and the target under the pointer is exited. With <see cref="HoverWithoutPress"/> enter and exit
/// also follow a mouse that is not pressed.
///
/// Moving a held pointer further than <see cref="DragThreshold"/> pixels starts a drag on the nearest drag
/// handler of the pressed target; a drag taken over by someone else (a scroll view around a button) cancels
/// the click and ends the press.
/// </summary>
public sealed class PointerRouter
{
    private readonly PointerEventData _data = new();
    private Screen? _screen;
    private Vector2 _lastPosition;
    private bool _hasPosition, _pressing, _dragging;
    private object? _hover, _downTarget, _clickTarget, _dragTarget;

    public PointerRouter() => Picker = PickWorld;

    /// <summary>Finds the 3D node under a window pixel; the default casts the main camera's ray through the physics world.</summary>
    public Func<Vector2, (Node? node, Vector3 point)> Picker { get; set; }
    public int PickLayerMask { get; set; } = ~0;
    public float PickDistance { get; set; } = 1000f;
    /// <summary>Window pixels a held pointer must travel before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>Enter and exit follow the pointer even when it is not pressed (a mouse hovering).</summary>
    public bool HoverWithoutPress { get; set; }

    /// <summary>Raised when the back key (escape) is pressed.</summary>
    public event Action? BackPressed;

    /// <summary>The element taking typed text, if any.</summary>
    public ITextInputTarget? Focused { get; private set; }
    /// <summary>The target the pointer is over (entered), or null.</summary>
    public object? Hovered => _hover;
    public bool IsPressing => _pressing;
    /// <summary>The last hit-test found an interface element under the pointer.</summary>
    public bool PointerOverInterface { get; private set; }
    /// <summary>The pointer's event data, alive through a press.</summary>
    public PointerEventData EventData => _data;

    public void Focus(ITextInputTarget? target)
    {
        if (Focused == target) return;
        var old = Focused;
        Focused = target;
        old?.OnFocusChanged(false);
        target?.OnFocusChanged(true);
    }

    public void Process(InputState input, Screen screen)
    {
        _screen = screen;
        if (input.BackPressed) BackPressed?.Invoke();

        var pos = input.PointerPosition;
        bool moved = !_hasPosition || pos != _lastPosition;
        bool pressed = input.PointerPressed, released = input.PointerReleased;
        // A host that lost a release still must not leave a press hanging.
        if (_pressing && !input.PointerHeld && !released && !pressed) released = true;

        if (pressed || released || moved)
        {
            _data.Delta = _hasPosition ? pos - _lastPosition : Vector2.Zero;
            _lastPosition = pos;
            _hasPosition = true;
            _data.ScreenPosition = pos;
            var hit = Pick(pos, out var world);
            _data.CurrentTarget = hit;
            _data.WorldPoint = world;

            if (pressed && released && input.PointerHeld && _pressing)
            {
                // Released and pressed again within one frame: the old press ends first.
                Release(hit);
                released = false;
            }
            if (pressed && !_pressing)
            {
                UpdateHover(hit);
                Press(hit);
            }
            else if (_pressing || HoverWithoutPress) UpdateHover(hit);
            else UpdateHover(null);

            if (_pressing && moved && !pressed) Drag();
            if (released && _pressing) Release(hit);
        }

        if (Focused != null && (input.TypedText.Length > 0 || input.BackspacePressed || input.EnterPressed))
            if (!Focused.OnTextInput(input)) Focus(null);
    }

    private object? Pick(Vector2 pos, out Vector3 world)
    {
        world = default;
        var element = App.Canvases.HitTest(pos);
        PointerOverInterface = element != null;
        if (element != null) return element;
        var (node, point) = Picker(pos);
        if (node == null || node.IsDestroyed) return null;
        world = point;
        return node;
    }

    private (Node? node, Vector3 point) PickWorld(Vector2 pos)
    {
        var camera = Camera.Main;
        if (camera == null || App.Physics == null) return (null, default);
        var ray = camera.ScreenPointToRay(pos, _screen ?? App.Screen);
        return App.Physics.Raycast(ray, PickDistance, PickLayerMask, out var hit) ? (hit.Node, hit.Point) : (null, default);
    }

    private void Press(object? hit)
    {
        _pressing = true;
        _dragging = false;
        _data.Dragging = false;
        _data.PressPosition = _data.ScreenPosition;
        _data.PressTarget = null;
        _downTarget = Send<IPointerDownHandler>(hit, static (h, e) => h.OnPointerDown(e));
        _clickTarget = Owner<IPointerClickHandler>(hit);
        _dragTarget = Owner<IDragHandler>(hit) ?? Owner<IBeginDragHandler>(hit);
        _data.PressTarget = _downTarget ?? _clickTarget ?? hit;
        Focus(Owner<ITextInputTarget>(hit as UiElement) as ITextInputTarget);
    }

    private void Drag()
    {
        if (_dragTarget == null) return;
        if (!_dragging)
        {
            if (Vector2.Distance(_data.ScreenPosition, _data.PressPosition) < DragThreshold) return;
            _dragging = true;
            _data.Dragging = true;
            Deliver<IBeginDragHandler>(_dragTarget, static (h, e) => h.OnBeginDrag(e));
            if (_dragTarget != _clickTarget) _clickTarget = null;
            if (_downTarget != null && _downTarget != _dragTarget)
            {
                Deliver<IPressEndedHandler>(_downTarget, static (h, e) => h.OnPressEnded(e));
                _downTarget = null;
            }
        }
        Deliver<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e));
    }

    private void Release(object? hit)
    {
        _data.CurrentTarget = hit;
        Send<IPointerUpHandler>(hit, static (h, e) => h.OnPointerUp(e));
        var click = Owner<IPointerClickHandler>(hit);
        if (click != null && click == _clickTarget && !_dragging)
            Send<IPointerClickHandler>(click, static (h, e) => h.OnPointerClick(e));
        if (_dragging && _dragTarget != null) Deliver<IEndDragHandler>(_dragTarget, static (h, e) => h.OnEndDrag(e));
        if (_downTarget != null) Deliver<IPressEndedHandler>(_downTarget, static (h, e) => h.OnPressEnded(e));
        _pressing = false;
        _dragging = false;
        _downTarget = _clickTarget = _dragTarget = null;
        if (!HoverWithoutPress) UpdateHover(null);
        _data.PressTarget = null;
        _data.Dragging = false;
    }

    private void UpdateHover(object? hit)
    {
        var target = Owner<IPointerEnterHandler>(hit) ?? Owner<IPointerExitHandler>(hit);
        if (target == _hover) return;
        var old = _hover;
        _hover = target;
        if (old != null) Deliver<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
        if (target != null) Deliver<IPointerEnterHandler>(target, static (h, e) => h.OnPointerEnter(e));
    }

    // ---- delivery ----

    /// <summary>Delivers to the nearest handler at or above <paramref name="start"/> and on up until used; returns the first that handled it.</summary>
    private object? Send<T>(object? start, Action<T, PointerEventData> call) where T : class
    {
        var owner = Owner<T>(start);
        var first = owner;
        _data.Used = false;
        while (owner != null)
        {
            if (owner is UiElement { InteractableInHierarchy: false }) break;
            Deliver(owner, call);
            if (_data.Used) break;
            owner = Owner<T>(ParentOf(owner));
        }
        return first;
    }

    /// <summary>Delivers to the handlers on exactly this element or node.</summary>
    private void Deliver<T>(object owner, Action<T, PointerEventData> call) where T : class
    {
        switch (owner)
        {
            case UiElement e:
                if (e is T t && e.InteractableInHierarchy) call(t, _data);
                break;
            case Node n:
                var list = n.Behaviours;
                for (int i = 0; i < list.Count; i++)
                {
                    var b = list[i];
                    if (b is T h && b.IsActiveAndEnabled) call(h, _data);
                    if (n.IsDestroyed) break;
                }
                break;
        }
    }

    private static object? ParentOf(object owner) => owner switch
    {
        UiElement e => e.Parent,
        Node n => n.Parent,
        _ => null,
    };

    /// <summary>The nearest element or node at or above <paramref name="start"/> that handles <typeparamref name="T"/>.</summary>
    private static object? Owner<T>(object? start) where T : class
    {
        switch (start)
        {
            case UiElement e:
                for (var x = e; x != null; x = x.Parent) if (x is T) return x;
                return null;
            case Node n:
                for (var x = n; x != null; x = x.Parent)
                {
                    if (x.IsDestroyed) return null;
                    var list = x.Behaviours;
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] is T && list[i].IsActiveAndEnabled) return x;
                }
                return null;
        }
        return null;
    }
}
