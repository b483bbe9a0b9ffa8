/*
 * Offers the player a way out of ads: one button closes the popup and opens one of two freedom
 * pack offers chosen from the profile, the other only closes it. Both presses pass through
 * AcceptClick first, so a press it refuses does nothing. Initialize and the offer press each log
 * an analytics event.
 */
namespace Trivo.Game.Monetisation.Store;

using Trivo.Engine.UI;
using System.Numerics;
using Trivo.Engine.Rendering;
using Trivo.Game.Analytics;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>Asked after the first interstitials: tired of ads? Leads to the current freedom pack.</summary>
public sealed class InitialAdRemovalPopup : MessagePopup
{
    /// <summary>Keeps the ads.</summary>
    public override UiElement? MoveOnButton => SecondaryButton;

    public InitialAdRemovalPopup() => Type = PopupType.InitialAdRemoval;

    protected override string Title => "Tired of Ads?";
    protected override string MessageText => "Play without ads between levels with a Freedom Pack.";
    protected override TextureData Picture => PopupIcons.Cross.Tinted(Palette.Close);
    protected override string PrimaryText => "See Offer";
    protected override bool HasCloseButton => false;

    protected override void BuildButtons(Trivo.Engine.UI.UiElement body) => AddTwoButtons(body, "Continue", OnClickContinue);

    public override void Initialize(PopupData? data) =>
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.TIRED_OF_ADS_POPUP, "count", "1");

    /// <summary>The offer button: the freedom pack of the current rotation.</summary>
    public override void OnClickPrimary()
    {
        if (!AcceptClick()) return;
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.TIRED_OF_ADS_CLICK, "count", "1");
        Close();
        // Without a profile the index falls back to 0, so the first offer opens. An index other
        // than 0 or 1 gives None, and then this popup closes with nothing after it.
        var pack = (ActivePlayer.Profile?.CurrentFreedomPack ?? 0) switch
        {
            0 => PopupType.FreedomPackOffer1,
            1 => PopupType.FreedomPackOffer2,
            _ => PopupType.None,
        };
        if (pack != PopupType.None) PopupManager.Instance?.Open(pack);
    }

    public void OnClickContinue()
    {
        if (AcceptClick()) Close();
    }
}
