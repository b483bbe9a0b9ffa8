namespace Trivo.Game.Ui.Layout;

using Trivo.Engine.UI;

/// <summary>
/// Base of the rows of a <see cref="DynamicScrollView"/>: one row object shows whichever data element it is
/// bound to. Rows override <see cref="Init"/> to show their data and call the base to keep it.
/// </summary>
public class ScrollElement : UiElement
{
    /// <summary>Height of the row in canvas units.</summary>
    public float ElementHeight { get; set; }
    /// <summary>The data index this row shows (−1 while unbound).</summary>
    public int Index { get; set; } = -1;
    public ScrollElementData? Data { get; private set; }

    public virtual void Init(ScrollElementData data) => Data = data;
}
