namespace Trivo.Game.Monetisation.Store;

using System.Globalization;
using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>
/// The shop's products from "InAppPurchaseItems.bin": what each grants and its list price. Read once;
/// a missing or damaged file leaves an empty catalogue, in which no product is found.
/// </summary>
public sealed class ProductCatalogue
{
    public const string FileName = "InAppPurchaseItems.bin";

    private GameData.InAppPurchaseItems? _root;
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    public ProductCatalogue(byte[]? bytes) => Load(bytes);

    /// <summary>The catalogue that comes with the game.</summary>
    public static ProductCatalogue LoadFromAssets()
    {
        byte[]? bytes;
        try
        {
            bytes = File.ReadAllBytes(App.Paths.Asset(FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            bytes = null;
        }
        return new ProductCatalogue(bytes);
    }

    public int Count => _root?.ProductsLength ?? 0;

    public IEnumerable<string> Ids => _index.Keys;

    private void Load(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return;
        var bb = new ByteBuffer(bytes);
        if (!BufferCheck.IsSound(bb, DataShapes.InAppPurchaseItems, maxTables: BufferCheck.FileMaxTables)) return;
        _root = GameData.InAppPurchaseItems.GetRootAsInAppPurchaseItems(bb);
        for (int i = 0; i < _root.Value.ProductsLength; i++)
            if (_root.Value.Products(i)?.ID is { } id) _index.TryAdd(id, i);
    }

    public GameData.InAppPurchaseItem? Find(string id) =>
        _root is { } root && _index.TryGetValue(id, out int i) ? root.Products(i) : null;

    /// <summary>What the product grants, in catalogue order: (reward item id, amount); empty for an unknown id.</summary>
    public IReadOnlyList<(uint Item, uint Count)> Grants(string id)
    {
        if (Find(id) is not { } p) return [];
        var list = new List<(uint, uint)>(p.ItemsLength);
        for (int i = 0; i < p.ItemsLength; i++)
            if (p.Items(i) is { } item) list.Add((item.ID, item.Count));
        return list;
    }

    /// <summary>The price shown on the product's button, from its list price in US dollars; empty for an unknown id.</summary>
    public string PriceText(string id) =>
        Find(id) is { } p && p.Price > 0 ? "$" + p.Price.ToString("0.00", CultureInfo.InvariantCulture) : "";
}
