namespace Trivo.Engine.UI;

using Trivo.Engine.Core;

/// <summary>
/// Arranges its visible children one after another along an axis, inside <see cref="Padding"/> with
/// <see cref="Spacing"/> between them; children it does not size keep their own size, and across the axis a
/// child whose anchors span part of the parent spans that part of the inner rect (a label anchored to both
/// sides of a column fills the column's width less its own <see cref="UiElement.SizeDelta"/>). Spare room goes to
/// children with a flexible size, or to every slot when <see cref="ForceExpand"/> is set, else the row is
/// placed by the alignment. A child the group does not size that fits its content (a nested group) gets its
/// preferred size. Its preferred size is the children's, so <see cref="UiElement.FitContentWidth"/>
/// and <see cref="UiElement.FitContentHeight"/> make it hug its content.
/// </summary>
public abstract class LayoutGroup : UiElement
{
    private UiPadding _padding;
    private float _spacing;
    private HorizontalAlign _hAlign = HorizontalAlign.Center;
    private VerticalAlign _vAlign = VerticalAlign.Middle;
    private bool _controlWidth, _controlHeight, _forceExpand;

    public UiPadding Padding { get => _padding; set => Set(ref _padding, value); }
    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }
    public HorizontalAlign ChildHorizontalAlign { get => _hAlign; set => Set(ref _hAlign, value); }
    public VerticalAlign ChildVerticalAlign { get => _vAlign; set => Set(ref _vAlign, value); }
    /// <summary>Sets each child's width (to its preferred width, or the full inner width across a vertical group).</summary>
    public bool ControlChildWidth { get => _controlWidth; set => Set(ref _controlWidth, value); }
    public bool ControlChildHeight { get => _controlHeight; set => Set(ref _controlHeight, value); }
    /// <summary>Spreads spare room along the axis over every child's slot, and stretches controlled children across it.</summary>
    public bool ForceExpand { get => _forceExpand; set => Set(ref _forceExpand, value); }

    /// <summary>True for a column, false for a row.</summary>
    protected abstract bool Vertical { get; }

    private static bool InLayout(UiElement c) => (c.Visible || c.HoldsPlaceWhenHidden) && !c.IgnoreLayout;

    protected override float ContentPreferredWidth()
    {
        float along = 0f, across = 0f;
        int n = 0;
        foreach (var c in Children)
        {
            if (!InLayout(c)) continue;
            float w = ChildWidth(c, float.NaN);
            if (Vertical) across = MathF.Max(across, w); else along += w;
            n++;
        }
        float content = Vertical ? across : along + _spacing * Math.Max(0, n - 1);
        return content + _padding.Horizontal;
    }

    protected override float ContentPreferredHeight(float width)
    {
        float innerW = MathF.Max(0f, width - _padding.Horizontal);
        float along = 0f, across = 0f;
        int n = 0;
        foreach (var c in Children)
        {
            if (!InLayout(c)) continue;
            float h = ChildHeight(c, Vertical ? ChildWidth(c, innerW) : ChildWidth(c, float.NaN));
            if (Vertical) along += h; else across = MathF.Max(across, h);
            n++;
        }
        float content = Vertical ? along + _spacing * Math.Max(0, n - 1) : across;
        return content + _padding.Vertical;
    }

    /// <summary>A child's width: its own unless controlled; across a column a controlled child may fill <paramref name="innerWidth"/>.</summary>
    private float ChildWidth(UiElement c, float innerWidth)
    {
        if (!_controlWidth && c.FitContentWidth) return c.GetPreferredWidth();
        if (!_controlWidth) return Vertical ? Across(c.SizeDelta.X, c.AnchorMax.X - c.AnchorMin.X, innerWidth) : c.SizeDelta.X;
        if (Vertical && !float.IsNaN(innerWidth) && (_forceExpand || c.FlexibleWidth > 0f)) return innerWidth;
        return c.GetPreferredWidth();
    }

    /// <summary>
    /// An uncontrolled child's size across the axis: its own, plus its anchors' span of the inner rect. While the
    /// group measures itself (<paramref name="inner"/> not known) a spanning child asks for no room beyond its own.
    /// </summary>
    private static float Across(float own, float span, float inner)
    {
        if (span == 0f) return own;
        return float.IsNaN(inner) ? MathF.Max(0f, own) : MathF.Max(0f, own + span * inner);
    }

    private float ChildHeight(UiElement c, float width)
    {
        if (_controlHeight || c.FitContentHeight) return c.GetPreferredHeight(width);
        return Vertical ? c.SizeDelta.Y : Across(c.SizeDelta.Y, c.AnchorMax.Y - c.AnchorMin.Y, float.NaN);
    }

    protected override void OnLayout()
    {
        var inner = _padding.Shrink(LayoutRect);
        var kids = Children;
        int n = 0;
        float total = 0f, flexTotal = 0f;
        // First pass: sizes along the axis.
        foreach (var c in kids)
        {
            if (!InLayout(c)) { c.Driven = false; continue; }
            float w = Vertical ? CrossWidth(c, inner.Width) : ChildWidth(c, float.NaN);
            float h = Vertical ? ChildHeight(c, w) : CrossHeight(c, w, inner.Height);
            c.DrivenRect = new RectF(0f, 0f, w, h);
            total += Vertical ? h : w;
            flexTotal += Vertical ? c.FlexibleHeight : c.FlexibleWidth;
            n++;
        }
        if (n == 0) return;
        total += _spacing * (n - 1);
        float room = (Vertical ? inner.Height : inner.Width) - total;
        float hf = _hAlign == HorizontalAlign.Left ? 0f : _hAlign == HorizontalAlign.Center ? 0.5f : 1f;
        float vf = _vAlign == VerticalAlign.Top ? 0f : _vAlign == VerticalAlign.Middle ? 0.5f : 1f;

        bool share = room > 0f && (flexTotal > 0f || _forceExpand);
        float cursor = Vertical ? inner.Y : inner.X;
        if (!share) cursor += room * (Vertical ? vf : hf);

        foreach (var c in kids)
        {
            if (!InLayout(c)) continue;
            var r = c.DrivenRect;
            float slot = Vertical ? r.Height : r.Width;
            float size = slot;
            if (share)
            {
                float flex = Vertical ? c.FlexibleHeight : c.FlexibleWidth;
                float extra = flexTotal > 0f ? room * flex / flexTotal : room / n;
                slot += extra;
                bool controlled = Vertical ? _controlHeight : _controlWidth;
                if (controlled) size = slot;
            }
            float offsetInSlot = (slot - size) * (Vertical ? vf : hf);
            c.DrivenRect = Vertical
                ? new RectF(inner.X + (inner.Width - r.Width) * hf, cursor + offsetInSlot, r.Width, size)
                : new RectF(cursor + offsetInSlot, inner.Y + (inner.Height - r.Height) * vf, size, r.Height);
            c.Driven = true;
            cursor += slot + _spacing;
        }
    }

    /// <summary>Width across a column: controlled children fill it when expanding or flexible, else take their preferred width.</summary>
    private float CrossWidth(UiElement c, float inner) => ChildWidth(c, inner);

    private float CrossHeight(UiElement c, float width, float inner)
    {
        if (!_controlHeight && c.FitContentHeight) return c.GetPreferredHeight(width);
        if (!_controlHeight) return Across(c.SizeDelta.Y, c.AnchorMax.Y - c.AnchorMin.Y, inner);
        return _forceExpand || c.FlexibleHeight > 0f ? inner : c.GetPreferredHeight(width);
    }
}
