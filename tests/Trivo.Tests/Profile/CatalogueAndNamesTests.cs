/*
 * Checks the item catalogue, the booster unlock and tutorial rules that ProgressManager reads from
 * a profile, and the random player names. Catalogue and names are FlatBuffers data, so both are
 * also fed missing or damaged bytes and must fall back to an empty catalogue or the fallback name
 * instead of throwing. Most tests build a ProfileWorld, which supplies the catalogue, new profiles
 * and the App state that file lookups use.
 */
namespace Trivo.Tests.Profile;

using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Game.Profile;

public class CatalogueAndNamesTests
{
    [Fact]
    public void Catalogue_lookups_by_id()
    {
        using var w = new ProfileWorld();
        var db = w.Catalogue;
        Assert.Equal(7, db.Count);
        // Ids start at 1, so both 0 and Count + 1 lie just outside the range and give null.
        Assert.Null(db.GetItem(0));
        Assert.Null(db.GetItem((uint)db.Count + 1));
        Assert.Equal((1u, "Coins"), (db.GetItem(1)!.Value.ID, db.GetItem(1)!.Value.Name));
        // Every id must find the entry that carries it; the content builder refuses a source whose
        // ids are out of order.
        for (uint id = 1; id <= db.Count; id++) Assert.Equal(id, db.GetItem(id)!.Value.ID);
        var wand = db.GetItem((uint)RewardItem.MagicWand)!.Value;
        Assert.Equal((2, 3), (wand.Type, wand.MinPurchaseQuantity));
        Assert.True(wand.Value > 0);
    }

    [Fact]
    public void A_missing_or_damaged_catalogue_is_empty()
    {
        using var w = new ProfileWorld();
        Assert.Equal(0, new ItemsDB(null).Count);
        // Three bytes are fewer than the four of a FlatBuffers root offset. The ten bytes below do
        // hold one, but it points past their end.
        Assert.Equal(0, new ItemsDB(new byte[] { 1, 2, 3 }).Count);
        Assert.Equal(0, new ItemsDB(new byte[] { 200, 0, 0, 0, 9, 9, 9, 9, 9, 9 }).Count);
        var empty = new PlayerProfile(new ItemsDB(null));
        // Default items come from the catalogue, so an empty catalogue leaves the inventory empty,
        // yet the count text keeps its six places.
        empty.InitWithDefaults();
        Assert.Empty(empty.Inventory);
        Assert.Equal("0-0-0-0-0-0", empty.GetInventoryItemCount());
    }

    /// <summary>
    /// Booster 4 opens at level 3 and booster 5 at level 5, the unlock level itself included. Ids 1
    /// and 0 stay locked even at level 9999.
    /// </summary>
    [Theory]
    // level, booster, locked
    [InlineData(5, 5, false)]
    [InlineData(5, 6, true)]
    [InlineData(2, 4, true)]
    [InlineData(3, 4, false)]
    [InlineData(9999, 1, true)]
    [InlineData(9999, 0, true)]
    public void Boosters_unlock_at_their_levels(ushort level, int booster, bool locked)
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        p.CurrentLevel = level;
        Assert.Equal(locked, new ProgressManager(() => p).IsBoosterLocked(booster));
    }

    /// <summary>
    /// A tutorial is due only at the exact unlock level: 5 gives booster 5, 6 gives -1. Level 1
    /// shows that IsFTUE can be true with no booster due.
    /// </summary>
    [Theory]
    [InlineData(1, -1, true)]
    [InlineData(3, 4, true)]
    [InlineData(5, 5, true)]
    [InlineData(6, -1, false)]
    [InlineData(10, 2, true)]
    [InlineData(15, 3, true)]
    public void Booster_tutorial_is_due_at_the_unlock_level_until_done(ushort level, int due, bool ftue)
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        p.CurrentLevel = level;
        var pm = new ProgressManager(() => p);
        Assert.Equal(due, pm.IsBoosterFTUE());
        Assert.Equal(ftue, pm.IsFTUE());
        if (due < 0) return;
        pm.SetBoosterFTUEDone(due);
        // Marking it done takes effect at once, and the mark is kept in the app preferences under
        // the booster's id, not in the profile.
        Assert.Equal(-1, pm.IsBoosterFTUE());
        Assert.Equal(1, App.Prefs.GetInt($"FTUE_DONE_{due}"));
    }

    [Fact]
    public void Names_take_one_capital_per_part_and_twelve_characters()
    {
        Assert.Equal("AnnaSmith", NameGenerator.Compose("ANNA", "smith"));
        Assert.Equal("MaximilianaV", NameGenerator.Compose("maximiliana", "VONBERGENSTEIN")); // 21 characters cut to 12
        Assert.Equal(NameGenerator.FallbackName, NameGenerator.Compose("", "Lee"));

        // The first entry is never drawn. First and last names are picked separately from the
        // other two, which gives 2 × 2 = 4 combinations.
        var bytes = Names(("Never", "Drawn"), ("ANNA", "jones"), ("bo", "smith"));
        var seen = new HashSet<string>();
        // A fixed seed makes the run repeatable, and 200 draws are ample to meet all four names.
        var random = new Random(3);
        for (int i = 0; i < 200; i++) seen.Add(NameGenerator.GetRandomName(bytes, random));
        Assert.Equal(new[] { "AnnaJones", "AnnaSmith", "BoJones", "BoSmith" }, seen.OrderBy(s => s));
    }

    [Fact]
    public void Missing_empty_or_damaged_names_give_the_fallback()
    {
        var random = new Random(1);
        Assert.Equal(NameGenerator.FallbackName, NameGenerator.GetRandomName(Array.Empty<byte>(), random));
        Assert.Equal(NameGenerator.FallbackName, NameGenerator.GetRandomName(Names(), random));
        // A single pair is as good as none, because the first entry is never drawn.
        Assert.Equal(NameGenerator.FallbackName, NameGenerator.GetRandomName(Names(("Only", "One")), random));
        Assert.Equal(NameGenerator.FallbackName, NameGenerator.GetRandomName(new byte[] { 4, 0, 0, 0, 250, 255, 255, 255 }, random));

        using var w = new ProfileWorld();
        // Starts the app again with an assets folder that does not exist, so the overload without
        // arguments finds no names file.
        var options = new EngineOptions { DataDirectory = w.Engine.DataDirectory, AssetsDirectory = Path.Combine(w.Engine.DataDirectory, "no-assets") };
        App.Init(options);
        Assert.Equal(NameGenerator.FallbackName, NameGenerator.GetRandomName());
    }

    [Fact]
    public void Shipped_names_are_plentiful_and_fit()
    {
        using var w = new ProfileWorld();
        var names = GameData.RandomNames.GetRootAsRandomNames(new ByteBuffer(File.ReadAllBytes(App.Paths.Asset(NameGenerator.FileName))));
        Assert.True(names.NamesLength > 200);
        // First and last names are counted as distinct values, so repeated entries cannot make up
        // the numbers.
        var first = Enumerable.Range(0, names.NamesLength).Select(i => names.Names(i)!.Value.FirstName).ToHashSet();
        var last = Enumerable.Range(0, names.NamesLength).Select(i => names.Names(i)!.Value.LastName).ToHashSet();
        Assert.True(first.Count >= 200 && last.Count >= 200);
        // These draws are not seeded, so the test checks what holds for any name: 3 to 12
        // characters, ASCII letters only.
        for (int i = 0; i < 50; i++)
        {
            string name = NameGenerator.GetRandomName();
            Assert.InRange(name.Length, 3, 12);
            Assert.True(name.All(char.IsAsciiLetter), name);
        }
    }

    private static byte[] Names(params (string First, string Last)[] pairs)
    {
        // A FlatBuffer is built from the leaves up, because the builder does not allow a string or
        // vector to start while a table is open: strings first, then pairs, then the vector, then
        // the root.
        var fbb = new FlatBufferBuilder(256);
        var offsets = pairs.Select(p => GameData.NamePair.CreateNamePair(fbb, fbb.CreateString(p.First), fbb.CreateString(p.Last))).ToArray();
        fbb.Finish(GameData.RandomNames.CreateRandomNames(fbb, GameData.RandomNames.CreateNamesVector(fbb, offsets)).Value);
        // Copies only the finished bytes, not the builder's spare room.
        return fbb.SizedByteArray();
    }
}
