/*
 * Gathers the numbers that tune lives, chests, boosters, offers and the levels at which features
 * open, next to two reward tables. The constants are compiled into the code that uses them, so
 * another assembly sees a changed value only after it is rebuilt. The tables are arrays created
 * once when the type is initialised, and are read through the field at run time.
 */
namespace Trivo.Game.App;
/// <summary>The fixed game-wide rules.</summary>
public static class GameRules
{
    public const int MaxLives = 5;
    public const int MaxStarsPerLevel = 3;
    public const int MaxDuckDashLevel = 3;
    /// <summary>
    /// 1800 seconds is 30 minutes.
    /// </summary>
    public const int LifeReplenishmentTimeInSeconds = 1800;
    public const int LifeCost = 100;
    public const int StarChestGoal = 20;
    public const int LevelChestGoal = 10;

    /// <summary>
    /// Each row gives cost, time and wands in that order: new(150, 60, 3) costs 150 and gives 60 of
    /// time and 3 wands. From row to row the cost rises by 50 and the wands by 3, while the time
    /// stays at 60.
    /// </summary>
    public static readonly LevelResumeReward[] LevelResumeRewards =
    [
        new(100, 60, 0),
        new(150, 60, 3),
        new(200, 60, 6),
    ];

    /// <summary>Seconds a time-over advertisement adds, by <see cref="LevelTag"/>.</summary>
    public static readonly int[] LevelResumeAdTimeReward = [45, 45, 45, 30, 15];

    public const int LevelResumeRewardStartLevel = 10;
    public const int LevelResumeAdReplenishTime = 86400;
    public const int HourglassOnBoardTimeIncrease = 30;
    public const int HourglassInGameTimeIncrease = 10;
    public const int MagicWandOnBoardDeleteCount = 6;
    public const int MagicWandInGameDeleteCount = 3;
    public const int DuckDashStartLevel = 16;
    public const int DailyRewardStartLevel = 5;
    public const int FeedbackOpenLevel = 4;
    public const int LetsConnectEnablesAtLevel = 20;
    public const int StarRallyEnablesAtLevel = 35;
    public const int EcoDotsLevel = 40;
    public const int EndlessSaleEnablesAtLevel = 50;
    public const int DailyChallengeStartLevel = 31;
    public const int SpecialOfferMinLevel = 25;
    public const int SpecialOfferCount = 3;
    public const int CrazyBoosterStartLevel = 16;
    public const int FreedomPackCount = 2;
    public const int SpecialOfferPeriod = 259200;
    public const int FreedomPackPeriod = 259200;
    public const int CoinsRewardCount = 10;
    public const int CoinsAdReplenishTime = 43200;
    public const int SkillCategoryLevelToMonitorStart = 3;
    public const int SkillCategoryLevelToMonitorEnd = 10;
}
