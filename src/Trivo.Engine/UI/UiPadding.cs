/*
 * Holds four inner margins and cuts a rect down by them to leave the inner area.
 */
namespace Trivo.Engine.UI;

using Trivo.Engine.Core;

/// <summary>Inner margins in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public UiPadding(float all) : this(all, all, all, all) { }
    public UiPadding(float horizontal, float vertical) : this(horizontal, vertical, horizontal, vertical) { }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
    /// <summary>
    /// The size stops at 0: a width of 10 with Horizontal 12 gives 0, not -2.
    /// </summary>
    public RectF Shrink(RectF r) =>
        new(r.X + Left, r.Y + Top, MathF.Max(0f, r.Width - Horizontal), MathF.Max(0f, r.Height - Vertical));
}
