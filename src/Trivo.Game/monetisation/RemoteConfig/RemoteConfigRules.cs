namespace Trivo.Game.Monetisation.RemoteConfig;

using Google.FlatBuffers;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Engine.Core;
using Trivo.Protocol;
using RC = global::RemoteConfig;

/// <summary>
/// What makes a configuration file usable, for the files the game ships and for those it downloads
/// alike: within the kind's size limit, every table and vector inside the bytes, and the content
/// rules the readers rely on. The content builder refuses a source that breaks them.
/// </summary>
public static class RemoteConfigRules
{
    private static readonly TableShape InterstitialAds = DataShapes.InterstitialAdsConfig;
    private static readonly TableShape RewardedAds = DataShapes.RewardedAdsConfig;
    private static readonly TableShape EndlessSale = DataShapes.EndlessSaleParams;
    private static readonly TableShape SkillConfig = DataShapes.SkillCategoryConfig;

    /// <summary>The skill table holds one entry per category, NOVICE to NO_CATEGORY, at the index of its value.</summary>
    public const int SkillEntries = (int)SkillCategory.NO_CATEGORY + 1;

    /// <summary>The obstacle multiplier stays within this range: more would overfill the box, zero would empty it.</summary>
    public const float MinObstacleMultiplier = 0.25f, MaxObstacleMultiplier = 2f;

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public Func<byte[], string?>? LevelListCheck;
    }

    /// <summary>
    /// The level list's own reader, which verifies the buffer and the level rules: null for a sound
    /// list, else why not. The level code owns those rules; the composition hands them over here.
    /// </summary>
    public static Func<byte[], string?>? LevelListCheck { get => App.State<PerEngine>().LevelListCheck; set => App.State<PerEngine>().LevelListCheck = value; }

    /// <summary>Null when the bytes are a usable file of the kind, else why not.</summary>
    public static string? Check(RemoteConfigName name, byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return "empty";
        if (bytes.Length > RemoteConfigFiles.MaxBytes(name)) return $"{bytes.Length} bytes, more than the {RemoteConfigFiles.MaxBytes(name)} allowed";
        try
        {
            return name switch
            {
                RemoteConfigName.Levels => LevelListCheck is { } levels ? levels(bytes) : "no level list reader",
                RemoteConfigName.InterstitialAdsConfig => Sound(bytes, InterstitialAds) ? null : "truncated or corrupt",
                RemoteConfigName.RewardedAdsConfig => Sound(bytes, RewardedAds) ? null : "truncated or corrupt",
                RemoteConfigName.EndlessSale => CheckEndlessSale(bytes),
                RemoteConfigName.SkillCategory => CheckSkill(bytes),
                _ => "not a configuration kind",
            };
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException or OverflowException)
        {
            return "unreadable: " + e.Message;
        }
    }

    private static bool Sound(byte[] bytes, TableShape shape) => BufferCheck.IsSound(bytes, shape);

    private static string? CheckEndlessSale(byte[] bytes)
    {
        if (!Sound(bytes, EndlessSale)) return "truncated or corrupt";
        var table = RC.EndlessSaleParams.GetRootAsEndlessSaleParams(new ByteBuffer(bytes));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < table.ThemesLength; i++)
        {
            string id = table.Themes(i)?.ThemeId ?? "";
            if (id.Length == 0) return $"theme {i} has no id";
            if (!seen.Add(id)) return $"theme \"{id}\" is listed twice";
        }
        return null;
    }

    private static string? CheckSkill(byte[] bytes)
    {
        if (!Sound(bytes, SkillConfig)) return "truncated or corrupt";
        var table = RC.SkillCategoryConfig.GetRootAsSkillCategoryConfig(new ByteBuffer(bytes));
        if (table.LevelsToMonitorForSkillAssignment < GameRules.SkillCategoryLevelToMonitorStart)
            return $"the measuring window ends at level {table.LevelsToMonitorForSkillAssignment}, before it starts";
        if (table.SkillParametersLength != SkillEntries) return $"{table.SkillParametersLength} categories, not {SkillEntries}";
        uint previous = uint.MaxValue;
        for (int i = 0; i < SkillEntries; i++)
        {
            var entry = table.SkillParameters(i);
            if (entry is not { } e) return $"category {i} is missing";
            if (e.Category != i) return $"entry {i} holds category {e.Category}";
            float m = e.ObstacleMultiplier;
            if (!float.IsFinite(m) || m < MinObstacleMultiplier || m > MaxObstacleMultiplier)
                return $"category {i}'s obstacle multiplier {m} is outside {MinObstacleMultiplier} to {MaxObstacleMultiplier}";
            // Slower players sit at lower indices: the bounds fall as the index rises (the last entry is the unmeasured one).
            if (i < SkillEntries - 1)
            {
                if (e.LowerBound > previous) return $"category {i}'s lower bound rises above the one before it";
                previous = e.LowerBound;
            }
        }
        return null;
    }
}
