namespace Trivo.Game.Profile;

using System.Globalization;
using Trivo.Game.Analytics;
using Trivo.Game.App;

public sealed partial class PlayerProfile
{
    /// <summary>Moves the ad-removal pack on by the periods that ended; true (and saved) when it moved.</summary>
    public bool UpdateFreedomPackTimer()
    {
        ulong now = UnixTime.Now();
        if (CurrentFreedomPackEndDate > now) return false;
        const ulong period = GameRules.FreedomPackPeriod;
        ulong k = (now - CurrentFreedomPackEndDate) / period;
        CurrentFreedomPackEndDate += period * (k + 1);
        CurrentFreedomPack = (ushort)((CurrentFreedomPack + k + 1) % (ulong)GameRules.FreedomPackCount);
        Save(false);
        return true;
    }

    /// <summary>
    /// Moves the special offer on by the periods that ended and shows it again; below the booster
    /// offer's level only the first two offers rotate. True (and saved) when it moved.
    /// </summary>
    public bool UpdateSpecialOffer()
    {
        ulong now = UnixTime.Now();
        if (SpecialOfferEndTime > now) return false;
        const ulong period = GameRules.SpecialOfferPeriod;
        ulong k = (now - SpecialOfferEndTime) / period;
        SpecialOfferEndTime += period * (k + 1);
        ShowSpecialOffer = true;
        ulong n = GameRules.SpecialOfferCount;
        if (CurrentLevel < GameRules.CrazyBoosterStartLevel) n--;
        CurrentSpecialOffer = (byte)((CurrentSpecialOffer + k + 1) % n);
        Save(false);
        return true;
    }

    /// <summary>The special offer was bought: hide it until the next period; saves and uploads.</summary>
    public void DisableSpecialOffer()
    {
        ShowSpecialOffer = false;
        Save(true);
    }

    /// <summary>Takes the revenue category the server assigned (reported and saved when it changed), then tells the listeners.</summary>
    public void UpdateUserCategoryParameters(ushort category)
    {
        if (category != CurrentUserCategory)
        {
            CurrentUserCategory = category;
            AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.REV_CATEGORY, [new GameEventParameter("revcategory_id", category.ToString(CultureInfo.InvariantCulture))]);
            Save(false);
        }
        EventManager.Instance.Dispatch(Events.GameEvents.UserCategoryParamentersFetched);
    }

    /// <summary>Stores the install attribution; the flag makes the next profile upload carry it.</summary>
    public void SetAttributionValues(bool changed, string? network, string? campaign, string? creative, string? group, string? adId)
    {
        AttributionChanged = changed;
        CurrentAdNetwork = network ?? "";
        CurrentAdCampaign = campaign ?? "";
        AdGroup = group ?? "";
        AdId = adId ?? "";
        GameState.Instance.OnAttributionApplied(creative, group);
    }

    public void SetAttributionChanged(bool value)
    {
        AttributionChanged = value;
        Save(false);
    }
}
