namespace Trivo.Game.Profile;

using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Protocol;

/// <summary>
/// The items catalogue from "ItemsDB.bin" (the item with id n at index n - 1, the coins item first).
/// A missing or damaged file leaves the catalogue empty.
/// </summary>
public sealed class ItemsDB
{
    public const string FileName = "ItemsDB.bin";

    private byte[]? _itemsDBBuffer;

    public GameData.ItemsDB? Database { get; private set; }

    /// <summary>Loads the catalogue that ships with the app.</summary>
    public ItemsDB() => Load();

    /// <summary>A catalogue read from bytes already in memory (null or damaged bytes give an empty one).</summary>
    public ItemsDB(byte[]? buffer) => Load(buffer);

    public int Count => Database?.ItemsLength ?? 0;

    public void Load()
    {
        byte[]? bytes = null;
        try
        {
            bytes = File.ReadAllBytes(App.Paths.Asset(FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            bytes = null;
        }
        Load(bytes);
    }

    private void Load(byte[]? bytes)
    {
        Database = null;
        _itemsDBBuffer = null;
        if (bytes == null) return;
        var bb = new ByteBuffer(bytes);
        if (!BufferCheck.IsSound(bb, DataShapes.ItemsDB, maxTables: BufferCheck.FileMaxTables)) return;
        _itemsDBBuffer = bytes;
        Database = GameData.ItemsDB.GetRootAsItemsDB(bb);
    }

    /// <summary>The entry at catalogue index <paramref name="index"/> (0 is the coins item).</summary>
    public GameData.ItemsDBItem? ItemAt(int index) =>
        Database is { } db && index >= 0 && index < db.ItemsLength ? db.Items(index) : null;

    /// <summary>The item with that id, or null when the id is outside 1 to the item count.</summary>
    public GameData.ItemsDBItem? GetItem(uint id) => id >= 1 && id <= (uint)Count ? ItemAt((int)id - 1) : null;
}
