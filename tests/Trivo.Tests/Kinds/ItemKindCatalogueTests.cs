/*
 * Pins the item catalogue that levels refer to by number and name. One table written out by hand
 * is compared with ItemKinds.All, and the other tests check that the lookups by mesh id, path,
 * descriptor and category lead back to those same entries. Ids are not list positions: matchable
 * kinds fill 1 to 50 without a gap, and special kinds start at 101 with gaps between their groups.
 */
namespace Trivo.Tests.Kinds;

using Trivo.Game.Level.Kinds;

public class ItemKindCatalogueTests
{
    // The table levels are written against: ids and names must never move.
    private static readonly (int Id, string Name, ItemCategory Category)[] Table =
    [
        (1, "apple", ItemCategory.Fruit), (2, "pear", ItemCategory.Fruit), (3, "orange", ItemCategory.Fruit),
        (4, "banana", ItemCategory.Fruit), (5, "cherries", ItemCategory.Fruit), (6, "strawberry", ItemCategory.Fruit),
        (7, "lemon", ItemCategory.Fruit), (8, "grapes", ItemCategory.Fruit), (9, "watermelon", ItemCategory.Fruit),
        (10, "peach", ItemCategory.Fruit), (11, "carrot", ItemCategory.Fruit), (12, "mushroom", ItemCategory.Fruit),
        (13, "eggplant", ItemCategory.Fruit), (14, "avocado", ItemCategory.Fruit),
        (15, "lollipop", ItemCategory.Sweets), (16, "candy", ItemCategory.Sweets), (17, "donut", ItemCategory.Sweets),
        (18, "cupcake", ItemCategory.Sweets), (19, "cookie", ItemCategory.Sweets), (20, "icecream", ItemCategory.Sweets),
        (21, "gumdrop", ItemCategory.Sweets), (22, "candycane", ItemCategory.Sweets), (23, "chocolate", ItemCategory.Sweets),
        (24, "macaron", ItemCategory.Sweets),
        (25, "duck", ItemCategory.Toys), (26, "dice", ItemCategory.Toys), (27, "ball", ItemCategory.Toys),
        (28, "block", ItemCategory.Toys), (29, "top", ItemCategory.Toys), (30, "yoyo", ItemCategory.Toys),
        (31, "rocket", ItemCategory.Toys), (32, "star", ItemCategory.Toys), (33, "heart", ItemCategory.Toys),
        (34, "car", ItemCategory.Toys),
        (35, "hammer", ItemCategory.Tools), (36, "wrench", ItemCategory.Tools), (37, "screwdriver", ItemCategory.Tools),
        (38, "brush", ItemCategory.Tools), (39, "key", ItemCategory.Tools), (40, "pencil", ItemCategory.Tools),
        (41, "nut", ItemCategory.Tools), (42, "bucket", ItemCategory.Tools),
        (43, "mug", ItemCategory.Household), (44, "teapot", ItemCategory.Household), (45, "bottle", ItemCategory.Household),
        (46, "vase", ItemCategory.Household), (47, "candle", ItemCategory.Household), (48, "bell", ItemCategory.Household),
        (49, "button", ItemCategory.Household), (50, "plantpot", ItemCategory.Household),
        (101, "wand", ItemCategory.Special), (102, "hourglass", ItemCategory.Special),
        (111, "sunflower", ItemCategory.Special), (112, "giftbox", ItemCategory.Special), (113, "seashell", ItemCategory.Special),
        (114, "snowflake", ItemCategory.Special), (115, "crown", ItemCategory.Special),
        (121, "challengecoin", ItemCategory.Special), (122, "challengegem", ItemCategory.Special),
    ];

    [Fact]
    public void Catalogue_matches_the_level_table_exactly_in_mesh_id_order()
    {
        // Compares whole sequences, so a kind that is missing, added, renamed, moved to another
        // category or out of order fails here. A new kind needs a row in the table at the place
        // its id gives it.
        Assert.Equal(Table, ItemKinds.All.Select(k => (k.MeshId, k.Name, k.Category)).ToArray());
        Assert.Equal(50, ItemKinds.Matchable.Count);
        Assert.DoesNotContain(ItemKinds.Matchable, k => k.Category == ItemCategory.Special);
        // Names must be unique because a path is the name behind "items/", and two kinds with one
        // name could not both be found by path.
        Assert.Equal(ItemKinds.All.Count, ItemKinds.All.Select(k => k.Name).Distinct().Count());
    }

    [Fact]
    public void Lookups_by_id_path_and_descriptor_agree()
    {
        for (int i = 0; i < ItemKinds.All.Count; i++)
        {
            var kind = ItemKinds.All[i];
            Assert.Same(kind, ItemKinds.Get(kind.MeshId));
            Assert.Same(kind, ItemKinds.FromPath("items/" + kind.Name));
            var d = ItemKinds.Descriptors[i];
            // Index is the position in All, not the mesh id: the wand has mesh id 101 but index
            // 50.
            Assert.Equal((kind.MeshId, i, kind.PrefabPath, kind.PreviewPath), (d.MeshId, d.Index, d.PrefabPath, d.PreviewPath));
            Assert.Same(d, ItemKinds.DescriptorOf(kind));
        }
        // Zero lies below the first id and 51 falls in the gap before 101. A lookup that used the
        // id as a position would wrongly return a kind for 51, since the list has more than 51
        // entries.
        Assert.Null(ItemKinds.Get(0));
        Assert.Null(ItemKinds.Get(51));
        Assert.Null(ItemKinds.FromPath("items/unicorn"));
        // A trailing slash is accepted and leads to the same kind as the id does.
        Assert.Same(ItemKinds.Get(7), ItemKinds.FromPath("items/lemon/"));
        Assert.Equal((101, ItemCategory.Special), (ItemKinds.MagicWand.MeshId, ItemKinds.MagicWand.Category));
        Assert.Equal((102, ItemCategory.Special), (ItemKinds.HourGlass.MeshId, ItemKinds.HourGlass.Category));
    }

    [Fact]
    public void Categories_cover_every_matchable_kind_once_by_family()
    {
        var categories = ItemKinds.Categories;
        // Both the order and the spelling count: the names are those of the ItemCategory members,
        // which the last check of this test relies on, and Special has no entry.
        Assert.Equal(["Fruit", "Sweets", "Toys", "Tools", "Household"], categories.Select(c => c.Name).ToArray());
        var ids = categories.SelectMany(c => c.MeshDescriptors.Select(d => d.MeshId)).ToList();
        // Sorting the ids of all categories together and comparing them with 1 to 50 shows in one
        // step that no kind is missing and none is listed twice.
        Assert.Equal(Enumerable.Range(1, 50), ids.OrderBy(x => x));
        foreach (var c in categories)
            Assert.All(c.MeshDescriptors, d => Assert.Equal(c.Name, ItemKinds.Get(d.MeshId)!.Category.ToString()));
    }

    [Fact]
    public void Meshes_are_built_once_and_shared()
    {
        // Same compares references, so this fails if reading Mesh builds a new one each time, even
        // with equal contents.
        Assert.Same(ItemKinds.Get(1)!.Mesh, ItemKinds.All[0].Mesh);
        Assert.Same(ItemKinds.All, ItemKinds.All);
    }
}
