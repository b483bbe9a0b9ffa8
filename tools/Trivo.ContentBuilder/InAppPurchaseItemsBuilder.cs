/*
 * Reads the store products line by line and writes them in source order to one FlatBuffer. Each
 * line is validated and serialised in the same pass: its items go into the buffer first, then the
 * id and the item vector, then the product that refers to them. A bad line throws
 * ContentException, which abandons the half-filled buffer, so no partial file is returned.
 */
namespace Trivo.ContentBuilder;

using System.Globalization;
using Google.FlatBuffers;
using Trivo.Game.Profile;

/// <summary>"InAppPurchaseItems.bin" from content/store/products.txt: "id price item:count ..." a line.</summary>
public sealed class InAppPurchaseItemsBuilder : IDataFileBuilder
{
    public const string Source = "store/products.txt";

    public string OutputFile => "InAppPurchaseItems.bin";

    public byte[] Build(string contentDirectory)
    {
        var fbb = new FlatBufferBuilder(4096);
        var products = new List<Offset<GameData.InAppPurchaseItem>>();
        // Ids compare ordinally, so two that differ only in case count as different products.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        int lineNumber = 0;
        foreach (var raw in File.ReadAllLines(Path.Combine(contentDirectory, Source)))
        {
            // Counted before blank and comment lines are skipped, so messages give the line number
            // an editor shows.
            lineNumber++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string where = $"{Source}:{lineNumber}";
            if (parts.Length < 3) throw new ContentException($"{where}: needs an id, a price and at least one item");
            string id = parts[0];
            if (!id.StartsWith("trvo", StringComparison.Ordinal)) throw new ContentException($"{where}: product id \"{id}\" must begin with trvo");
            if (!ids.Add(id)) throw new ContentException($"{where}: product id \"{id}\" appears twice");
            // The invariant culture makes the point the decimal separator on every machine: "1.99"
            // parses, while "1,99" is refused because Float allows no thousands separator.
            if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double price) || price <= 0)
                throw new ContentException($"{where}: \"{parts[1]}\" is not a price");
            // The first two parts are the id and the price, so part i lands in slot i - 2.
            var items = new Offset<GameData.UserInventoryItem>[parts.Length - 2];
            for (int i = 2; i < parts.Length; i++)
            {
                var pair = parts[i].Split(':');
                // Item names must match the RewardItem members in exact case, unlike the reward
                // names in the challenge and progression sources: "Coins:500" passes, while
                // "coins:500" and "Coins:0" are refused.
                if (pair.Length != 2 || !Enum.TryParse<RewardItem>(pair[0], out var item) || item is RewardItem.None or RewardItem.Collectable or RewardItem.MAX
                    || !uint.TryParse(pair[1], NumberStyles.None, CultureInfo.InvariantCulture, out uint count) || count == 0)
                    throw new ContentException($"{where}: \"{parts[i]}\" is not item:count");
                items[i - 2] = GameData.UserInventoryItem.CreateUserInventoryItem(fbb, (uint)item, count);
            }
            // The string and the vector must be finished before the product table is opened, since
            // the builder rejects nested construction.
            var idOffset = fbb.CreateString(id);
            var itemsVector = GameData.InAppPurchaseItem.CreateItemsVector(fbb, items);
            products.Add(GameData.InAppPurchaseItem.CreateInAppPurchaseItem(fbb, idOffset, itemsVector, price));
        }
        if (products.Count == 0) throw new ContentException($"{Source}: no products");
        var vector = GameData.InAppPurchaseItems.CreateProductsVector(fbb, products.ToArray());
        fbb.Finish(GameData.InAppPurchaseItems.CreateInAppPurchaseItems(fbb, vector).Value);
        return fbb.SizedByteArray();
    }
}
