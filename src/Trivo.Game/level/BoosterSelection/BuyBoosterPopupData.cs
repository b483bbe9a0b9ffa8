namespace Trivo.Game;

/// <summary>Which booster the buy popup sells.</summary>
public sealed class BuyBoosterPopupData : PopupData
{
    public BoosterType BoosterID;
}
