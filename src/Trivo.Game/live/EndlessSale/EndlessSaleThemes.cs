/*
 * Builds the content of the sale's themes in code. EndlessSaleFeature hands Open to
 * EndlessSaleData, which calls it with the current theme id; Open picks Royal or Flying, and these
 * chain their packs through Free, Paid and Pack. The save file and the free-pack marks record a
 * pack by its place in the list, so inserting, removing or reordering packs shifts players who are
 * in the middle of a sale.
 */
namespace Trivo.Game.Live.EndlessSale;

using Trivo.Game.Profile;

/// <summary>
/// The theme bundles that come with the game: each theme's art, colours, run time and its chain of
/// packs, alternating free gifts with store packs. The rotation starts with the two treasure themes
/// switched on until remote configuration says otherwise.
/// </summary>
public static class EndlessSaleThemes
{
    /// <summary>
    /// Each call builds a new theme. An unknown id, such as one added by remote configuration,
    /// gives null, and the sale then logs it and stays not started.
    /// </summary>
    public static EndlessSaleThemeSO? Open(string themeId) => themeId switch
    {
        "royal_treasure_a" => Royal(themeId, 0xF5C542FF, 0x3B1F5CFF),
        "royal_treasure_b" => Royal(themeId, 0xE86A92FF, 0x2A1740FF),
        "flying_treasure_a" => Flying(themeId, 0x6FD3F7FF, 0x163C5CFF),
        "flying_treasure_b" => Flying(themeId, 0x9BE36DFF, 0x1D4A2EFF),
        _ => null,
    };

    private static EndlessSalePackSO Free(params (RewardItem Item, int Count)[] rewards) => Pack(false, "Free_", rewards);

    /// <summary>
    /// Items and counts are split into two arrays matched by index: (Coins, 50) puts Coins in one
    /// and 50 at the same place in the other.
    /// </summary>
    private static EndlessSalePackSO Pack(bool paid, string id, (RewardItem Item, int Count)[] rewards, int discount = 0, string was = "", bool gift = false) => new()
    {
        IsPaid = paid,
        PackId = id,
        Rewards = new NewRewardData(RewardType.EndlessSalePack, rewards.Select(r => r.Item).ToArray(), rewards.Select(r => r.Count).ToArray()),
        DiscountInPercentage = discount,
        PreDiscountPackId = was,
        IsGiftBox = gift,
    };

    /// <summary>
    /// Any id but the first two falls to the last arm, so a further product needs its own arm to
    /// show different grants.
    /// </summary>
    private static EndlessSalePackSO Paid(string id, int discount = 0, string was = "")
    {
        // A paid card shows what the store product grants.
        var grants = id switch
        {
            "trvo_endless_pack_1.99usd" => new[] { (RewardItem.Coins, 800), (RewardItem.MagicWand, 1), (RewardItem.HourGlass, 1) },
            "trvo_endless_pack_3.99usd" => new[] { (RewardItem.Coins, 1500), (RewardItem.Searchlight, 2), (RewardItem.InfiniteLife, 60) },
            _ => new[] { (RewardItem.Coins, 2500), (RewardItem.MagicWand, 3), (RewardItem.HourGlass, 3) },
        };
        return Pack(true, id, grants, discount, was);
    }

    /// <summary>
    /// Name must equal the id asked for, or the sale does not start. The run time keeps its default
    /// of 604800 seconds, seven days. The nine packs take indices 0 to 8, so a saved index of 9
    /// means all are taken.
    /// </summary>
    private static EndlessSaleThemeSO Royal(string id, uint colour, uint bg) => new()
    {
        Name = id,
        HomeScreenIcon = "crown",
        ThemeBannerIcon = "ROYAL TREASURE",
        ThemeColor = colour,
        BgColor = bg,
        Packs =
        {
            Free((RewardItem.Coins, 50)),
            Paid("trvo_endless_pack_1.99usd", 50, "trvo_endless_was_3.99usd"),
            Free((RewardItem.MagicWand, 1), (RewardItem.Coins, 100)),
            Free((RewardItem.HourGlass, 1)),
            Paid("trvo_endless_pack_3.99usd"),
            Free((RewardItem.InfiniteLife, 15), (RewardItem.Coins, 150)),
            Pack(false, "Free_", new[] { (RewardItem.Searchlight, 1), (RewardItem.Undo, 1) }, gift: true),
            Paid("trvo_endless_pack_5.99usd", 40, "trvo_endless_was_9.99usd"),
            Free((RewardItem.Coins, 300), (RewardItem.Blowdryer, 1), (RewardItem.TimeFreezer, 1)),
        },
    };

    /// <summary>
    /// Eight packs, so the chain is complete at index 8; it opens with two free packs and ends on a
    /// paid one.
    /// </summary>
    private static EndlessSaleThemeSO Flying(string id, uint colour, uint bg) => new()
    {
        Name = id,
        HomeScreenIcon = "balloon",
        ThemeBannerIcon = "FLYING TREASURE",
        ThemeColor = colour,
        BgColor = bg,
        Packs =
        {
            Free((RewardItem.Coins, 40), (RewardItem.Undo, 1)),
            Free((RewardItem.HourGlass, 1)),
            Paid("trvo_endless_pack_1.99usd"),
            Free((RewardItem.Blowdryer, 1), (RewardItem.Coins, 80)),
            Paid("trvo_endless_pack_3.99usd", 30, "trvo_endless_was_3.99usd"),
            Free((RewardItem.InfiniteWand, 30)),
            Free((RewardItem.Coins, 200), (RewardItem.Searchlight, 1)),
            Paid("trvo_endless_pack_5.99usd", 40, "trvo_endless_was_9.99usd"),
        },
    };
}
