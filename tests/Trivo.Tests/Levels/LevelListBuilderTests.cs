/*
 * Feeds level source text to LevelListBuilder and checks either the bytes it builds or the errors
 * it reports. The sound case goes on through LevelListReader, so it covers text, buffer and
 * decoded levels in one trip. The broken cases start from the sound source of LevelFixtures and
 * spoil one or two lines, so an error can be traced to the level and rule that caused it.
 */
namespace Trivo.Tests.Levels;

using System.Text.RegularExpressions;
using Trivo.Game.Level.Content;

public class LevelListBuilderTests
{
    [Fact]
    public void A_sound_source_builds_and_reads_back_the_same_levels()
    {
        var (bytes, errors) = LevelListBuilder.BuildFromSource(LevelFixtures.Source());
        Assert.Empty(errors);
        var list = LevelListReader.Read(bytes, out string? error);
        Assert.Null(error);
        Assert.Equal(30, list!.GetLength());
        var d = list.GetLevel(0)!;
        // Easing and the try count both come from the ease@2 part of the line.
        Assert.Equal((120, LevelTag.Easy, true, (byte)2), (d.Duration, d.LevelTag, d.HasEasing, d.TryCount));
        Assert.Equal(["items/apple:9", "items/duck:6"], d.Objectives.Select(o => $"{o.meshDescriptor.PrefabPath}:{o.Count}"));
        Assert.Equal(1, d.Objectives[0].meshDescriptor.MeshId);
        Assert.Equal("items/duck/preview", d.Objectives[1].meshDescriptor.PreviewPath);
        Assert.Equal(24, d.Objectives[1].meshDescriptor.Index);
        // The slice drops the six characters of "items/". The first count is the normal one and
        // the second the eased one.
        Assert.Equal(["pear 9/6", "nut 6/3"], d.Obstacles.Select(o => $"{o.MeshDescriptor.PrefabPath[6..]} {string.Join('/', o.Count)}"));
    }

    /// <summary>
    /// Each row stands in for level 5 and has to break one rule only. Some rows sit close to a
    /// rule's edge: pear 3/6 with nut 6/0 lowers the total from 9 to 6, yet is refused because pear
    /// itself grows. An eased level needs two counts per filler and a plain one needs one. The row
    /// numbered 7 is still reported as level 5, because the place in the list decides the level.
    /// </summary>
    public static TheoryData<string, LevelRule> BrokenLevels => new()
    {
        { "5 Easy 120s | apple 4 | pear 6", LevelRule.GoalCount },
        { "5 Easy 120s | apple 0, duck 6 | pear 6", LevelRule.GoalCount },
        { "5 Easy 120s | apple 9 | pear 5", LevelRule.FillerTotal },
        { "5 Easy 120s ease@2 | apple 9 | pear 6/2", LevelRule.FillerTotal },
        { "5 Easy 120s | apple 9 | pear 6/3", LevelRule.FillerCounts },
        { "5 Easy 120s ease@2 | apple 9 | pear 6", LevelRule.FillerCounts },
        { "5 Easy 120s ease@2 | apple 9 | pear 3/6, nut 6/0", LevelRule.EasedNotEasier },
        { "5 Easy 120s ease@2 | apple 9 | pear 6/6", LevelRule.EasedNotEasier },
        { "5 Easy 0s | apple 9 | pear 6", LevelRule.Duration },
        { "5 Easy 120s | - | pear 6", LevelRule.GoalKinds },
        { "5 Easy 120s | apple 3, pear 3, nut 3, duck 3, mug 3 | -", LevelRule.GoalKinds },
        { "5 Easy 120s | apple 9 | apple 6", LevelRule.DuplicateKind },
        { "5 Easy 120s | apple 9 | pear 3, pear 3", LevelRule.DuplicateKind },
        { "5 Easy 120s | apple 9 | unicorn 6", LevelRule.UnknownKind },
        { "5 Easy 120s | apple 99 | pear 90", LevelRule.TotalItems },
        { "5 Easy 120s ease@0 | apple 9 | pear 6/3", LevelRule.TryCount },
        { "7 Easy 120s | apple 9 | pear 6", LevelRule.Numbering },
        { "5 Tricky 120s | apple 9 | pear 6", LevelRule.LevelTag },
        { "5 Easy 120s | apple 9 | pear 300", LevelRule.Syntax },
        { "5 Easy 120s apple 9 pear 6", LevelRule.Syntax },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_level_that_breaks_a_rule_is_refused_naming_the_level_and_the_rule(string line, LevelRule rule)
    {
        var (bytes, errors) = LevelListBuilder.BuildFromSource(LevelFixtures.Source(replaceLevel: 5, replace: line));
        Assert.Null(bytes);
        var error = Assert.Single(errors);
        Assert.Equal((5, rule, 6), (error.Level, error.Rule, error.Line));
        Assert.StartsWith($"level 5 (line 6): {rule}:", error.ToString());
    }

    [Fact]
    public void A_list_shorter_than_the_repetition_start_is_refused()
    {
        var (bytes, errors) = LevelListBuilder.BuildFromSource(LevelFixtures.Source(count: 29));
        Assert.Null(bytes);
        var error = Assert.Single(errors);
        // Replay starts at level 30, which a list of 29 does not have. The fault belongs to the
        // whole list, so it carries level 0.
        Assert.Equal((0, LevelRule.ListLength), (error.Level, error.Rule));
    }

    [Fact]
    public void Every_broken_level_is_reported_not_only_the_first()
    {
        // Multiline lets the caret match at each line start, so "3 Easy" does not also hit levels
        // 13 and 23.
        string source = Regex.Replace(LevelFixtures.Source(), "^3 Easy 120s", "3 Easy 0s", RegexOptions.Multiline);
        source = Regex.Replace(source, "^20 Easy 120s ease@2 \\| apple 9", "20 Easy 120s ease@2 | apple 8", RegexOptions.Multiline);
        var (_, errors) = LevelListBuilder.BuildFromSource(source);
        Assert.Equal([(3, LevelRule.Duration), (20, LevelRule.GoalCount)], errors.Select(e => (e.Level, e.Rule)));
    }
}
