namespace Trivo.Game.Level.Content;

using Trivo.Game.Level.Kinds;

/// <summary>
/// The item kinds levels may name, by their MeshId. Level sources name kinds ("apple"); the built
/// list stores the full descriptor. Kept in one place so the kinds catalogue can take it over.
/// </summary>
public static class LevelKindNames
{
    /// <summary>Names by MeshId − 1; MeshIds run from 1 to <see cref="Count"/>.</summary>
    private static readonly string[] Names =
    [
        // Fruit and vegetables
        "apple", "pear", "orange", "banana", "cherries", "strawberry", "lemon", "grapes", "watermelon", "peach",
        "carrot", "mushroom", "eggplant", "avocado",
        // Sweets
        "lollipop", "candy", "donut", "cupcake", "cookie", "icecream", "gumdrop", "candycane", "chocolate", "macaron",
        // Toys
        "duck", "dice", "ball", "block", "top", "yoyo", "rocket", "star", "heart", "car",
        // Tools
        "hammer", "wrench", "screwdriver", "brush", "key", "pencil", "nut", "bucket",
        // Household
        "mug", "teapot", "bottle", "vase", "candle", "bell", "button", "plantpot",
    ];

    private static readonly ItemCategory[] CategoryStarts =
        [ItemCategory.Fruit, ItemCategory.Sweets, ItemCategory.Toys, ItemCategory.Tools, ItemCategory.Household];

    /// <summary>First MeshId of each category in <see cref="CategoryStarts"/> order.</summary>
    private static readonly int[] CategoryFirstIds = [1, 15, 25, 35, 43];

    private static readonly Dictionary<string, int> IdsByName = BuildIndex();

    public static int Count => Names.Length;

    public static bool TryGetMeshId(string name, out int meshId) => IdsByName.TryGetValue(name, out meshId);

    /// <summary>The kind's name, or null for a MeshId that is not a kind.</summary>
    public static string? GetName(int meshId) => meshId >= 1 && meshId <= Names.Length ? Names[meshId - 1] : null;

    public static bool IsKnown(int meshId) => meshId >= 1 && meshId <= Names.Length;

    public static ItemCategory GetCategory(int meshId)
    {
        if (!IsKnown(meshId)) throw new ArgumentOutOfRangeException(nameof(meshId), meshId, "not an item kind");
        int c = CategoryFirstIds.Length - 1;
        while (CategoryFirstIds[c] > meshId) c--;
        return CategoryStarts[c];
    }

    /// <summary>A fresh descriptor of the kind; every level gets its own copies.</summary>
    public static MeshDescriptor Descriptor(int meshId)
    {
        string name = GetName(meshId) ?? throw new ArgumentOutOfRangeException(nameof(meshId), meshId, "not an item kind");
        return new MeshDescriptor
        {
            MeshId = meshId,
            Index = meshId - 1,
            PrefabPath = "items/" + name,
            PreviewPath = "items/" + name + "/preview",
        };
    }

    /// <summary>Whether a descriptor is exactly what the table gives for its MeshId (index and paths included).</summary>
    public static bool Matches(MeshDescriptor descriptor)
    {
        string? name = GetName(descriptor.MeshId);
        return name != null
            && descriptor.Index == descriptor.MeshId - 1
            && descriptor.PrefabPath == "items/" + name
            && descriptor.PreviewPath == "items/" + name + "/preview";
    }

    private static Dictionary<string, int> BuildIndex()
    {
        var map = new Dictionary<string, int>(Names.Length, StringComparer.Ordinal);
        for (int i = 0; i < Names.Length; i++) map.Add(Names[i], i + 1);
        return map;
    }
}
