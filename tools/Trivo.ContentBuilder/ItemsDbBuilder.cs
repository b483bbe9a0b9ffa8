/*
 * Converts the JSON item catalogue to a FlatBuffer whose vector position doubles as the item's
 * identity. Build walks the array once, holds each entry to that positional rule, and writes its
 * table with defaults supplied by Int for absent numbers.
 */
namespace Trivo.ContentBuilder;

using System.Text.Json;
using Google.FlatBuffers;

/// <summary>"ItemsDB.bin" from content/items/items.json: the item with id n at index n - 1, coins first.</summary>
public sealed class ItemsDbBuilder : IDataFileBuilder
{
    public const string Source = "items/items.json";

    public string OutputFile => "ItemsDB.bin";

    public byte[] Build(string contentDirectory)
    {
        string path = Path.Combine(contentDirectory, Source);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        if (!doc.RootElement.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{Source}: no \"items\" array");

        var fbb = new FlatBufferBuilder(1024);
        var offsets = new List<Offset<GameData.ItemsDBItem>>();
        int index = 0;
        foreach (var item in items.EnumerateArray())
        {
            index++;
            // A missing id becomes 0, which can never equal the index because that starts at 1, so
            // the check below reports it.
            uint id = (uint)Int(item, "id", 0);
            // Ids must run 1, 2, 3 without gaps, so an entry inserted in the middle means
            // renumbering those after it.
            if (id != index) throw new ContentException($"{Source}: entry {index} has id {id}; entry n must carry id n");
            string name = item.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            if (index == 1 && name != "Coins") throw new ContentException($"{Source}: the first entry must be the coins item");
            var nameOffset = fbb.CreateString(name);
            // Absent numbers are written as 0, except the minimum purchase quantity, which becomes
            // 1.
            offsets.Add(GameData.ItemsDBItem.CreateItemsDBItem(fbb, id, nameOffset,
                (ushort)Int(item, "type", 0), (ushort)Int(item, "subType", 0), Int(item, "value", 0),
                Int(item, "minPurchaseQuantity", 1), Int(item, "lifeTime", 0)));
        }
        if (offsets.Count == 0) throw new ContentException($"{Source}: the catalogue is empty");
        var vector = GameData.ItemsDB.CreateItemsVector(fbb, offsets.ToArray());
        fbb.Finish(GameData.ItemsDB.CreateItemsDB(fbb, vector).Value);
        return fbb.SizedByteArray();
    }

    /// <summary>
    /// The fallback covers only an absent property. One that is present but not a number, null
    /// included, makes GetInt32 throw InvalidOperationException, and a number that is no 32-bit
    /// integer throws FormatException; Program catches both.
    /// </summary>
    private static int Int(JsonElement item, string name, int fallback) =>
        item.TryGetProperty(name, out var v) ? v.GetInt32() : fallback;
}
