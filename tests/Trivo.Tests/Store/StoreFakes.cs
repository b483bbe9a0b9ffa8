namespace Trivo.Tests.Store;

using Trivo.Game.Monetisation.Store;
using Trivo.Game.Profile;
using Trivo.Tests.Support;

/// <summary>A store that answers at once, with the same token until told another, like a store replaying an unfinished transaction.</summary>
internal sealed class ScriptedStore(PurchaseResult result, string token = "tok-1") : IPlatformStore
{
    public int Purchases;
    public string Token = token;
    public string PriceText(string productId) => "$1.00";
    public void Purchase(string productId, Action<PurchaseOutcome> done)
    {
        Purchases++;
        done(new PurchaseOutcome(result, productId, result == PurchaseResult.Confirmed ? Token : ""));
    }
}

/// <summary>Stops a purchase where a test rehearses the game being killed.</summary>
internal sealed class Crash : Exception;

internal static class StoreFiles
{
    public static ProductCatalogue Shipped() =>
        new(File.ReadAllBytes(Path.Combine(RepoPaths.Root, "assets", ProductCatalogue.FileName)));

    /// <summary>The profile as the next run reads it from disk.</summary>
    public static PlayerProfile ProfileOnDisk()
    {
        var p = new PlayerProfile(GameState.Instance.ItemsDatabase);
        Assert.True(p.LoadFromFile(SaveFiles.DataPath(PlayerProfile.FileName)));
        return p;
    }
}
