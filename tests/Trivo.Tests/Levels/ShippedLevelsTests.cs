/*
 * Holds the shipped levels to limits on size, time, difficulty and variety, so that an edit to the
 * level source which bends the curve fails here. The levels are parsed once from the source text,
 * not from the built asset, and shared by the tests, which only read them. Index i holds level i +
 * 1, so Skip(29) starts at level 30, where replay begins.
 */
namespace Trivo.Tests.Levels;

using Trivo.Game.Level.Content;

/// <summary>The shape of the difficulty curve of the levels that ship with the game.</summary>
public class ShippedLevelsTests
{
    /// <summary>
    /// Loading also asserts that the source has no rule errors; a broken source therefore fails
    /// each test of the class at type initialisation.
    /// </summary>
    private static readonly LevelDescriptor[] Levels = LevelFixtures.ShippedList.List.Select(d => d!).ToArray();

    /// <summary>
    /// Goals plus fillers. Easing 0 counts the level as first met and 1 with the eased filler
    /// counts; goals stay the same.
    /// </summary>
    private static int Total(LevelDescriptor d, int easing = 0) =>
        d.Objectives.Sum(o => o.Count) + d.Obstacles.Sum(o => o.CountAt(easing));

    [Fact]
    public void The_first_level_is_a_gentle_guided_start()
    {
        var first = Levels[0];
        Assert.Single(first.Objectives);
        Assert.InRange(first.Obstacles.Sum(o => o.Count[0]), 3, 15);
        Assert.True(first.Duration >= 180);
        Assert.Equal(LevelTag.VeryEasy, first.LevelTag);
        Assert.All(Levels.Take(5), d => Assert.Single(d.Objectives));
    }

    [Fact]
    public void The_list_is_long_and_stays_within_the_box_and_the_time_range()
    {
        Assert.True(Levels.Length >= 150);
        Assert.All(Levels, d => Assert.InRange(Total(d), 21, 150));
        // Hard and Extreme levels may be shorter than the rest.
        Assert.All(Levels, d => Assert.InRange(d.Duration, d.LevelTag is LevelTag.Hard or LevelTag.Extreme ? 30 : 40, 240));
        Assert.Contains(Levels, d => d.Objectives.Length == 4);
        // Every level from the repetition start on can be eased for a player who is stuck.
        Assert.All(Levels.Skip(29), d => Assert.True(d.HasEasing && d.TryCount is >= 2 and <= 3));
        Assert.All(Levels.Where(d => d.HasEasing), d => Assert.True(Total(d, 1) < Total(d, 0)));
    }

    [Fact]
    public void Difficulty_rises_in_steps_without_spikes()
    {
        // Averages over ten levels even out single peaks; the small allowances below let a block
        // dip slightly without failing. The tag comparisons use the enum's numeric values, so its
        // order matters.
        var blocks = Levels.Chunk(10).ToArray();
        for (int b = 1; b < blocks.Length; b++)
        {
            Assert.True(blocks[b].Average(d => (int)d.LevelTag) >= blocks[b - 1].Average(d => (int)d.LevelTag) - 0.05, $"tags fall in block {b + 1}");
            Assert.True(blocks[b].Average(d => Total(d)) >= blocks[b - 1].Average(d => Total(d)) - 3, $"items fall in block {b + 1}");
            Assert.True(blocks[b].Average(d => d.Objectives.Length) >= blocks[b - 1].Average(d => d.Objectives.Length) - 0.2, $"goal kinds fall in block {b + 1}");
        }
        // Starts at the third level because the average needs two before it. With 100 items on
        // average before it, a level may hold up to 100 × 1.1 + 12 = 122.
        for (int i = 2; i < Levels.Length; i++)
        {
            // A peak may stand a little above the levels before it, not far above.
            double recent = (Total(Levels[i - 1]) + Total(Levels[i - 2])) / 2.0;
            Assert.True(Total(Levels[i]) <= recent * 1.1 + 12, $"level {i + 1} jumps to {Total(Levels[i])} items from about {recent:0}");
            Assert.True(Math.Abs((int)Levels[i].LevelTag - (int)Levels[i - 1].LevelTag) <= 2, $"level {i + 1} tag jumps");
        }
        // Later levels give less time per item.
        double early = Levels[1..10].Average(d => d.Duration / (double)Total(d));
        double late = Levels[^10..].Average(d => d.Duration / (double)Total(d));
        // If early levels give 6 seconds per item, the last ten have to average under 3.
        Assert.True(late < early / 2, $"{late:0.00} s per item late, {early:0.00} early");
    }

    [Fact]
    public void Later_levels_hide_goals_among_look_alike_fillers()
    {
        // For each level, the part of its fillers that share a category with one of its goals,
        // averaged over the levels. Two such fillers out of four give 0.5.
        static double LookAlikeShare(IEnumerable<LevelDescriptor> levels) => levels.Average(d =>
        {
            var goalFamilies = d.Objectives.Select(o => LevelKindNames.GetCategory(o.meshDescriptor.MeshId)).ToHashSet();
            return d.Obstacles.Count(o => goalFamilies.Contains(LevelKindNames.GetCategory(o.MeshDescriptor.MeshId))) / (double)d.Obstacles.Length;
        });
        Assert.Equal(0, LookAlikeShare(Levels[..9]));
        Assert.True(LookAlikeShare(Levels[^30..]) > 0.5);
    }

    [Fact]
    public void The_repeated_part_uses_every_kind()
    {
        var used = Levels.Skip(29)
            .SelectMany(d => d.Objectives.Select(o => o.meshDescriptor.MeshId).Concat(d.Obstacles.Select(o => o.MeshDescriptor.MeshId)))
            .ToHashSet();
        // Players past the end see only this part, so a kind missing here would drop out of their
        // game.
        Assert.Equal(LevelKindNames.Count, used.Count);
    }
}
