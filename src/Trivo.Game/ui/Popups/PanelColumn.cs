namespace Trivo.Game.Ui.Popups;

using Trivo.Engine.UI;
using Trivo.Game.Level.Interface;

/// <summary>
/// A popup panel's content in reading order: a column over the whole panel whose first child starts
/// <see cref="Top"/> below the panel's top edge (under the ribbon) and whose last child may end
/// <see cref="Bottom"/> above its bottom edge, with <see cref="LayoutGroup.Spacing"/> between children.
/// Children are centred across; a <see cref="Spacer.Push"/> sends what follows it to the bottom.
/// </summary>
public sealed class PanelColumn : VerticalLayoutGroup
{
    public PanelColumn()
    {
        Name = "Content";
        UiLook.Stretch(this, 0f, 0f, 0f, 0f);
        ChildVerticalAlign = VerticalAlign.Top;
    }

    public float Top { get => Padding.Top; set => Padding = Padding with { Top = value }; }
    public float Bottom { get => Padding.Bottom; set => Padding = Padding with { Bottom = value }; }
}
