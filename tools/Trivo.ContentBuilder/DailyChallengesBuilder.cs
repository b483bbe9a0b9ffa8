/*
 * Turns a line-based list of challenges and milestones into a FlatBuffer in three stages: parse,
 * check the whole, serialise. A milestone line belongs to the nearest challenge line above it, so
 * the order of the source carries meaning. Build takes numbered lines from WeeklySource.Lines,
 * reads fields through Day and Reward, and collects the rows in a local list, so nothing carries
 * over between builds. Rules about the list as a whole, such as day coverage, can only run once
 * the last line is read, and no byte is written before they pass.
 */
namespace Trivo.ContentBuilder;

using System.Globalization;
using Google.FlatBuffers;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Profile;

/// <summary>"DailyChallenges.bin" from content/daily/challenges.txt: challenges with their milestone ladders.</summary>
public sealed class DailyChallengesBuilder : IDataFileBuilder
{
    public const string Source = "daily/challenges.txt";
    public const int MaxRewards = 4;

    public string OutputFile => "DailyChallenges.bin";

    /// <summary>
    /// Start and End are inclusive days from 0 to 6. Milestones starts empty and is filled by the
    /// milestone lines that follow, so a challenge is complete only after parsing ends.
    /// </summary>
    private sealed record Challenge(byte Type, byte Start, byte End, bool Repeat, string Item, List<(byte Goal, uint[] Rewards)> Milestones);

    /// <summary>
    /// Reward names match without regard to case. A name absent from this table is refused by
    /// Reward, even if RewardItem has a member for it.
    /// </summary>
    private static readonly Dictionary<string, RewardItem> Rewards = new(StringComparer.OrdinalIgnoreCase)
    {
        ["coins"] = RewardItem.Coins, ["magicwand"] = RewardItem.MagicWand, ["hourglass"] = RewardItem.HourGlass,
        ["searchlight"] = RewardItem.Searchlight, ["undo"] = RewardItem.Undo, ["blowdryer"] = RewardItem.Blowdryer,
        ["timefreezer"] = RewardItem.TimeFreezer, ["infinitelife"] = RewardItem.InfiniteLife,
        ["infinitewand"] = RewardItem.InfiniteWand, ["infinitehour"] = RewardItem.InfiniteHour,
    };

    public byte[] Build(string contentDirectory)
    {
        var challenges = new List<Challenge>();
        foreach (var (line, raw) in WeeklySource.Lines(contentDirectory, Source, '\n'))
        {
            // The lines come already free of line breaks, so splitting on a newline yields a
            // single field and the join gives back the whole trimmed line.
            string text = string.Join(' ', raw);
            int space = text.IndexOf(' ');
            string head = space < 0 ? text : text[..space];
            // The first space ends the keyword and the rest splits on bars: "milestone 10 | coins
            // 50" gives the head "milestone" and the fields "10" and "coins 50". A bare keyword
            // gives one empty field, which the field counts below refuse.
            var fields = (space < 0 ? "" : text[(space + 1)..]).Split('|').Select(f => f.Trim()).ToArray();
            if (head == "challenge")
            {
                if (fields.Length != 5) throw new ContentException($"{Source}:{line}: expected \"challenge type | first day | last day | repeat | item kind\"");
                byte type = fields[0] switch
                {
                    "coin" => 0,
                    "booster" => 1,
                    _ => throw new ContentException($"{Source}:{line}: type is coin or booster"),
                };
                byte start = Day(fields[1], line), end = Day(fields[2], line);
                // A span cannot wrap round the end of the week: 5 to 1 is refused, while 5 to 5 is
                // a valid single day.
                if (end < start) throw new ContentException($"{Source}:{line}: the last day comes before the first");
                if (fields[3] is not ("repeat" or "once")) throw new ContentException($"{Source}:{line}: repeat or once");
                // An unknown kind comes back as null and fails the same pattern as a kind of
                // another category. The lookup only validates; the text from the source is what
                // gets stored.
                if (ItemKinds.FromPath("items/" + fields[4]) is not { Category: ItemCategory.Special })
                    throw new ContentException($"{Source}:{line}: \"{fields[4]}\" is not a special item kind");
                challenges.Add(new Challenge(type, start, end, fields[3] == "repeat", fields[4], new()));
            }
            else if (head == "milestone")
            {
                // Without this check the append to the last challenge below would index into an
                // empty list.
                if (challenges.Count == 0) throw new ContentException($"{Source}:{line}: a milestone before any challenge");
                if (fields.Length != 2) throw new ContentException($"{Source}:{line}: expected \"milestone goal | rewards\"");
                if (!byte.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out byte goal) || goal == 0)
                    throw new ContentException($"{Source}:{line}: the goal is 1 to 255 items");
                // A trailing comma or an empty list leaves an empty entry, which Reward rejects as
                // unknown.
                var rewards = fields[1].Split(',').Select(r => Reward(r.Trim(), line)).ToArray();
                if (rewards.Length is 0 or > MaxRewards) throw new ContentException($"{Source}:{line}: 1 to {MaxRewards} rewards");
                challenges[^1].Milestones.Add((goal, rewards));
            }
            else throw new ContentException($"{Source}:{line}: a line is a challenge or a milestone");
        }
        // Overlapping spans pass and only gaps fail: spans 0 to 2 and 4 to 6 stop at day 3.
        for (int day = 0; day < 7; day++)
            if (!challenges.Any(c => c.Start <= day && day <= c.End)) throw new ContentException($"{Source}: no challenge covers day {day}");
        foreach (var c in challenges)
        {
            if (c.Milestones.Count == 0) throw new ContentException($"{Source}: the challenge from day {c.Start} has no milestones");
            // The coin challenge's info reads the milestone at the current index, which only a repeating ladder always has.
            if (c.Type == 0 && !c.Repeat) throw new ContentException($"{Source}: a coin challenge repeats its last milestone");
            // The low byte of a packed reward is its type, so the mask drops the amount before the
            // comparison with coins.
            if (c.Type == 0 && c.Milestones.Any(m => m.Rewards.Length != 1 || (m.Rewards[0] & 0xFF) != (uint)RewardItem.Coins))
                throw new ContentException($"{Source}: a coin challenge's milestones pay coins only");
        }

        var fbb = new FlatBufferBuilder(1024);
        var offsets = challenges.Select(c =>
        {
            // FlatBuffers cannot nest objects under construction, so children come first: a
            // rewards vector, its milestone, then the vector of milestones. ToArray forces the
            // lazy Select to finish before that vector is opened.
            var milestones = c.Milestones.Select(m => GameData.DailyChallengeMilestone.CreateDailyChallengeMilestone(fbb, m.Goal,
                GameData.DailyChallengeMilestone.CreateRewardsVector(fbb, m.Rewards))).ToArray();
            var ms = GameData.DailyChallenge.CreateMilestonesVector(fbb, milestones);
            var item = fbb.CreateString(c.Item);
            return GameData.DailyChallenge.CreateDailyChallenge(fbb, c.Type, c.Start, c.End, c.Repeat, item, ms);
        }).ToArray();
        var vector = GameData.DailyChallenges.CreateChallengesVector(fbb, offsets);
        fbb.Finish(GameData.DailyChallenges.CreateDailyChallenges(fbb, vector).Value);
        return fbb.SizedByteArray();
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so a sign or an inner space fails along with values
    /// above 6.
    /// </summary>
    private static byte Day(string text, int line) =>
        byte.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var d) && d <= 6 ? d : throw new ContentException($"{Source}:{line}: a day is 0 to 6");

    private static uint Reward(string text, int line)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || !Rewards.TryGetValue(parts[0], out var item)) throw new ContentException($"{Source}:{line}: unknown reward \"{text}\"");
        ushort amount = WeeklySource.Number(parts[1], Source, line, min: 1);
        // Packs the amount into the upper 16 bits and the type into the low byte, leaving bits 8
        // to 15 zero. An amount of 50 gives 0x00320000 with the type added; the coin check in
        // Build relies on this layout.
        return ((uint)amount << 16) | (byte)item;
    }
}
