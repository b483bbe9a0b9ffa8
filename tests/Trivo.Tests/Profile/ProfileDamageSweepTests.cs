namespace Trivo.Tests.Profile;

using Trivo.Game.Profile;

public class ProfileDamageSweepTests
{
    /// <summary>What the player holds: name, level, coins, stars, lives, each won level and each booster.</summary>
    private sealed record Holding(string Name, ushort Level, ulong Coins, uint Stars, ushort Lives,
        (ushort Id, byte Stars)[] Levels, (uint Id, uint Count)[] Items)
    {
        public static Holding Of(PlayerProfile p) => new(p.PlayerName, p.CurrentLevel, p.Coins, p.Stars, p.Lives,
            p.LevelProgressList.Select(l => (l.LevelID, l.Stars)).ToArray(),
            p.Inventory.Where(i => i.Value.Count > 0).OrderBy(i => i.Key).Select(i => (i.Key, i.Value.Count)).ToArray());

        /// <summary>How many of the held values differ (each level entry and each booster counts on its own).</summary>
        public int Differences(Holding o)
        {
            int d = (Name != o.Name ? 1 : 0) + (Level != o.Level ? 1 : 0) + (Coins != o.Coins ? 1 : 0)
                + (Stars != o.Stars ? 1 : 0) + (Lives != o.Lives ? 1 : 0);
            d += Math.Abs(Levels.Length - o.Levels.Length) + Levels.Zip(o.Levels).Count(z => z.First != z.Second);
            var mine = Items.ToDictionary(i => i.Id, i => i.Count);
            var theirs = o.Items.ToDictionary(i => i.Id, i => i.Count);
            d += mine.Keys.Union(theirs.Keys).Count(k => mine.GetValueOrDefault(k) != theirs.GetValueOrDefault(k));
            return d;
        }

        public override string ToString() =>
            $"{Name} level {Level}, {Coins} coins, {Stars} stars, {Lives} lives, levels [{string.Join(" ", Levels)}], items [{string.Join(" ", Items)}]";
    }

    /// <summary>
    /// Every single-bit flip and every truncation of a returning player's 30-level profile, loaded as at
    /// start-up. Each outcome leaves the player either with their progress (at most the one stored
    /// value the damage hit differs, and never fewer levels) or with a fresh profile and the damaged
    /// file kept aside byte for byte. A well-formed but blank table loading as level 0 with no name,
    /// then saved over the only copy, is the fault this guards against.
    /// </summary>
    [Fact]
    public void No_single_bit_flip_or_truncation_loses_the_players_progress()
    {
        using var w = new ProfileWorld();
        GameState.Instance.Init();
        var p = GameState.Instance.ActivePlayerProfile;
        for (int level = 1; level <= 30; level++) p.AdvanceLevel((byte)(level % 3 + 1));
        p.Coins = 1234;
        p.UpdateItemCount((uint)RewardItem.Undo, 9);
        p.UpdateItemCount((uint)RewardItem.Searchlight, 2);
        p.Save(false);
        // A returning player's file: written by a load, as every start after the first writes it.
        GameState.Destroy();
        GameState.Instance.Init();
        GameState.Instance.ActivePlayerProfile.Save(false);
        byte[] original = File.ReadAllBytes(w.ProfilePath);
        var before = Holding.Of(GameState.Instance.ActivePlayerProfile);
        Assert.Equal(31, before.Level);

        var damaged = new List<(string What, byte[] Bytes)>();
        for (int i = 0; i < original.Length * 8; i++)
        {
            var flipped = (byte[])original.Clone();
            flipped[i / 8] ^= (byte)(1 << (i % 8));
            damaged.Add(($"bit {i % 8} of byte {i / 8} flipped", flipped));
        }
        for (int n = 0; n < original.Length; n++) damaged.Add(($"cut to {n} bytes", original[..n]));

        // The load decision, in memory for every case (the profile writes nothing meanwhile).
        var failures = new List<string>();
        var refused = new List<(string What, byte[] Bytes)>();
        foreach (var (what, bytes) in damaged)
        {
            var loaded = new PlayerProfile(w.Catalogue) { KeepFileInPlace = true };
            if (!GameState.TryLoad(loaded, bytes))
            {
                refused.Add((what, bytes));
                continue;
            }
            var after = Holding.Of(loaded);
            if (after.Level < before.Level || after.Levels.Length < before.Levels.Length || after.Differences(before) > 1)
                failures.Add($"{what}: loaded as {after}");
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {damaged.Count} lost progress; was {before}\n" + string.Join("\n", failures.Take(10)));
        Assert.True(refused.Count >= original.Length, $"only {refused.Count} of {damaged.Count} refused");

        // What start-up does with a refused file, on a spread of them: kept aside byte for byte, and
        // a fresh profile written in its place.
        for (int k = 0; k < refused.Count; k += 37)
        {
            var (what, bytes) = refused[k];
            File.WriteAllBytes(w.ProfilePath, bytes);
            var now = GameState.OpenProfile(w.Catalogue, w.ProfilePath);
            string kept = w.ProfilePath + SaveFiles.CorruptSuffix;
            Assert.True(File.Exists(kept), what);
            Assert.Equal(bytes, File.ReadAllBytes(kept));
            File.Delete(kept);
            Assert.Equal((true, (ushort)1), (now.IsNewProfile, now.CurrentLevel));
            var written = new PlayerProfile(w.Catalogue) { KeepFileInPlace = true };
            Assert.True(GameState.TryLoad(written, File.ReadAllBytes(w.ProfilePath)), what);
            Assert.Equal(now.PlayerName, written.PlayerName);
        }
    }
}
