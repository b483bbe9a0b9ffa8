/*
 * Walks the list once and gathers its faults as LevelRuleError entries instead of throwing, so an
 * empty result is what marks a list as acceptable. Check tests the length of the list, then passes
 * each entry with its number, counted from 1, to CheckLevel. CheckLevel appends to the same error
 * list and borrows one set of MeshIds, which it clears for each level it examines. KindName and
 * Describe only word the messages.
 */
namespace Trivo.Game.Level.Content;
/// <summary>
/// Checks a level list against the rules that keep every level playable and winnable. The builder
/// runs it before writing a list, and the reader before the game accepts one.
/// </summary>
public static class LevelListRules
{
    public const int MaxGoalKinds = 4;
    /// <summary>Most items one level may place (goals and normal fillers); the box holds about this many.</summary>
    public const int MaxTotalItems = 180;
    /// <summary>Players past the end repeat from this level on, so a list needs at least this many.</summary>
    public const int MinLevels = 30;

    public static List<LevelRuleError> Check(LevelList list)
    {
        var errors = new List<LevelRuleError>();
        // With exactly 30 levels, LevelManager.GetListIndex repeats over a span of 30 - 30 + 1 =
        // 1, so later players stay on level 30; with 29 the span would be 0.
        if (list.List.Length < MinLevels)
            errors.Add(new(0, LevelRule.ListLength, $"{list.List.Length} levels; at least {MinLevels} are needed for the repetition of later levels"));
        if (list.List.Length > ushort.MaxValue)
            errors.Add(new(0, LevelRule.ListLength, $"{list.List.Length} levels; at most {ushort.MaxValue} fit the level counter"));
        var seen = new HashSet<int>();
        for (int i = 0; i < list.List.Length; i++) CheckLevel(i + 1, list.List[i], errors, seen);
        return errors;
    }

    private static void CheckLevel(int level, LevelDescriptor? d, List<LevelRuleError> errors, HashSet<int> seen)
    {
        // Line stays 0 here; LevelListBuilder.ParseAndCheck adds the source line by looking up the
        // level number.
        void Fail(LevelRule rule, string message) => errors.Add(new(level, rule, message));

        if (d is null)
        {
            Fail(LevelRule.MissingLevel, "the level is empty");
            return;
        }
        if (d.Duration <= 0) Fail(LevelRule.Duration, $"time limit {d.Duration} s is not positive");
        if (!Enum.IsDefined(d.LevelTag)) Fail(LevelRule.LevelTag, $"tag value {(byte)d.LevelTag} is not a difficulty");
        if (d.HasEasing && d.TryCount < 1) Fail(LevelRule.TryCount, "an eased level needs a try count of at least 1");

        var objectives = d.Objectives ?? [];
        var obstacles = d.Obstacles ?? [];
        if (objectives.Length < 1 || objectives.Length > MaxGoalKinds)
            Fail(LevelRule.GoalKinds, $"{objectives.Length} goal kinds; a level has 1 to {MaxGoalKinds}");

        // Goals and fillers of one level share the set, which is how a kind used as both is found;
        // clearing it lets other levels use the same kind.
        seen.Clear();
        // A long, because two goals of 2147483646 each pass the multiple-of-3 test and their sum
        // would wrap to -4 in an int, slipping under the limit.
        long total = 0;
        foreach (var goal in objectives)
        {
            if (goal?.meshDescriptor is not { } mesh || !LevelKindNames.Matches(mesh))
            {
                Fail(LevelRule.UnknownKind, $"goal {Describe(goal?.meshDescriptor)} is not an item kind");
                continue;
            }
            string name = KindName(mesh);
            if (!seen.Add(mesh.MeshId)) Fail(LevelRule.DuplicateKind, $"{name} is a goal twice");
            // Zero and -3 also leave remainder 0, so the sign is tested as well.
            if (goal.Count <= 0 || goal.Count % 3 != 0)
                Fail(LevelRule.GoalCount, $"goal {name} {goal.Count} is not a positive multiple of 3");
            else
                total += goal.Count;
        }

        int expectedCounts = d.HasEasing ? 2 : 1;
        // A skipped filler makes the sums incomplete, so the sum rules below are then left out
        // rather than reporting a fault that only follows from the first one.
        bool countsUsable = true;
        long normal = 0, eased = 0;
        foreach (var filler in obstacles)
        {
            if (filler?.MeshDescriptor is not { } mesh || !LevelKindNames.Matches(mesh))
            {
                Fail(LevelRule.UnknownKind, $"filler {Describe(filler?.MeshDescriptor)} is not an item kind");
                countsUsable = false;
                continue;
            }
            string name = KindName(mesh);
            if (!seen.Add(mesh.MeshId))
                Fail(LevelRule.DuplicateKind, objectives.Any(g => g?.meshDescriptor?.MeshId == mesh.MeshId)
                    ? $"{name} is both a goal and a filler"
                    : $"{name} is a filler twice");
            int length = filler.Count?.Length ?? 0;
            if (length != expectedCounts)
            {
                Fail(LevelRule.FillerCounts, d.HasEasing
                    ? $"filler {name} has {length} counts; an eased level gives normal/eased"
                    : $"filler {name} has {length} counts; a level without easing gives one");
                countsUsable = false;
                continue;
            }
            normal += filler.Count![0];
            if (d.HasEasing)
            {
                eased += filler.Count[1];
                // Equal counts are allowed for a single filler but not for the sums: 9/6 and 3/3
                // give 12 and 9 and pass, while 3/3 alone fails below.
                if (filler.Count[1] > filler.Count[0])
                    Fail(LevelRule.EasedNotEasier, $"filler {name} has more items eased ({filler.Count[1]}) than normal ({filler.Count[0]})");
            }
        }

        if (countsUsable)
        {
            if (normal % 3 != 0) Fail(LevelRule.FillerTotal, $"the fillers add up to {normal}, not a multiple of 3");
            if (d.HasEasing)
            {
                if (eased % 3 != 0) Fail(LevelRule.FillerTotal, $"the eased fillers add up to {eased}, not a multiple of 3");
                if (eased >= normal) Fail(LevelRule.EasedNotEasier, $"the eased variant has {eased} fillers, not fewer than the normal {normal}");
            }
        }
        // Only the normal sum counts, as the eased one has to be smaller. Exactly 180 items still
        // pass.
        total += normal;
        if (total > MaxTotalItems) Fail(LevelRule.TotalItems, $"{total} items; the box holds at most {MaxTotalItems}");
    }

    private static string KindName(MeshDescriptor mesh) => LevelKindNames.GetName(mesh.MeshId) ?? mesh.MeshId.ToString();

    private static string Describe(MeshDescriptor? mesh) =>
        mesh is null ? "(none)" : $"MeshId {mesh.MeshId} \"{mesh.PrefabPath}\"";
}
