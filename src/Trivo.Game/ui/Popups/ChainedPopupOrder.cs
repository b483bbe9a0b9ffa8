namespace Trivo.Game.Ui.Popups;
/// <summary>Orders waiting popups by priority alone, so two requests of one priority count as the same entry.</summary>
public sealed class ChainedPopupOrder : IComparer<ChainedPopup>
{
    public static readonly ChainedPopupOrder Instance = new();

    public int Compare(ChainedPopup a, ChainedPopup b) => (int)a.Priority - (int)b.Priority;
}
