namespace Trivo.Game.Level.BoosterSelection;

using Trivo.Game.Level.Items;
using Trivo.Game.Ui.Popups;

/// <summary>Which booster the buy popup sells.</summary>
public sealed class BuyBoosterPopupData : PopupData
{
    public BoosterType BoosterID;
}
