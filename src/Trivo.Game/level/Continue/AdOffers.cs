namespace Trivo.Game.Level.Continue;

using Trivo.Game.Ui.Rewards;

/// <summary>
/// The advertisement buttons' side of rewarded and interstitial advertisements. The game has no
/// advertisement service yet, so no advertisement is ever ready: a press tells the player so.
/// </summary>
public static class AdOffers
{
    public const string NoAdsMessage = "No ads available!";

    /// <summary>Resume advertisements per day, from the advertisement configuration once it exists.</summary>
    public static int? ResumeAdLimit => null;

    public static bool CanShowInterstitial => false;

    /// <summary>Asks for a rewarded advertisement; false (with the toast) when none can be shown.</summary>
    public static bool RequestRewarded(string placement)
    {
        ToastUI.ShowError(NoAdsMessage);
        return false;
    }
}
