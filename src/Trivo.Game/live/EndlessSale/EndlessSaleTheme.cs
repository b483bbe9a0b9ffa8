namespace Trivo.Game.Live.EndlessSale;

using Trivo.Game.Profile;

/// <summary>How far the player is through the current endless-sale theme; worked out from the file and the clock, never stored.</summary>
public enum SaleState
{
    NotStarted = 0,
    Active = 1,
    AllPacksBought = 2,
    Finished = 3,
}

/// <summary>A theme the sale knows of, in rotation order, and whether remote configuration has it switched on.</summary>
public sealed class ThemeMeta
{
    public string Id = "";
    public bool IsThemeEnabled;

    public ThemeMeta() { }

    public ThemeMeta(string id, bool enabled)
    {
        Id = id;
        IsThemeEnabled = enabled;
    }
}

/// <summary>
/// Where in the sale a paid pack stood when it was bought: the theme (by id and start, so a later run
/// of the same theme is not mistaken for it) and the pack's place in the chain.
/// </summary>
public readonly record struct EndlessSaleStep(string ThemeId, long ThemeStartTimeInMs, int PackIndex)
{
    /// <summary>The mark a free pack leaves in the profile beside its rewards, in the same write.</summary>
    public string FreePackToken => $"sale.{ThemeId}.{ThemeStartTimeInMs}.{PackIndex}";
}

/// <summary>One pack of a theme: free or a store product, with the rewards it grants.</summary>
public sealed class EndlessSalePackSO
{
    public bool IsPaid;
    public string PackId = "Free_";
    public NewRewardData Rewards = new(RewardType.EndlessSalePack, new RewardItem[2], new int[2]);
    public bool IsGiftBox;
    public int DiscountInPercentage;
    public string PreDiscountPackId = "";
}

/// <summary>The content of one theme bundle: its art, its colours, how long it runs and its packs in order.</summary>
public sealed class EndlessSaleThemeSO
{
    public string Name = "";
    /// <summary>The art of the main-menu icon and the popup's banner.</summary>
    public string HomeScreenIcon = "";
    public string ThemeBannerIcon = "";
    /// <summary>RGBA, 0xRRGGBBAA.</summary>
    public uint ThemeColor = 0xFFFFFFFF;
    public uint BgColor = 0x000000FF;
    public long DurationInSeconds = 604800;
    public List<EndlessSalePackSO> Packs = new();
}
