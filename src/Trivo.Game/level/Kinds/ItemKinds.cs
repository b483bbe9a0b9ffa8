namespace Trivo.Game.Level.Kinds;

using System.Collections.Concurrent;
using System.Numerics;
using Trivo.Engine.Rendering;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Kinds.Preview;

/// <summary>
/// The catalogue of item kinds: fifty matchable kinds in five families plus the two booster pick-ups and the weekly collectables.
/// Meshes are generated once, on first use, and shared by every item of a kind.
/// </summary>
public static class ItemKinds
{
    public const int MagicWandId = 101;
    public const int HourGlassId = 102;
    // The weekly event's collectables, one per theme.
    public const int SunflowerId = 111;
    public const int GiftBoxId = 112;
    public const int SeashellId = 113;
    public const int SnowflakeId = 114;
    public const int CrownId = 115;
    // The daily challenges' items.
    public const int ChallengeCoinId = 121;
    public const int ChallengeGemId = 122;
    /// <summary>Edge of a preview picture in pixels.</summary>
    public const int PreviewSize = 128;

    private static readonly Lazy<Catalogue> s_catalogue = new(() => new Catalogue(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly ConcurrentDictionary<int, TextureData> s_previews = new();

    /// <summary>Every kind with a template, matchable and special, in MeshId order.</summary>
    public static IReadOnlyList<ItemKind> All => s_catalogue.Value.All;
    /// <summary>The kinds a level may use as goals and fillers (every family but Special).</summary>
    public static IReadOnlyList<ItemKind> Matchable => s_catalogue.Value.Matchable;
    /// <summary>One descriptor per kind of <see cref="All"/>; its Index is the kind's position there.</summary>
    public static IReadOnlyList<MeshDescriptor> Descriptors => s_catalogue.Value.Descriptors;
    /// <summary>One category per family (not Special), named after it, with its kinds' descriptors.</summary>
    public static IReadOnlyList<Category> Categories => s_catalogue.Value.Categories;
    public static ItemKind MagicWand => Get(MagicWandId)!;
    public static ItemKind HourGlass => Get(HourGlassId)!;

    public static ItemKind? Get(int meshId) => s_catalogue.Value.ById.GetValueOrDefault(meshId);

    /// <summary>The kind whose template lives at <paramref name="prefabPath"/> ("items/apple"); a trailing slash is tolerated.</summary>
    public static ItemKind? FromPath(string prefabPath) =>
        s_catalogue.Value.ByPath.GetValueOrDefault(prefabPath.Trim().TrimEnd('/'));

    public static MeshDescriptor DescriptorOf(ItemKind kind) => Descriptors[s_catalogue.Value.IndexOf[kind.MeshId]];

    /// <summary>The picture goal indicators show: the kind from above, tilted towards the viewer, outlined. Made once per kind.</summary>
    public static TextureData Preview(ItemKind kind) =>
        s_previews.GetOrAdd(kind.MeshId, _ => SoftRasterizer.Render(kind.Mesh, Matrix4x4.Identity,
            PreviewCamera.Tilted(35f, 20f), PreviewSize, outline: true, kind.PreviewPath));

    /// <summary>The kind straight from above at its size in the pile, on a square 1.6 world units across.</summary>
    public static TextureData TopView(ItemKind kind, int size)
    {
        float scale = kind.Scale * (1 + PileSizeIncrease);
        return SoftRasterizer.Render(kind.Mesh, Matrix4x4.CreateScale(scale), PreviewCamera.Top(1.6f), size, outline: false, kind.Name + "/top");
    }

    /// <summary>How much larger than their template items show in the pile.</summary>
    public const float PileSizeIncrease = 0.15f;

    private sealed class Catalogue
    {
        public readonly List<ItemKind> All;
        public readonly List<ItemKind> Matchable;
        public readonly List<MeshDescriptor> Descriptors = new();
        public readonly List<Category> Categories = new();
        public readonly Dictionary<int, ItemKind> ById = new();
        public readonly Dictionary<string, ItemKind> ByPath = new();
        public readonly Dictionary<int, int> IndexOf = new();

        public Catalogue()
        {
            var recipes = FruitKinds.Recipes.Concat(SweetKinds.Recipes).Concat(ToyKinds.Recipes)
                .Concat(ToolKinds.Recipes).Concat(HouseholdKinds.Recipes).Concat(SpecialKinds.Recipes).Concat(WeeklyKinds.Recipes).Concat(DailyChallengeKinds.Recipes)
                .OrderBy(r => r.MeshId).ToList();
            var built = new ItemKind[recipes.Count];
            Parallel.For(0, recipes.Count, i => built[i] = KindFactory.Build(recipes[i]));
            All = built.ToList();
            Matchable = All.Where(k => k.Category != ItemCategory.Special).ToList();
            for (int i = 0; i < All.Count; i++)
            {
                var kind = All[i];
                ById.Add(kind.MeshId, kind);
                ByPath.Add(kind.PrefabPath, kind);
                IndexOf.Add(kind.MeshId, i);
                Descriptors.Add(kind.ToDescriptor(i));
            }
            foreach (var family in Enum.GetValues<ItemCategory>())
            {
                if (family == ItemCategory.Special) continue;
                var category = new Category { Name = family.ToString() };
                for (int i = 0; i < All.Count; i++)
                    if (All[i].Category == family) category.MeshDescriptors.Add(Descriptors[i]);
                Categories.Add(category);
            }
        }
    }
}
