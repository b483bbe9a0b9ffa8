/*
 * Collects the game's limits, costs, level thresholds and periods as compile-time constants, with
 * no state or logic to initialise. Because they are const, each value is copied into the code that
 * uses it when that code is compiled, so an assembly that refers to them must be rebuilt before it
 * sees a change.
 */
namespace Trivo.Game.Profile;

/// <summary>Game-wide rule values, fixed at start.</summary>
public static class GameRules
{
    public const ushort MaxLives = 5;
    /// <summary>
    /// PlayerProfile.IsPlausible checks stored stars against its own literal range of 1 to 3, so
    /// raising this alone would make saved levels with 4 stars fail to load.
    /// </summary>
    public const int MaxStarsPerLevel = 3;
    public const ushort MaxDuckDashLevel = 3;
    /// <summary>
    /// 1800 seconds is 30 minutes.
    /// </summary>
    public const ulong LifeReplenishmentTimeInSeconds = 1800;
    public const uint LifeCost = 100;
    public const uint StarChestGoal = 20;
    public const uint LevelChestGoal = 10;
    public const int LevelResumeRewardStartLevel = 10;
    public const ulong LevelResumeAdReplenishTime = 86400;
    public const int HourglassOnBoardTimeIncrease = 30;
    public const int HourglassInGameTimeIncrease = 10;
    public const int MagicWandOnBoardDeleteCount = 6;
    public const int MagicWandInGameDeleteCount = 3;
    public const ushort DuckDashStartLevel = 16;
    /// <summary>
    /// PlayerProfile.UpdateProfile compares with &gt;=, so a profile from version 0 or 1 at level 5
    /// gets a pending daily reward, while one at level 4 keeps its stored flag.
    /// </summary>
    public const ushort DailyRewardStartLevel = 5;
    public const int FeedbackOpenLevel = 4;
    public const int LetsConnectEnablesAtLevel = 20;
    public const int StarRallyEnablesAtLevel = 35;
    public const int EcoDotsLevel = 40;
    public const int EndlessSaleEnablesAtLevel = 50;
    public const int DailyChallengeStartLevel = 31;
    public const int SpecialOfferMinLevel = 25;
    public const int SpecialOfferCount = 3;
    public const ushort CrazyBoosterStartLevel = 16;
    public const int FreedomPackCount = 2;
    public const ulong SpecialOfferPeriod = 259200;
    public const ulong FreedomPackPeriod = 259200;
    public const int CoinsRewardCount = 10;
    public const ulong CoinsAdReplenishTime = 43200;
    public const ushort SkillCategoryLevelToMonitorStart = 3;
    public const ushort SkillCategoryLevelToMonitorEnd = 10;
}
