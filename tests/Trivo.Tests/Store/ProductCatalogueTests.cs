/*
 * Checks the product catalogue from both ends: reading the shipped file, and the builder that
 * turns the text source into it. Lookups of unknown ids and damaged files give empty results
 * instead of exceptions, while the builder throws on a wrong source line so that it cannot reach
 * the game.
 */
namespace Trivo.Tests.Store;

using Trivo.ContentBuilder;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Profile;
using Trivo.Tests.Support;

public class ProductCatalogueTests
{
    private static ProductCatalogue Shipped() =>
        new(File.ReadAllBytes(Path.Combine(RepoPaths.Root, "assets", ProductCatalogue.FileName)));

    [Fact]
    public void TheShippedCatalogueHoldsEveryProductTheGameTestsForByName()
    {
        var c = Shipped();
        foreach (var id in new[] { "trvo_noad", "trvo_removead", "trvo_bundle2timed_4.99usd", "trvo_bundle3timed_4.99usd", "trvo_bundle4timed_6.99usd" })
            Assert.NotNull(c.Find(id));
        // The whole list is compared here, so the coin pack may grant nothing else; the bundle
        // below is only required to contain its 60 units of infinite life.
        Assert.Equal([((uint)RewardItem.Coins, 1000u)], c.Grants("trvo_coins_1000"));
        Assert.Contains(((uint)RewardItem.InfiniteLife, 60u), c.Grants("trvo_bundle2timed_4.99usd"));
    }

    [Theory]
    [InlineData("trvo_coins_1000", "$1.99")]
    [InlineData("trvo_bundle4timed_6.99usd", "$6.99")]
    [InlineData("trvo_unknown", "")]
    public void PriceTextsComeFromTheListPrice(string id, string expected) => Assert.Equal(expected, Shipped().PriceText(id));

    [Fact]
    public void AnUnknownIdGrantsNothingAndDamagedBytesGiveAnEmptyCatalogue()
    {
        Assert.Empty(Shipped().Grants("trvo_missing"));
        // Eight bytes that form no catalogue: the constructor must accept them without throwing
        // and end up with no products.
        var damaged = new ProductCatalogue([1, 2, 3, 4, 5, 6, 7, 8]);
        Assert.Equal(0, damaged.Count);
        Assert.Null(damaged.Find("trvo_coins_1000"));
    }

    /// <summary>
    /// Each row breaks one rule: a count of zero, an unknown item, a wrong prefix, a price that is
    /// no number, and an id used on two lines.
    /// </summary>
    [Theory]
    [InlineData("trvo_x 1.99 Coins:0", "item:count")]
    [InlineData("trvo_x 1.99 Gems:10", "item:count")]
    [InlineData("shop_x 1.99 Coins:10", "begin with trvo")]
    [InlineData("trvo_x free Coins:10", "price")]
    [InlineData("trvo_x 1.99 Coins:10\ntrvo_x 2.99 Coins:20", "twice")]
    public void TheBuilderRefusesAWrongLine(string source, string message)
    {
        // A fresh folder name per row keeps runs apart, and the finally block deletes the folder
        // even when an assertion fails.
        string dir = Path.Combine(Path.GetTempPath(), "trivo-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "store"));
        try
        {
            File.WriteAllText(Path.Combine(dir, InAppPurchaseItemsBuilder.Source), source);
            var e = Assert.Throws<ContentException>(() => new InAppPurchaseItemsBuilder().Build(dir));
            Assert.Contains(message, e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
