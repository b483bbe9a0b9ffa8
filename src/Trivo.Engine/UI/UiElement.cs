namespace Trivo.Engine.UI;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;

/// <summary>
/// One rectangle of the interface, in a light tree of its own under a <see cref="Canvas"/>.
///
/// Coordinates are canvas units with the origin at the top-left and Y growing downwards, like the window.
/// The rect transform follows the usual anchor model: <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are
/// fractions of the parent rect ((0, 0) its top-left, (1, 1) its bottom-right); <see cref="SizeDelta"/> is the
/// size beyond the span between the anchors (so with equal anchors it is the size); <see cref="AnchoredPosition"/>
/// moves the <see cref="Pivot"/> (a fraction of this rect) away from the point the pivot would have between the
/// anchors. <see cref="LocalScale"/> and <see cref="Rotation"/> (degrees, clockwise on screen) act about the pivot
/// and carry down to the children, for drawing and for hit-testing; they do not change layout.
///
/// <see cref="Alpha"/> multiplies down the tree. <see cref="BlocksRaycasts"/> false lets the pointer pass
/// through the whole subtree; <see cref="Interactable"/> false keeps the subtree catching the pointer while
/// its handlers ignore it.
/// </summary>
public class UiElement : ITweenTarget
{
    private Vector2 _anchorMin = Anchors.Center, _anchorMax = Anchors.Center, _pivot = Anchors.Center;
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f), _localScale = Vector2.One;
    private float _rotation, _alpha = 1f;
    private bool _visible = true, _clipChildren, _blocksRaycasts = true, _interactable = true;
    private bool _fitWidth, _fitHeight, _ignoreLayout, _holdsPlace;
    private float _preferredWidth = -1f, _preferredHeight = -1f, _flexibleWidth, _flexibleHeight;

    internal RectF LayoutRect;
    internal Matrix3x2 ToCanvas = Matrix3x2.Identity;
    internal Matrix3x2 FromCanvas = Matrix3x2.Identity;
    internal bool Driven;
    internal RectF DrivenRect;
    internal Canvas? OwnerCanvas;

    public UiElement() => Children = new UiChildren(this);

    /// <summary>Tweens on an element stop with its canvas's node.</summary>
    Node? ITweenTarget.TweenNode => Canvas?.Node;

    public string Name { get; set; } = "";
    public UiElement? Parent { get; private set; }
    public UiChildren Children { get; }

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    /// <summary>Both anchors at one point (reads <see cref="AnchorMin"/>).</summary>
    public Vector2 Anchor { get => _anchorMin; set { AnchorMin = value; AnchorMax = value; } }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }
    public Vector2 LocalScale { get => _localScale; set => Set(ref _localScale, value); }
    public float Rotation { get => _rotation; set => Set(ref _rotation, value); }
    public float Alpha { get => _alpha; set => Set(ref _alpha, value); }
    public bool Visible { get => _visible; set => Set(ref _visible, value); }
    /// <summary>Children are cut to this rect, for drawing and for hit-testing.</summary>
    public bool ClipChildren { get => _clipChildren; set => Set(ref _clipChildren, value); }
    /// <summary>Catches the pointer itself (children may catch it regardless).</summary>
    public bool RaycastTarget { get; set; }
    public bool BlocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }
    public bool Interactable { get => _interactable; set => Set(ref _interactable, value); }

    /// <summary>Sizes this element to its preferred width / height (content size fitting), keeping the pivot in place.</summary>
    public bool FitContentWidth { get => _fitWidth; set => Set(ref _fitWidth, value); }
    public bool FitContentHeight { get => _fitHeight; set => Set(ref _fitHeight, value); }
    /// <summary>Layout groups leave this child alone.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    /// <summary>While hidden, layout groups still keep this child's room, so what follows does not move when it shows.</summary>
    public bool HoldsPlaceWhenHidden { get => _holdsPlace; set => Set(ref _holdsPlace, value); }
    /// <summary>Overrides of the preferred size that layout groups and fitting use; negative means "from the content".</summary>
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    /// <summary>Share of a layout group's spare room this child takes (0 = none).</summary>
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    /// <summary>The canvas this element is shown on, or null while detached.</summary>
    public Canvas? Canvas
    {
        get
        {
            var e = this;
            while (e.Parent != null) e = e.Parent;
            return e.OwnerCanvas;
        }
    }

    /// <summary>The laid-out rect in canvas units, before scale and rotation.</summary>
    public RectF RectInCanvas
    {
        get { Canvas?.EnsureLayout(); return LayoutRect; }
    }

    /// <summary>Window-pixel bounds of the element as drawn (scale and rotation included).</summary>
    public RectF ScreenRect
    {
        get
        {
            var canvas = Canvas;
            if (canvas == null) return LayoutRect;
            canvas.EnsureLayout();
            return UiPainter.Bounds(LayoutRect, ToCanvas * Matrix3x2.CreateScale(canvas.Scale));
        }
    }

    public bool VisibleInHierarchy
    {
        get
        {
            for (var e = this; e != null; e = e.Parent) if (!e._visible) return false;
            return true;
        }
    }

    public float AlphaInHierarchy
    {
        get
        {
            float a = 1f;
            for (var e = this; e != null; e = e.Parent) a *= e._alpha;
            return a;
        }
    }

    public bool InteractableInHierarchy
    {
        get
        {
            for (var e = this; e != null; e = e.Parent) if (!e._interactable) return false;
            return true;
        }
    }

    /// <summary>Whether a window pixel lies on this element as drawn (ignores visibility and clipping).</summary>
    public bool ContainsScreenPoint(Vector2 pixel)
    {
        var canvas = Canvas;
        if (canvas == null) return false;
        canvas.EnsureLayout();
        return ContainsCanvasPoint(pixel / canvas.Scale);
    }

    internal bool ContainsCanvasPoint(Vector2 canvasPoint) =>
        LayoutRect.Contains(Vector2.Transform(canvasPoint, FromCanvas));

    public T Add<T>(T child) where T : UiElement
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == child) throw new InvalidOperationException("An element cannot be added to itself or its descendant.");
        child.Parent?.Remove(child);
        child.Parent = this;
        child.Driven = false;
        Children.List.Add(child);
        Invalidate();
        return child;
    }

    public bool Remove(UiElement child)
    {
        if (child.Parent != this) return false;
        Children.List.Remove(child);
        child.Parent = null;
        child.Driven = false;
        Invalidate();
        return true;
    }

    public void RemoveFromParent() => Parent?.Remove(this);

    public void ClearChildren()
    {
        for (int i = Children.List.Count - 1; i >= 0; i--) Remove(Children.List[i]);
    }

    /// <summary>Moves this element among its siblings; the last draws on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var list = Parent.Children.List;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Invalidate();
    }

    public void BringToFront() => SetSiblingIndex(int.MaxValue);

    public UiElement? FindChild(string name)
    {
        foreach (var c in Children.List) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Asks for a new layout of this element's canvas before the next hit-test or draw.</summary>
    public void Invalidate()
    {
        var e = this;
        while (e.Parent != null) e = e.Parent;
        e.OwnerCanvas?.MarkDirty();
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Invalidate();
    }

    // ---- layout ----

    /// <summary>Preferred width for layout groups and fitting: the override, else the content's.</summary>
    public float GetPreferredWidth() => _preferredWidth >= 0f ? _preferredWidth : ContentPreferredWidth();

    /// <summary>Preferred height at a given width (text wraps to it).</summary>
    public float GetPreferredHeight(float width) => _preferredHeight >= 0f ? _preferredHeight : ContentPreferredHeight(width);

    /// <summary>Size the content wants; plain elements want their own size.</summary>
    protected virtual float ContentPreferredWidth() => _sizeDelta.X;
    protected virtual float ContentPreferredHeight(float width) => _sizeDelta.Y;

    /// <summary>Extra scale about the pivot that a widget applies on top of <see cref="LocalScale"/> (press feedback).</summary>
    protected virtual float FeedbackScale => 1f;

    /// <summary>Called after this element's rect is known and before its children are laid out.</summary>
    protected virtual void OnLayout() { }

    /// <summary>Draws this element's own content (children draw after it, on top).</summary>
    protected virtual void OnDraw(UiPainter painter) { }

    internal void LayoutAsRoot(RectF rect)
    {
        LayoutRect = rect;
        ToCanvas = Matrix3x2.Identity;
        FromCanvas = Matrix3x2.Identity;
        OnLayout();
        LayoutChildren();
    }

    internal void LayoutIn(RectF parentRect, in Matrix3x2 parentToCanvas)
    {
        var r = Driven ? DrivenRect : ComputeRect(parentRect);
        if (!Driven && (_fitWidth || _fitHeight)) r = FitToContent(r);
        LayoutRect = r;

        var pivot = new Vector2(r.X + r.Width * _pivot.X, r.Y + r.Height * _pivot.Y);
        var scale = _localScale * FeedbackScale;
        if (scale == Vector2.One && _rotation == 0f) ToCanvas = parentToCanvas;
        else
        {
            var local = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(scale)
                * Matrix3x2.CreateRotation(_rotation * MathUtil.Deg2Rad) * Matrix3x2.CreateTranslation(pivot);
            ToCanvas = local * parentToCanvas;
        }
        if (!Matrix3x2.Invert(ToCanvas, out FromCanvas))
            FromCanvas = new Matrix3x2(0, 0, 0, 0, float.NaN, float.NaN); // scaled to nothing: hits nothing

        OnLayout();
        LayoutChildren();
    }

    private void LayoutChildren()
    {
        var list = Children.List;
        for (int i = 0; i < list.Count; i++)
            if (list[i]._visible) list[i].LayoutIn(LayoutRect, ToCanvas);
    }

    /// <summary>The rect from anchors, pivot, position and size within the parent's rect.</summary>
    protected virtual RectF ComputeRect(RectF parent)
    {
        float ax0 = parent.X + parent.Width * _anchorMin.X, ay0 = parent.Y + parent.Height * _anchorMin.Y;
        float ax1 = parent.X + parent.Width * _anchorMax.X, ay1 = parent.Y + parent.Height * _anchorMax.Y;
        float w = ax1 - ax0 + _sizeDelta.X, h = ay1 - ay0 + _sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * _pivot.X + _anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * _pivot.Y + _anchoredPosition.Y;
        return new RectF(px - w * _pivot.X, py - h * _pivot.Y, w, h);
    }

    private RectF FitToContent(RectF r)
    {
        float w = _fitWidth ? GetPreferredWidth() : r.Width;
        float h = _fitHeight ? GetPreferredHeight(w) : r.Height;
        float px = r.X + r.Width * _pivot.X, py = r.Y + r.Height * _pivot.Y;
        return new RectF(px - w * _pivot.X, py - h * _pivot.Y, w, h);
    }

    // ---- drawing and hit-testing ----

    internal void DrawTree(UiPainter painter, float parentAlpha)
    {
        if (!_visible) return;
        float alpha = parentAlpha * _alpha;
        if (alpha <= 0f) return;
        painter.SetElement(this, alpha);
        OnDraw(painter);
        var list = Children.List;
        if (list.Count == 0) return;
        if (_clipChildren)
        {
            if (!painter.PushClip(LayoutRect, ToCanvas)) return;
            for (int i = 0; i < list.Count; i++) list[i].DrawTree(painter, alpha);
            painter.PopClip();
        }
        else
            for (int i = 0; i < list.Count; i++) list[i].DrawTree(painter, alpha);
    }

    /// <summary>The topmost raycast target under a canvas point in this subtree: last child first, children before parents.</summary>
    internal UiElement? HitTest(Vector2 canvasPoint)
    {
        if (!_visible || !_blocksRaycasts) return null;
        bool inside = ContainsCanvasPoint(canvasPoint);
        if (!_clipChildren || inside)
        {
            var list = Children.List;
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i].HitTest(canvasPoint) is { } hit) return hit;
        }
        return RaycastTarget && inside ? this : null;
    }
}
