namespace Trivo.Game.Live.EndlessSale;

using Trivo.Engine.UI;
using Trivo.Game.App.Features;
using Trivo.Game.Ui.Popups;

/// <summary>The endless sale: a chain of packs, free gifts between store packs, in rotating themes.</summary>
public sealed class EndlessSaleFeature : GameFeature
{
    public override string Name => "endless sale";

    public override void Register(FeatureRegistry features)
    {
        features.SaveFile(static state => new EndlessSaleData(() => state.ActivePlayerProfile.CurrentLevel, EndlessSaleThemes.Open,
            token => state.ActivePlayerProfile.IsPurchaseFinished(token)), static sale => sale.Load());
        features.Popup(PopupType.EndLessSale, static () => new EndLessSalePopup());
        features.BotAnswer<EndLessSalePopup>(BotAnswer);
        features.MainMenu(static () => new EndlessSaleMenu());
    }

    /// <summary>The bot takes the free pack at the front of the chain, and closes the sale at a paid or locked one and at its end screen.</summary>
    private static UiElement? BotAnswer(EndLessSalePopup sale)
    {
        if (sale.AnimatingMove) return null;
        if (!sale.EndScreenVisible && sale.Cards is [{ Locked: false, Pack.IsPaid: false } front, ..]) return Ready(front.BuyButton);
        return Ready(sale.CloseButton);
    }

    private static UiElement? Ready(UiElement element) => element.VisibleInHierarchy && element.InteractableInHierarchy ? element : null;
}
