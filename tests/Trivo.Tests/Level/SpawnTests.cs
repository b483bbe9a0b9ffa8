/*
 * Checks the numbers behind a level's pile and where items are dropped. FillerCounts and
 * WeeklyCollectableCount are called directly with fixed seeds or rolls, so their arithmetic is
 * tested without a scene. Most placement tests start a level, take the SpawnHandler from its world
 * and ask it for further items in the same box, then read kinds, ids and positions from the
 * result. New ids carry on from those already used, so the id check starts from a value read
 * beforehand.
 */
namespace Trivo.Tests.Level;

using Trivo.Game.Level.Content;
using Trivo.Game.Level.Field;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Kinds;

/// <summary>How many items a level gets and how they are dropped into the box.</summary>
public class SpawnTests
{
    /// <summary>
    /// Gives the n-th count to the kind with MeshId n. Count holds a single value, so the base
    /// number is fixed; it is cast to a byte and must stay under 256.
    /// </summary>
    private static VariableItemCount[] Obstacles(params int[] counts) =>
        counts.Select((c, i) => new VariableItemCount { MeshDescriptor = LevelScene.Kind(i + 1).ToDescriptor(i), Count = [(byte)c] }).ToArray();

    [Theory]
    [InlineData(1.0f, 30, 0)]   // a multiple of three stays as it is
    [InlineData(0.8f, 24, -6)]  // b = 24, two steps of three removed
    [InlineData(1.15f, 33, 3)]  // b = 34, rounded to 33: one step added
    [InlineData(1.05f, 30, 0)]  // b = 31, rounded down to 30
    public void Fillers_scale_by_the_multiplier_to_a_multiple_of_three_in_steps_of_three(float m, int expectedTotal, int change)
    {
        // The base total is 30. For example, 30 * 1.15 = 34.5 is cut to 34 and then to 33, the
        // multiple of three below.
        var obstacles = Obstacles(12, 9, 6, 3);
        // The seed decides which kinds are changed, while the total must come out the same for all
        // seeds.
        for (int seed = 0; seed < 20; seed++)
        {
            var counts = FillerCounts.Compute(obstacles, 0, m, new Random(seed));
            Assert.Equal(expectedTotal, counts.Sum());
            Assert.Equal(change, counts.Sum() - 30);
            for (int i = 0; i < counts.Length; i++)
            {
                // Whole steps of three keep each kind's remainder, so a kind that could be fully
                // merged before still can be. The test for 0 also holds when the difference is
                // negative.
                Assert.Equal(0, (counts[i] - obstacles[i].Count[0]) % 3);
                Assert.True(counts[i] >= 0);
            }
        }
    }

    [Fact]
    public void Corrections_fall_on_kinds_in_proportion_to_their_base_counts()
    {
        // At 1.15 a single step of three is added, so the first kind ends at 30 exactly when it
        // was picked. Its share is 27/30, about 180 of 200 seeds, and the range leaves room for
        // chance.
        var obstacles = Obstacles(27, 3);
        int onFirst = 0;
        for (int seed = 0; seed < 200; seed++)
            if (FillerCounts.Compute(obstacles, 0, 1.15f, new Random(seed))[0] == 30) onFirst++;
        Assert.InRange(onFirst, 160, 200); // 90 % expected
    }

    [Fact]
    public void Removing_stops_short_instead_of_going_negative_when_no_kind_has_three_left()
    {
        // The target is about 3, but the two kinds with 2 items cannot give up three. The third
        // drops from 26 to 2 in eight steps, and the total stays at 6.
        var counts = FillerCounts.Compute(Obstacles(2, 2, 26), 0, 0.1f, new Random(1));
        Assert.Equal([2, 2, 2], counts);
    }

    [Fact]
    public void Layered_placement_places_each_kind_exactly_its_count_and_stops_when_all_are_used()
    {
        using var s = new LevelScene(list: LevelScene.ListOf(LevelScene.Level(100, [(1, 3)]))).UntilStarted();
        var spawner = s.World.SpawnHandler!;
        var counts = new List<(ItemKind, int)> { (LevelScene.Kind(5), 7), (LevelScene.Kind(6), 1), (LevelScene.Kind(7), 40) };
        spawner.SpreadObjects(s.World.BoxRect, counts);
        // The level's own kind 1 is not in the expected result, so Spawned must cover this call
        // alone.
        var placed = spawner.Spawned.GroupBy(f => f.MeshId).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<int, int> { [5] = 7, [6] = 1, [7] = 40 }, placed);
        var ids = spawner.Spawned.Select(f => (int)f.InstanceID).ToArray();
        Assert.Equal(ids.Length, ids.Distinct().Count());

        // The lowest layer is one row along the middle; later layers are deeper.
        var first = spawner.Spawned.Take(4).Select(f => f.Transform.Position).ToArray();
        Assert.All(first, p => Assert.InRange(p.Y, 0.3f, 1.2f));
        Assert.All(first, p => Assert.InRange(p.Z - s.World.BoxRect.Center.Y, -0.2f, 0.2f));
    }

    [Fact]
    public void The_level_pile_lies_inside_the_box_after_it_settles()
    {
        using var s = new LevelScene(level: 1).UntilStarted();
        s.StepSeconds(3);
        var box = s.World.BoxRect;
        Assert.NotEmpty(s.Game.IdleFruits);
        Assert.All(s.Game.IdleFruits, f =>
        {
            var p = f.Transform.Position;
            Assert.InRange(p.X, box.X, box.XMax);
            Assert.InRange(p.Z, box.Y, box.YMax);
            Assert.InRange(p.Y, 0f, 4f);
        });
    }

    [Fact]
    public void Special_items_drop_from_above_the_box_with_fresh_ids_and_the_wand_kind()
    {
        using var s = new LevelScene(list: LevelScene.ListOf(LevelScene.Level(100, [(1, 3)]))).UntilStarted();
        var spawner = s.World.SpawnHandler!;
        ushort before = spawner.LastFruitId;
        // Hidden items start fully dissolved (1) and the others fully shown (0).
        var boosters = spawner.SpawnBoosterObjects(s.World.BoxRect, BoosterType.HourGlass, 3, spawnHidden: true);
        var daily = spawner.SpawnSpecialObjects<DailyChallengeObject>(s.World.BoxRect, ItemKinds.HourGlass.ToDescriptor(0), 2, spawnHidden: false);

        Assert.Equal(3, boosters.Length);
        Assert.All(boosters, b => Assert.Equal(BoosterType.HourGlass, b.boosterType));
        Assert.All(boosters, b => Assert.Equal(1f, b.MeshRenderer!.DissolveAmount));
        Assert.All(daily, d => Assert.Equal(0f, d.MeshRenderer!.DissolveAmount));
        Assert.All(boosters.Concat<FruitObject>(daily), f =>
        {
            // Both calls ask for the hourglass, yet the items carry the wand's MeshId. Code that
            // needs to know which booster it is must read boosterType.
            Assert.Equal(ItemKinds.MagicWand.MeshId, f.MeshId);
            Assert.Equal(SpawnHandler.SpecialDropHeight, f.Transform.Position.Y, 3);
            Assert.InRange(f.Transform.Position.X, s.World.BoxRect.X + 1f, s.World.BoxRect.XMax - 1f);
        });
        // Ids run on without gaps across both calls: three boosters, then two daily items, from
        // before + 1 to before + 5.
        Assert.Equal(Enumerable.Range(before + 1, 5).Select(i => (ushort)i), boosters.Concat<FruitObject>(daily).Select(f => f.InstanceID));
    }

    /// <summary>
    /// The rows mark both ends of each band. Of 100 rolls, 16 give one item, 30 give two, 30 give
    /// three, 20 give four and 4 give five.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(15, 1)]
    [InlineData(16, 2)]
    [InlineData(45, 2)]
    [InlineData(46, 3)]
    [InlineData(75, 3)]
    [InlineData(76, 4)]
    [InlineData(95, 4)]
    [InlineData(96, 5)]
    [InlineData(99, 5)]
    public void Weekly_collectables_are_counted_by_the_weighted_roll(int roll, int count) =>
        Assert.Equal(count, WeeklyCollectableCount.FromRoll(roll));

    [Fact]
    public void The_weekly_tutorial_always_places_three_collectables_sharing_one_kind()
    {
        using var s = new LevelScene(list: LevelScene.ListOf(LevelScene.Level(100, [(1, 3)]))).UntilStarted();
        var spawner = s.World.SpawnHandler!;
        Assert.Empty(spawner.SpawnWeeklyObjects(s.World.BoxRect, ftue: true)); // no weekly event running
        spawner.WeeklyCollectable = (LevelScene.Kind(9), "seashell");
        // Repeated because a count that was still rolled would soon differ from three.
        for (int i = 0; i < 5; i++)
        {
            var items = spawner.SpawnWeeklyObjects(s.World.BoxRect, ftue: true);
            Assert.Equal(3, items.Length);
            // MeshId comes from the hash of the name, not from kind 9, which is how the three
            // count as one kind.
            Assert.All(items, c => Assert.Equal(CollectableObject.NameHash("seashell"), c.MeshId));
        }
    }
}
