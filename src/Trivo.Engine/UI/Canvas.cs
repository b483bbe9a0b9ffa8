namespace Trivo.Engine.UI;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>
/// An interface layer on a node: a tree of <see cref="UiElement"/>s under <see cref="Root"/>, laid out in design
/// units and scaled to the window. The scale is the largest that fits the reference size inside the window, so one
/// axis of the canvas is exactly the reference size and the other is longer; the root covers the whole window,
/// so full-screen backgrounds fill it. Canvases draw from the lowest <see cref="SortOrder"/> up.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float DesignWidth = 642f;
    public const float DesignHeight = 1140f;

    private CanvasSystem? _system;
    private int _sortOrder;
    private bool _dirty = true;
    private int _laidOutWidth = -1, _laidOutHeight = -1;
    private Vector2 _referenceSize = new(DesignWidth, DesignHeight);

    public Canvas()
    {
        Root = new UiElement { Name = "Root", AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.BottomRight, SizeDelta = Vector2.Zero };
        Root.OwnerCanvas = this;
    }

    public UiElement Root { get; }

    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; _system?.MarkUnsorted(); }
    }

    public Vector2 ReferenceSize
    {
        get => _referenceSize;
        set { _referenceSize = value; _laidOutWidth = -1; }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;
    /// <summary>The canvas in canvas units (the window divided by <see cref="Scale"/>).</summary>
    public Vector2 Size { get; private set; } = new(DesignWidth, DesignHeight);
    /// <summary>Order of registration, to keep canvases of equal sort order stable.</summary>
    internal int Sequence;

    public T Add<T>(T element) where T : UiElement => Root.Add(element);

    public Vector2 ScreenToCanvas(Vector2 pixel) => pixel / Scale;
    public Vector2 CanvasToScreen(Vector2 point) => point * Scale;

    /// <summary>The scale for a window: the largest that fits the reference size.</summary>
    public static float ScaleFor(int width, int height, Vector2 reference) =>
        width <= 0 || height <= 0 ? 1f : MathF.Min(width / reference.X, height / reference.Y);

    internal void MarkDirty() => _dirty = true;

    /// <summary>Lays out at once for the window last seen (or the engine's), e.g. before reading a rect just after building.</summary>
    public void EnsureLayout()
    {
        if (_dirty || _laidOutWidth < 0) LayoutFor(_laidOutWidth < 0 ? App.Screen.Width : _laidOutWidth,
            _laidOutHeight < 0 ? App.Screen.Height : _laidOutHeight);
    }

    internal void LayoutIfNeeded(Screen screen)
    {
        if (_dirty || screen.Width != _laidOutWidth || screen.Height != _laidOutHeight)
            LayoutFor(screen.Width, screen.Height);
    }

    private void LayoutFor(int width, int height)
    {
        _laidOutWidth = width;
        _laidOutHeight = height;
        Scale = ScaleFor(width, height, _referenceSize);
        Size = new Vector2(width / Scale, height / Scale);
        _dirty = false;
        Root.LayoutAsRoot(new RectF(0f, 0f, Size.X, Size.Y));
    }

    internal void Draw(UiPainter painter)
    {
        painter.BeginCanvas(Scale);
        Root.DrawTree(painter, 1f);
    }

    internal UiElement? HitTest(Vector2 pixel) => Root.HitTest(pixel / Scale);

    protected internal override void OnEnable()
    {
        _system = App.Canvases;
        _system.Register(this);
        _dirty = true;
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }
}
