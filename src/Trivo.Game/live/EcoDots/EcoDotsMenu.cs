namespace Trivo.Game.Live.EcoDots;

using Trivo.Game.App.Features;

/// <summary>
/// The eco-dots progress for players who came from the campaign, in the column right of the level
/// card: it shows up to level 40, long before the endless sale takes that column, and leaves the
/// weekly bar above the card to the weekly event.
/// </summary>
public sealed class EcoDotsMenu : MenuPart
{
    public EcoDotComponent Bar { get; private set; } = null!;

    public override void Build(IMainMenu menu) => Bar = EcoDotComponent.Create(widget => menu.Place(MenuSlot.RightColumn, widget));
}
