/*
 * Turns the readable sources of remote configuration into the binary files the game loads or
 * downloads. Variants lists which ids exist for each kind, and All makes one builder for each
 * pair. Build sends level lists through BuildLevels, which reads one text file per id, and other
 * kinds through BuildTable, which picks one id's entry from a JSON file shared by the kind and
 * writes it as a FlatBuffer. The finished bytes are then checked with the game's own reader or
 * rules before they are returned. Faulty content surfaces as a ContentException naming the source
 * or output.
 */
namespace Trivo.ContentBuilder;

using System.Globalization;
using System.Text.Json;
using Google.FlatBuffers;
using Trivo.Game.Level.Content;
using Trivo.Game.Monetisation.RemoteConfig;
using RC = global::RemoteConfig;

/// <summary>
/// One configuration file of a cohort from content/remote: id 0 is the shipped default (assets/ under
/// the name the game reads), any other id a variant for the file host (assets/dist/ under its
/// remote path). Each file must keep the rules the game holds a download to.
/// </summary>
public sealed class RemoteConfigBuilder(RemoteConfigName kind, ushort id) : IDataFileBuilder
{
    public const string Folder = "remote";
    public const string DistFolder = "dist";

    /// <summary>The files built, by kind; a source id missing here is an error, not a file left out.</summary>
    public static readonly (RemoteConfigName Kind, ushort[] Ids)[] Variants =
    [
        (RemoteConfigName.Levels, [1]),
        (RemoteConfigName.InterstitialAdsConfig, [0, 1, 2, 7]),
        (RemoteConfigName.RewardedAdsConfig, [0, 1, 7]),
        (RemoteConfigName.EndlessSale, [0, 1]),
        (RemoteConfigName.SkillCategory, [0, 1]),
    ];

    /// <summary>
    /// With the table above this yields 1 + 4 + 3 + 2 + 2 = 12 builders.
    /// </summary>
    public static IEnumerable<RemoteConfigBuilder> All() => Variants.SelectMany(v => v.Ids.Select(id => new RemoteConfigBuilder(v.Kind, id)));

    public RemoteConfigName Kind => kind;
    public ushort Id => id;

    public string OutputFile => id == 0
        ? RemoteConfigFiles.LocalName(kind)
        : Path.Combine(DistFolder, RemoteConfigFiles.RemotePath(kind, id));

    /// <summary>
    /// Levels has no entry because its sources are separate text files. A new kind stored as JSON
    /// needs a line here, its ids in Variants and a case in BuildTable's switch.
    /// </summary>
    private static readonly Dictionary<RemoteConfigName, string> Sources = new()
    {
        [RemoteConfigName.InterstitialAdsConfig] = "interstitial_ads.json",
        [RemoteConfigName.RewardedAdsConfig] = "rewarded_ads.json",
        [RemoteConfigName.EndlessSale] = "endless_sale.json",
        [RemoteConfigName.SkillCategory] = "skill_categories.json",
    };

    public byte[] Build(string contentDirectory)
    {
        byte[] bytes = kind == RemoteConfigName.Levels ? BuildLevels(contentDirectory) : BuildTable(contentDirectory);
        // Levels are read back first, and their size is looked at only if the reader accepts them.
        // Other kinds leave the whole judgement to RemoteConfigRules.
        string? fault = kind == RemoteConfigName.Levels
            ? (LevelListReader.Read(bytes, out string? error) is null ? error : null) ?? SizeFault(bytes)
            : RemoteConfigRules.Check(kind, bytes);
        if (fault != null) throw new ContentException($"{OutputFile}: {fault}");
        return bytes;
    }

    /// <summary>
    /// Null means the file fits; a file of exactly the maximum still passes.
    /// </summary>
    private string? SizeFault(byte[] bytes) =>
        bytes.Length > RemoteConfigFiles.MaxBytes(kind) ? $"{bytes.Length} bytes, more than the {RemoteConfigFiles.MaxBytes(kind)} a download may be" : null;

    /// <summary>
    /// Null bytes signal failure. The errors are then joined into one message, each with the source
    /// in front, so a single run shows them all.
    /// </summary>
    private byte[] BuildLevels(string contentDirectory)
    {
        string source = Path.Combine(Folder, "levels", $"levels.{id}.txt");
        var (bytes, errors) = LevelListBuilder.BuildFromSource(File.ReadAllText(Path.Combine(contentDirectory, source)));
        return bytes ?? throw new ContentException(string.Join("\n", errors.Select(e => $"{source}: {e}")));
    }

    private byte[] BuildTable(string contentDirectory)
    {
        string source = Path.Combine(Folder, Sources[kind]);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentDirectory, source)));
        // All ids in the shared file are checked, not just this builder's own. An entry "3" among
        // the interstitial ads stops even the builder for id 0, so a forgotten line in Variants
        // can't pass unnoticed. NumberStyles.None refuses signs and spaces.
        var declared = Variants.First(v => v.Kind == kind).Ids;
        foreach (var p in doc.RootElement.EnumerateObject())
            if (!ushort.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out ushort n) || !declared.Contains(n))
                throw new ContentException($"{source}: id \"{p.Name}\" is not one the builder makes ({string.Join(", ", declared)})");
        if (!doc.RootElement.TryGetProperty(id.ToString(CultureInfo.InvariantCulture), out var e))
            throw new ContentException($"{source}: no entry for id {id}");
        // 256 is just the starting capacity; the builder grows as needed. FlatBuffers can't nest
        // tables under construction, so strings and inner tables must be written before the table
        // that refers to them.
        var b = new FlatBufferBuilder(256);
        try
        {
            switch (kind)
            {
                case RemoteConfigName.InterstitialAdsConfig:
                    b.Finish(RC.InterstitialAdsConfig.CreateInterstitialAdsConfig(b, Bool(e, "IsLevelCompleteAdEnabled"), Bool(e, "IsLevelFailedAdEnabled"),
                        (ushort)Num(e, "CooldownTimeOnLevelComplete", ushort.MaxValue), (ushort)Num(e, "CooldownTimeOnLevelFailed", ushort.MaxValue),
                        (byte)Num(e, "LevelUnlockNumber", 255), (byte)Num(e, "SessionUnlockNumber", 255),
                        (byte)Num(e, "AdIntervalLevelComplete", 255), (byte)Num(e, "AdIntervalLevelFailed", 255)).Value);
                    break;
                case RemoteConfigName.RewardedAdsConfig:
                    b.Finish(RC.RewardedAdsConfig.CreateRewardedAdsConfig(b, Bool(e, "IsResumeAdEnabled"), Bool(e, "IsStoreAdEnabled"),
                        (byte)Num(e, "ResumeRewardedAdStartLvl", 255), (byte)Num(e, "ResumeRewardedAdLimit", 255),
                        (byte)Num(e, "StoreRewardedAdStartLvl", 255), (byte)Num(e, "StoreRewardedAdLimit", 255)).Value);
                    break;
                case RemoteConfigName.EndlessSale:
                    // ToArray runs the lazy Select here, so each theme and its string are in the
                    // buffer before the vector of their offsets is begun.
                    var themes = e.EnumerateArray().Select(t => RC.EndlessSaleThemeParams.CreateEndlessSaleThemeParams(b,
                        b.CreateString(Text(t, "ThemeId")), Bool(t, "IsEnabled"))).ToArray();
                    b.Finish(RC.EndlessSaleParams.CreateEndlessSaleParams(b, RC.EndlessSaleParams.CreateThemesVector(b, themes)).Value);
                    break;
                case RemoteConfigName.SkillCategory:
                    var entries = e.GetProperty("SkillParameters").EnumerateArray().Select(s =>
                    {
                        string name = Text(s, "Category");
                        // Enum.TryParse also accepts digits, even for a value no member has, so
                        // IsDefined is needed to turn those away.
                        if (!Enum.TryParse<SkillCategory>(name, out var category) || !Enum.IsDefined(category))
                            throw new ContentException($"{source}: \"{name}\" is not a skill category");
                        return RC.SkillCategoryParameters.CreateSkillCategoryParameters(b, (ushort)category, b.CreateString(name),
                            (uint)Num(s, "LowerBound", uint.MaxValue), s.GetProperty("ObstacleMultiplier").GetSingle());
                    }).ToArray();
                    b.Finish(RC.SkillCategoryConfig.CreateSkillCategoryConfig(b, (ushort)Num(e, "LevelsToMonitorForSkillAssignment", ushort.MaxValue),
                        RC.SkillCategoryConfig.CreateSkillParametersVector(b, entries)).Value);
                    break;
            }
        }
        catch (Exception x) when (x is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Covers a missing field, a value of the wrong JSON type and a number that isn't a
            // 64-bit integer. A ContentException thrown inside the switch isn't caught and keeps
            // its own message.
            throw new ContentException($"{source}, id {id}: {x.Message}");
        }
        // Returns just the used part of the buffer, and is valid only after Finish, which each
        // case calls.
        return b.SizedByteArray();

        bool Bool(JsonElement o, string field) => o.GetProperty(field).GetBoolean();
        // A JSON null becomes an empty string, while a missing field still throws.
        string Text(JsonElement o, string field) => o.GetProperty(field).GetString() ?? "";
        // The maximum must match the type the caller casts to. Without this check a cast would
        // wrap silently: 300 in a byte field would be stored as 44.
        long Num(JsonElement o, string field, long max)
        {
            long v = o.GetProperty(field).GetInt64();
            return v >= 0 && v <= max ? v : throw new ContentException($"{source}, id {id}: {field} is {v}, outside 0 to {max}");
        }
    }
}
