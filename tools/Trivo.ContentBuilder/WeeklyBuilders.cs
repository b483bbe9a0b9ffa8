/*
 * Builds the weekly event data: one file of progression milestones, and one file per theme number,
 * each from a shared themes list. Both builders pull numbered, split lines from WeeklySource,
 * validate them fully, and only then fill a FlatBuffer. WeeklySource holds the parsing rules they
 * have in common, and the daily challenges builder uses it as well. Its helpers take the source
 * name and line so that their errors point to the faulty place.
 */
namespace Trivo.ContentBuilder;

using System.Globalization;
using Google.FlatBuffers;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Profile;

/// <summary>"WeeklyProgression.bin" from content/weekly/progression.txt: one milestone a line.</summary>
public sealed class WeeklyProgressionBuilder : IDataFileBuilder
{
    public const string Source = "weekly/progression.txt";

    public string OutputFile => "WeeklyProgression.bin";

    /// <summary>Rewards a milestone may pay, by the name used in the source.</summary>
    private static readonly Dictionary<string, RewardItem> Rewards = new(StringComparer.OrdinalIgnoreCase)
    {
        ["coins"] = RewardItem.Coins, ["magicwand"] = RewardItem.MagicWand, ["hourglass"] = RewardItem.HourGlass,
        ["searchlight"] = RewardItem.Searchlight, ["undo"] = RewardItem.Undo, ["blowdryer"] = RewardItem.Blowdryer,
        ["timefreezer"] = RewardItem.TimeFreezer, ["onelife"] = RewardItem.OneLife, ["infinitelife"] = RewardItem.InfiniteLife,
        ["infinitewand"] = RewardItem.InfiniteWand, ["infinitehour"] = RewardItem.InfiniteHour, ["collectable"] = RewardItem.Collectable,
    };

    public byte[] Build(string contentDirectory)
    {
        var rows = new List<(ushort Count, RewardItem Type, ushort Amount)>();
        // An int, so the sum of ushort counts can pass 65535 and be noticed instead of wrapping.
        // Counts of 40000 and 30000 reach 70000 and fail on the second line.
        int total = 0;
        foreach (var (line, fields) in WeeklySource.Lines(contentDirectory, Source, ' '))
        {
            if (fields.Length != 3) throw new ContentException($"{Source}:{line}: expected \"count reward amount\"");
            ushort count = WeeklySource.Number(fields[0], Source, line, min: 1);
            if (!Rewards.TryGetValue(fields[1], out var type)) throw new ContentException($"{Source}:{line}: unknown reward \"{fields[1]}\"");
            ushort amount = WeeklySource.Number(fields[2], Source, line, min: 1);
            total += count;
            if (total > ushort.MaxValue) throw new ContentException($"{Source}:{line}: the milestones add up past {ushort.MaxValue}");
            rows.Add((count, type, amount));
        }
        if (rows.Count == 0) throw new ContentException($"{Source}: no milestones");

        var fbb = new FlatBufferBuilder(512);
        // Each row keeps its own count and not the running total: counts of 10 and 20 are stored
        // as 10 and 20, while the total of 30 serves only the limit check.
        var rewards = rows.Select(r => GameData.Reward.CreateReward(fbb, r.Count, (byte)r.Type, r.Amount)).ToArray();
        var vector = GameData.WeeklyProgression.CreateProgressionVector(fbb, rewards);
        fbb.Finish(GameData.WeeklyProgression.CreateWeeklyProgression(fbb, vector).Value);
        return fbb.SizedByteArray();
    }
}

/// <summary>One weekly theme bundle, "weekly/bundle_weekly_event_N.bin", from its line of content/weekly/themes.txt.</summary>
public sealed class WeeklyThemeBuilder(int number) : IDataFileBuilder
{
    public const string Source = "weekly/themes.txt";
    /// <summary>
    /// ContentBuild creates one builder per number. A number added here needs a row in the source,
    /// or its builder fails as missing; a row with a number not listed here is refused.
    /// </summary>
    public static readonly int[] Numbers = [1, 2, 3, 4, 8];

    public string OutputFile => $"weekly/bundle_weekly_event_{number}.bin";

    public byte[] Build(string contentDirectory)
    {
        string[]? row = null;
        int rowLine = 0;
        var kinds = new HashSet<string>();
        // Each builder reads the whole list, and the field count, number and kind checks run on
        // every row before other themes are skipped. A fault of that sort in one row therefore
        // stops all the theme builders.
        foreach (var (line, fields) in WeeklySource.Lines(contentDirectory, Source, '|'))
        {
            // The fields are number, item kind, name and four colours. Empty fields still count,
            // so a blank one does not shift the others.
            if (fields.Length != 7) throw new ContentException($"{Source}:{line}: expected 7 fields separated by |");
            if (!int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || !Numbers.Contains(n))
                throw new ContentException($"{Source}:{line}: theme number must be one of {string.Join(", ", Numbers)}");
            if (!kinds.Add(fields[1])) throw new ContentException($"{Source}:{line}: kind \"{fields[1]}\" is used by two themes");
            if (n != number) continue;
            if (row != null) throw new ContentException($"{Source}:{line}: theme {n} given twice");
            row = fields;
            rowLine = line;
        }
        // Reached when every row was well formed but none carried this builder's number.
        if (row == null) throw new ContentException($"{Source}: theme {number} is missing");
        var kind = ItemKinds.FromPath("items/" + row[1]);
        // The kind must be special and also outside the matchable set; an unknown name gives null
        // and fails first.
        if (kind == null || kind.Category != ItemCategory.Special || ItemKinds.Matchable.Contains(kind))
            throw new ContentException($"{Source}:{rowLine}: \"{row[1]}\" is not a collectable item kind");
        // Checked only for this builder's own row. Length counts UTF-16 units after trimming, so
        // 20 passes and 21 fails.
        if (row[2].Length is 0 or > 20) throw new ContentException($"{Source}:{rowLine}: the name must be 1 to 20 characters");

        var fbb = new FlatBufferBuilder(256);
        var name = fbb.CreateString(row[2]);
        // Stored without the "items/" prefix that was added for the lookup.
        var kindName = fbb.CreateString(row[1]);
        fbb.Finish(GameData.WeeklyTheme.CreateWeeklyTheme(fbb, number, name, kindName,
            WeeklySource.Colour(row[3], Source, rowLine), WeeklySource.Colour(row[4], Source, rowLine),
            WeeklySource.Colour(row[5], Source, rowLine), WeeklySource.Colour(row[6], Source, rowLine)).Value);
        return fbb.SizedByteArray();
    }
}

internal static class WeeklySource
{
    /// <summary>The non-blank, non-comment lines of a source with their line numbers, split and trimmed.</summary>
    public static IEnumerable<(int Line, string[] Fields)> Lines(string contentDirectory, string source, char separator)
    {
        int n = 0;
        // As an iterator this opens the file only when the caller starts to enumerate, so a
        // missing file surfaces in the caller's loop.
        foreach (var raw in File.ReadAllLines(Path.Combine(contentDirectory, source)))
        {
            n++;
            string line = raw.Trim();
            // A "#" marks a comment only at the start of a line, which leaves colours such as
            // #FF8800 later in a row intact. It also means that text after a value is never
            // dropped as a comment.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // A space stands for any run of whitespace and yields no empty fields. Other
            // separators keep empty fields: "a||b" split on the bar gives three.
            var fields = separator == ' '
                ? line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)
                : line.Split(separator).Select(f => f.Trim()).ToArray();
            yield return (n, fields);
        }
    }

    /// <summary>
    /// Accepts digits only, from min up to 65535; a larger value fails to parse and gets the same
    /// message as one that is too small.
    /// </summary>
    public static ushort Number(string text, string source, int line, int min)
    {
        if (!ushort.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new ContentException($"{source}:{line}: \"{text}\" is not a whole number of at least {min}");
        return v;
    }

    /// <summary>"#RRGGBB" as 0xRRGGBBFF.</summary>
    public static uint Colour(string text, string source, int line)
    {
        // The length test refuses short forms such as "#fff" before the hex parse.
        if (text.Length != 7 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            throw new ContentException($"{source}:{line}: \"{text}\" is not a colour #RRGGBB");
        // Shifts the colour up one byte and fills the low byte with FF: #FF8800 becomes
        // 0xFF8800FF.
        return (rgb << 8) | 0xFF;
    }
}
