/*
 * Maps product ids to display names through one fixed table, with a general name for an id the
 * table lacks.
 */
namespace Trivo.Game.Monetisation.Store;

/// <summary>The names the shop and the store's dialog give the products.</summary>
public static class ProductNames
{
    /// <summary>
    /// Ids match exactly, case included. Two ids share the title "Remove Ads", so a title cannot be
    /// turned back into an id.
    /// </summary>
    private static readonly Dictionary<string, string> Titles = new(StringComparer.Ordinal)
    {
        ["trvo_coins_1000"] = "Pile of Coins",
        ["trvo_coins_3000"] = "Bag of Coins",
        ["trvo_coins_7500"] = "Chest of Coins",
        ["trvo_coins_20000"] = "Vault of Coins",
        ["trvo_boosterpack_small"] = "Booster Pack",
        ["trvo_boosterpack_large"] = "Mega Booster Pack",
        ["trvo_timed_lives_3h"] = "Unlimited Lives",
        ["trvo_removead"] = "Remove Ads",
        ["trvo_noad"] = "Remove Ads",
        ["trvo_removead_freedom1"] = "Freedom Pack",
        ["trvo_removead_freedom2"] = "Grand Freedom Pack",
        ["trvo_bundle2timed_4.99usd"] = "Starter Pack",
        ["trvo_bundle3timed_4.99usd"] = "Timer Bundle",
        ["trvo_bundle4timed_6.99usd"] = "Crazy Booster Bundle",
        ["trvo_firstdays_2.99usd"] = "Welcome Pack",
    };

    /// <summary>
    /// A null id throws, since a dictionary lookup takes no null key.
    /// </summary>
    public static string Title(string productId) => Titles.TryGetValue(productId, out var t) ? t : "Shop Item";
}
