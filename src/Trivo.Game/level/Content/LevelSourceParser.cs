/*
 * Turns source text into a LevelList, collecting faults with their line numbers instead of
 * stopping at the first. Parse cuts the text into lines and reads each as blank, a version or the
 * next level, which ParseLevel builds from its three parts. ParseKinds yields the name and counts
 * of each entry, and Kind looks the name up. Only what can't be read or looked up is refused here,
 * along with wrong numbering; limits such as the multiple of 3 are left to LevelListRules, which
 * LevelListBuilder runs on the result.
 */
namespace Trivo.Game.Level.Content;

using System.Globalization;

/// <summary>
/// Reads the level source: one level a line,
/// <c>12 Easy 200s ease@3 | apple 9, donut 6 | duck 9/6, dice 6/3</c>:
/// number, tag, time limit, optionally the try count that switches to the eased variant, then the
/// goals (kind and count) and the fillers (kind and count, or normal/eased counts on eased levels;
/// "-" for none). "#" starts a comment; "version N" sets the list's version code.
/// </summary>
public static class LevelSourceParser
{
    /// <summary>
    /// LineOfLevel maps a level's place in the list, counted from 1, to its source line, so that
    /// faults found later by the rules can name that line.
    /// </summary>
    public sealed record Result(LevelList List, List<LevelRuleError> Errors, Dictionary<int, int> LineOfLevel);

    public static Result Parse(string sourceText)
    {
        var errors = new List<LevelRuleError>();
        var levels = new List<LevelDescriptor?>();
        var lineOfLevel = new Dictionary<int, int>();
        int versionCode = 1;
        string[] lines = sourceText.Split('\n');
        for (int ln = 1; ln <= lines.Length; ln++)
        {
            // Trim also drops the '\r' that splitting on '\n' leaves behind in text with Windows
            // line endings.
            string line = StripComment(lines[ln - 1]).Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith("version", StringComparison.Ordinal))
            {
                string value = line["version".Length..].Trim();
                // NumberStyles.None takes digits only, so "-1" and "+1" fail to parse, and 0 fails
                // the second test. When several version lines are given, the last one sets the
                // code.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out versionCode) || versionCode < 1)
                    errors.Add(new(0, LevelRule.Syntax, $"version \"{value}\" is not a positive number", ln));
                continue;
            }
            // The place in the list decides the number, not the number written. An unreadable
            // third level is still added, as null, so the next line is expected to be 4 and one
            // bad line does not shift the rest.
            int expected = levels.Count + 1;
            lineOfLevel[expected] = ln;
            levels.Add(ParseLevel(line, expected, ln, errors));
        }
        var list = new LevelList { VersionCode = versionCode, List = levels.ToArray() };
        return new Result(list, errors, lineOfLevel);
    }

    private static LevelDescriptor? ParseLevel(string line, int expected, int ln, List<LevelRuleError> errors)
    {
        int errorsBefore = errors.Count;
        void Fail(LevelRule rule, string message) => errors.Add(new(expected, rule, message, ln));

        string[] parts = line.Split('|');
        // Both bars are needed even without fillers, as in "1 Easy 60s | apple 3 | -".
        if (parts.Length != 3)
        {
            Fail(LevelRule.Syntax, "a level line has three parts: head | goals | fillers");
            return null;
        }
        string[] head = parts[0].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var d = new LevelDescriptor();
        if (head.Length < 3 || head.Length > 4)
        {
            Fail(LevelRule.Syntax, "the head is: number tag seconds [ease@tries]");
            return null;
        }
        // From here on a fault does not end the reading, so one run can report several faults of
        // the same line.
        if (!int.TryParse(head[0], NumberStyles.None, CultureInfo.InvariantCulture, out int number))
            Fail(LevelRule.Syntax, $"level number \"{head[0]}\" is not a number");
        else if (number != expected)
            Fail(LevelRule.Numbering, $"numbered {number}; levels are numbered in order, so this one is {expected}");

        // The name is looked up first because Enum.Parse would also accept a number as text. The
        // match is case-sensitive.
        if (Array.IndexOf(Enum.GetNames<LevelTag>(), head[1]) < 0)
            Fail(LevelRule.LevelTag, $"\"{head[1]}\" is not a tag ({string.Join(", ", Enum.GetNames<LevelTag>())})");
        else
            d.LevelTag = Enum.Parse<LevelTag>(head[1]);

        // The "s" is optional: "200s" and "200" both give 200. A sign is let through, so "-5s"
        // parses as -5 and is then reported by the Duration rule.
        string seconds = head[2].EndsWith('s') ? head[2][..^1] : head[2];
        if (!int.TryParse(seconds, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out d.Duration))
            Fail(LevelRule.Syntax, $"time limit \"{head[2]}\" is not a number of seconds");

        if (head.Length == 4)
        {
            const string ease = "ease@";
            // Parsing as a byte sets the upper limit: "ease@256" fails here, while "ease@0" is
            // read and then refused by the TryCount rule.
            if (!head[3].StartsWith(ease, StringComparison.Ordinal)
                || !byte.TryParse(head[3][ease.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out d.TryCount))
                Fail(LevelRule.Syntax, $"\"{head[3]}\" is not ease@tries (tries 0 to 255)");
            d.HasEasing = true;
        }

        var goals = new List<ItemCount>();
        // ParseKinds runs lazily, so its faults are added during this loop, in time for the count
        // comparison at the end of the method.
        foreach (var (name, counts) in ParseKinds(parts[1], "goal", Fail))
        {
            if (counts.Length != 1) { Fail(LevelRule.Syntax, $"goal {name} takes one count"); continue; }
            if (Kind(name, "goal", Fail) is { } mesh) goals.Add(new ItemCount { meshDescriptor = mesh, Count = counts[0] });
        }
        d.Objectives = goals.ToArray();

        var fillers = new List<VariableItemCount>();
        foreach (var (name, counts) in ParseKinds(parts[2], "filler", Fail))
        {
            // The range is tested while the counts are still ints, since an unchecked cast to byte
            // would turn 256 into 0. Whether one or two counts are right is left to the
            // FillerCounts rule.
            if (Array.Exists(counts, c => c < 0 || c > byte.MaxValue))
            {
                Fail(LevelRule.Syntax, $"filler {name} counts go from 0 to {byte.MaxValue}");
                continue;
            }
            if (Kind(name, "filler", Fail) is { } mesh)
                fillers.Add(new VariableItemCount { MeshDescriptor = mesh, Count = Array.ConvertAll(counts, c => (byte)c) });
        }
        d.Obstacles = fillers.ToArray();
        // A level whose line has faults is left out, so that the rule checks do not report on half of it.
        return errors.Count == errorsBefore ? d : null;
    }

    private static IEnumerable<(string Name, int[] Counts)> ParseKinds(string part, string role, Action<LevelRule, string> fail)
    {
        string text = part.Trim();
        // For goals an empty part is no fault here; the GoalKinds rule reports the 0 kinds.
        if (text.Length == 0 || text == "-") yield break;
        foreach (string entry in text.Split(','))
        {
            // "duck 9/6" gives the tokens "duck" and "9/6", and from them the counts 9 and 6.
            // Spaces around the slash make extra tokens and are refused, as is the empty entry
            // after a trailing comma.
            string[] tokens = entry.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length != 2)
            {
                fail(LevelRule.Syntax, $"{role} \"{entry.Trim()}\" is not: kind count");
                continue;
            }
            string[] countTexts = tokens[1].Split('/');
            var counts = new int[countTexts.Length];
            bool ok = true;
            // One unreadable count, such as the empty text after the slash in "9/", spoils the
            // whole entry.
            for (int i = 0; i < counts.Length; i++)
                ok &= int.TryParse(countTexts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out counts[i]);
            if (!ok)
            {
                fail(LevelRule.Syntax, $"{role} {tokens[0]} count \"{tokens[1]}\" is not a number");
                continue;
            }
            yield return (tokens[0], counts);
        }
    }

    private static MeshDescriptor? Kind(string name, string role, Action<LevelRule, string> fail)
    {
        if (LevelKindNames.TryGetMeshId(name, out int id)) return LevelKindNames.Descriptor(id);
        fail(LevelRule.UnknownKind, $"{role} \"{name}\" is not an item kind");
        return null;
    }

    private static string StripComment(string line)
    {
        // The first "#" ends the line wherever it stands; a line that is only a comment becomes
        // empty and Parse skips it.
        int hash = line.IndexOf('#');
        return hash >= 0 ? line[..hash] : line;
    }
}
