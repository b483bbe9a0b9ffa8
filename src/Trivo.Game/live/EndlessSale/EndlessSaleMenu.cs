namespace Trivo.Game.Live.EndlessSale;

using Trivo.Game.App.Features;
using Trivo.Game.Profile;

/// <summary>The endless sale's icon right of the level card; the sale holds its theme's art only while the menu is open.</summary>
public sealed class EndlessSaleMenu : MenuPart
{
    public EndlessSaleUI EndlessSale { get; private set; } = null!;

    public override void Build(IMainMenu menu) => EndlessSale = menu.Place(MenuSlot.RightColumn, new EndlessSaleUI { Visible = false });

    public override void Enter(MenuStep step, IMainMenu menu, PlayerProfile profile)
    {
        if (step == MenuStep.Entered) GameState.Instance.EndlessSale.OnEnteredMainMenu();
        else if (step == MenuStep.IconsSetUp) EndlessSale.SetupUI();
    }

    public override void Leave()
    {
        EndlessSale.Release();
        GameState.Instance.EndlessSale?.OnExitingMainMenu();
    }
}
