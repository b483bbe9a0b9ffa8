namespace Trivo.Game.Ui.Layout;

using System.Numerics;
using Trivo.Engine.Input;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;

/// <summary>
/// A vertical list of any length that keeps only about one viewport plus two rows of row objects alive:
/// rows are made from <see cref="RowTemplate"/> and re-bound to the data entering the view as the list
/// scrolls (data index i always lives in row slot i mod the row count). Data elements stack from the top;
/// <c>HeightIndex[i]</c> is the bottom edge of element i. Set <see cref="OnScrollValueChanged"/> rather than
/// <see cref="ScrollView.OnScroll"/>, which the list uses itself.
/// </summary>
public class DynamicScrollView : ScrollView, IBeginDragHandler
{
    private Func<ScrollElement>? _prefab;
    private float _defaultHeight = 100f;
    private float _expandContentSize;
    private bool _centerEnabled = true;
    private float _contentWidth;
    private int _numElements, _childCount, _currentIndex;
    private readonly List<ScrollElementData> _scrollData = new();
    private readonly List<ScrollElement> _scrollList = new();
    private readonly List<float> _heightIndex = new();
    private bool _visibleNearCorners;
    private int _windowStart;
    private Tween? _scrollTween;
    private Vector2 _viewport;
    private float _countedForHeight = -1f;

    public DynamicScrollView()
    {
        Name = "DynamicScrollView";
        OnScroll = _ => HandleScroll();
    }

    /// <summary>Makes one row object; the list parents it under its content.</summary>
    public Func<ScrollElement>? RowTemplate { get => _prefab; set => _prefab = value; }
    /// <summary>Height of a row, for the row count and the elements of <see cref="AddScrollContentView"/>.</summary>
    public float DefaultHeight { get => _defaultHeight; set => _defaultHeight = MathF.Max(1f, value); }
    /// <summary>Extra room below the last row.</summary>
    public float ExpandContentSize { get => _expandContentSize; set => _expandContentSize = value; }
    /// <summary>Rows centred across the viewport; otherwise centred across <see cref="ContentWidth"/> from the left.</summary>
    public bool CenterEnabled { get => _centerEnabled; set => _centerEnabled = value; }
    public float ContentWidth { get => _contentWidth; set => _contentWidth = value; }

    /// <summary>Called when the first visible index changes, and on every scroll while the tracked row sits at an edge.</summary>
    public Action? OnScrollValueChanged { get; set; }

    public int NumElements => _numElements;
    /// <summary>Rows in use: one viewport of rows plus two, at most one per element.</summary>
    public int ChildCount => _childCount;
    /// <summary>The first data index in view.</summary>
    public int CurrentIndex => _currentIndex;
    /// <summary>Every row object made so far (some may be hidden).</summary>
    public IReadOnlyList<ScrollElement> Rows => _scrollList;
    public IReadOnlyList<ScrollElementData> ScrollData => _scrollData;
    public IReadOnlyList<float> HeightIndex => _heightIndex;
    public bool VisibleNearCorners => _visibleNearCorners;

    /// <summary>The row object showing data index <paramref name="index"/>, or null when it is not bound.</summary>
    public ScrollElement? RowFor(int index)
    {
        if (_childCount == 0 || index < 0 || index >= _numElements) return null;
        var row = _scrollList[index % _childCount];
        return row.Index == index && row.Visible ? row : null;
    }

    // ---- filling ----

    /// <summary>Appends elements of <see cref="DefaultHeight"/>; empty data clears the list, <paramref name="reset"/> clears it first.</summary>
    public void AddScrollContentView(IReadOnlyList<ScrollElementData> data, bool reset)
    {
        if (data.Count == 0)
        {
            NewScrollSytem();
            return;
        }
        if (reset) NewScrollSytem();
        for (int i = 0; i < data.Count; i++) Append(data[i], _defaultHeight);
        AfterAppend();
    }

    /// <summary>Appends one element as tall as the row template's <see cref="ScrollElement.ElementHeight"/>.</summary>
    public void AddScrollSystem(ScrollElementData data)
    {
        Append(data, TemplateHeight());
        AfterAppend();
    }

    /// <summary>Replaces element <paramref name="index"/>, showing it at once when its row is in view.</summary>
    public void SetScrollData(ScrollElementData data, int index)
    {
        if (index < 0 || index >= _numElements) return;
        _scrollData[index] = data;
        if (RowFor(index) is { } row) row.Init(data);
    }

    /// <summary>Clears the data and hides every row (kept for reuse); the list scrolls back to its start.</summary>
    public void NewScrollSytem()
    {
        KillScrollTween();
        StopMovement();
        _scrollData.Clear();
        _heightIndex.Clear();
        foreach (var row in _scrollList)
        {
            row.Visible = false;
            row.Index = -1;
        }
        _numElements = _childCount = _currentIndex = _windowStart = 0;
        _visibleNearCorners = false;
        Content.PreferredHeight = 0f;
        Offset = Vector2.Zero;
    }

    private void Append(ScrollElementData data, float height)
    {
        float top = _heightIndex.Count == 0 ? 0f : _heightIndex[^1];
        _scrollData.Add(data);
        _heightIndex.Add(top + height);
        _numElements++;
    }

    private void AfterAppend()
    {
        Content.PreferredHeight = _heightIndex[^1] + _expandContentSize;
        UpdateChildCount(ViewportSize().Y);
        _currentIndex = FirstVisibleIndex(Offset.Y);
        BindWindow(force: false);
    }

    private float TemplateHeight()
    {
        if (_scrollList.Count == 0 && _prefab != null) MakeRow();
        return _scrollList.Count > 0 && _scrollList[0].ElementHeight > 0f ? _scrollList[0].ElementHeight : _defaultHeight;
    }

    // ---- scrolling ----

    /// <summary>Scrolls so that row <paramref name="index"/> starts at the top (as far as the list goes) over <paramref name="time"/> seconds.</summary>
    public void ScrollToIndex(int index, float time)
    {
        if (index < 0 || index >= _numElements) return;
        KillScrollTween();
        StopMovement();
        float target = MathF.Min(TopOf(index), MaxOffset.Y);
        if (time <= 0f)
        {
            Offset = new Vector2(Offset.X, target);
            return;
        }
        _scrollTween = Tween.To(() => Offset.Y, v => Offset = new Vector2(Offset.X, v), target, time).SetTarget(this);
    }

    /// <summary>The list is shown again: back to the left edge and every row re-bound from the data.</summary>
    public void OnVisible()
    {
        Offset = new Vector2(0f, Offset.Y);
        _currentIndex = FirstVisibleIndex(Offset.Y);
        BindWindow(force: true);
    }

    /// <summary>−1 when the element lies wholly above the view, 1 wholly below, 0 in view; notes whether it is cut by an edge.</summary>
    public int IsIndexVisible(int index)
    {
        _visibleNearCorners = false;
        if (index < 0) return -1;
        if (index >= _numElements) return 1;
        float viewTop = Offset.Y, viewBottom = viewTop + ViewportSize().Y;
        float top = TopOf(index), bottom = _heightIndex[index];
        if (bottom <= viewTop) return -1;
        if (top >= viewBottom) return 1;
        _visibleNearCorners = top < viewTop || bottom > viewBottom;
        return 0;
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData e)
    {
        KillScrollTween();
        OnBeginDrag(e);
    }

    private void HandleScroll()
    {
        if (_numElements == 0) return;
        int first = FirstVisibleIndex(Offset.Y);
        if (first != _currentIndex && first >= 0 && first < _numElements)
        {
            _currentIndex = first;
            BindWindow(force: false);
            OnScrollValueChanged?.Invoke();
        }
        else if (_visibleNearCorners) OnScrollValueChanged?.Invoke();
    }

    private int FirstVisibleIndex(float offset)
    {
        if (_numElements == 0) return 0;
        if (_numElements == 1) return (int)(offset / _defaultHeight);
        // An exact hit is a row whose bottom edge is the top of the view: the next one is the first in view.
        int k = _heightIndex.BinarySearch(offset);
        return Math.Min(k >= 0 ? k + 1 : ~k, _numElements - 1);
    }

    private float TopOf(int index) => index == 0 ? 0f : _heightIndex[index - 1];

    // ---- rows ----

    private void UpdateChildCount(float viewportHeight)
    {
        _countedForHeight = viewportHeight;
        int wanted = Math.Min((int)MathF.Floor(viewportHeight / _defaultHeight + 2f), _numElements);
        if (wanted == _childCount) return;
        _childCount = wanted;
        // Slots follow the count: every row is bound afresh.
        foreach (var row in _scrollList) row.Index = -1;
    }

    /// <summary>Binds the rows to the elements from the first in view on (shifted up at the end of the list).</summary>
    private void BindWindow(bool force)
    {
        if (_childCount == 0) return;
        _windowStart = Math.Clamp(_currentIndex, 0, _numElements - _childCount);
        while (_scrollList.Count < _childCount) MakeRow();
        for (int i = _windowStart; i < _windowStart + _childCount; i++)
        {
            var row = _scrollList[i % _childCount];
            if (force || row.Index != i || !row.Visible) Bind(row, i);
        }
        for (int s = _childCount; s < _scrollList.Count; s++) _scrollList[s].Visible = false;
    }

    private void Bind(ScrollElement row, int index)
    {
        row.Index = index;
        row.Init(_scrollData[index]);
        row.Visible = true;
        float top = TopOf(index), bottom = _heightIndex[index];
        float width = _centerEnabled || _contentWidth <= 0f ? _viewport.X > 0f ? _viewport.X : ViewportSize().X : _contentWidth;
        row.AnchoredPosition = new Vector2(width / 2f, (top + bottom) / 2f);
    }

    private void MakeRow()
    {
        var row = _prefab?.Invoke() ?? new ScrollElement { SizeDelta = new Vector2(ViewportSize().X, _defaultHeight) };
        row.Anchor = Anchors.TopLeft;
        row.Pivot = Anchors.Center;
        row.Visible = false;
        row.Index = -1;
        Content.Add(row);
        _scrollList.Add(row);
    }

    private void KillScrollTween()
    {
        _scrollTween?.Kill();
        _scrollTween = null;
    }

    // ---- viewport ----

    private Vector2 ViewportSize()
    {
        if (_viewport.Y > 0f) return _viewport;
        var laidOut = RectInCanvas.Size;
        return laidOut.Y > 0f ? laidOut : SizeDelta;
    }

    protected override void OnLayout()
    {
        base.OnLayout();
        // Inside a layout pass this reads the fresh rect without laying out again.
        var size = RectInCanvas.Size;
        bool widthChanged = size.X != _viewport.X;
        _viewport = size;
        if (_numElements == 0) return;
        // The scroll view clamps its offset quietly when the content shrinks or the viewport grows.
        if (FirstVisibleIndex(Offset.Y) != _currentIndex) HandleScroll();
        if (size.Y != _countedForHeight)
        {
            UpdateChildCount(size.Y);
            BindWindow(force: false);
        }
        else if (widthChanged) BindWindow(force: true);
    }
}
