/*
 * Supplies the full-cart variant of the continue offer: wording, icon, event numbers and
 * advertisement placement. ContinueOfferPopup reads these members while it builds the popup and
 * runs the whole flow, so no behaviour lives here. Initialize unpacks the popup data into the
 * inherited Setup, and StateOf turns the current give-up step into the id that gets reported.
 */
namespace Trivo.Game.Level.Continue;

using Trivo.Engine.Rendering;
using Trivo.Game.App;
using Trivo.Game.Ui.Popups;

/// <summary>The cart is full: empty it for coins or an advertisement, or give up.</summary>
public sealed class ClearCartPopup : ContinueOfferPopup
{
    /// <summary>
    /// These numbers leave the class through PopupId into analytics and server events, so
    /// renumbering one changes what is reported.
    /// </summary>
    public enum State
    {
        ClearCartInitial = 1,
        ClearCartCollectables = 2,
        ClearCartDuckStreak = 13,
        ClearCartStarStreak = 14,
        ClearCartLoseLives = 15,
    }

    public ClearCartPopup() => Type = PopupType.ClearCart;

    protected override string Title => "Out of space!";
    protected override string OfferText => "Clear the cart and keep going!";
    protected override TextureData OfferIcon => PopupIcons.Cart;
    /// <summary>
    /// Null makes Setup hide the badge on the offer's picture.
    /// </summary>
    protected override string? RewardText => null;
    protected override string? AdText => "Free";
    protected override string SuccessToast => "Cart cleared!";
    protected override int CoinsEvent => Events.UIEvents.CartClearPurchased;
    protected override int AdEvent => Events.UIEvents.CartClearAdDone;
    protected override string AdPlacement => "level_resume_outofspace";

    protected override int StateOf(GiveUpStep step) => (int)(step switch
    {
        GiveUpStep.DuckStreak => State.ClearCartDuckStreak,
        GiveUpStep.StarStreak => State.ClearCartStarStreak,
        GiveUpStep.Collectables => State.ClearCartCollectables,
        GiveUpStep.LoseLives => State.ClearCartLoseLives,
        _ => State.ClearCartInitial,
    });

    /// <summary>
    /// Null data, or data of another type, counts as zeros: first reward entry, no collected items.
    /// </summary>
    public override void Initialize(PopupData? data)
    {
        var d = As<ClearCartPopupData>(data);
        Setup(d?.LevelResumeCount ?? 0, d?.Collectable ?? 0, d?.DailyChallengeCollectable ?? 0);
    }
}
