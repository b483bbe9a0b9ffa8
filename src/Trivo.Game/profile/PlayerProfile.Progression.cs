namespace Trivo.Game.Profile;

using Trivo.Engine.Core;
using Trivo.Game.App;

public sealed partial class PlayerProfile
{
    /// <summary>Records a win: a new entry for a level not reached before, else new stars and one more attempt.</summary>
    public void SetLevelProgress(ushort levelID, byte stars)
    {
        var levels = (_progress ??= new Progression(LevelProgressCapacity)).Levels;
        if (levelID == 0) return;
        if (levels.Count < levelID)
        {
            levels.Add(new LevelProgress(levelID, stars, 1));
            return;
        }
        var previous = levels[levelID - 1];
        levels[levelID - 1] = new LevelProgress(levelID, stars, (byte)(previous.Attempts + 1));
    }

    /// <summary>A won level: stars, its progress entry, the next level and the duck-dash tier. Does not save.</summary>
    public void AdvanceLevel(byte stars)
    {
        Stars += stars;
        SetLevelProgress(CurrentLevel, stars);
        CurrentLevel++;
        if (CurrentLevel > GameRules.DuckDashStartLevel)
            CurrentDuckDashLevel = (ushort)Math.Min(GameRules.MaxDuckDashLevel, BackupDuckDashLevel + 1);
    }

    /// <summary>Adds a won level's stars to the rally, multiplied by the streak held at level start. Does not save.</summary>
    public byte AdvanceStarRally(byte stars)
    {
        int m = StarRallyRules.GetStarRallyStarMultiplier(BackupStarRallyWinStreak);
        byte added = (byte)(stars * m);
        StarRallyAddScoreLevel = CurrentLevel;
        SetStarRallyPendingTotal(StarRallyPendingTotal + added);
        StarRallyWinStreak = (ushort)(BackupStarRallyWinStreak + 1);
        return added;
    }

    // Chest cycles. The subtractions are guarded: a server profile may carry more claimed than earned.
    public uint GetStarsInCurrentChestCycle() => Math.Min(StarsSinceChest(), StarChestGoal);
    public bool IsRemainingStarChest() => StarsSinceChest() >= StarChestGoal;
    public uint GetLevelsInCurrentChestCycle() => Math.Min(LevelsSinceChest(), LevelChestGoal);
    public bool IsRemainingLevelChest() => LevelsSinceChest() >= LevelChestGoal;

    private uint StarsSinceChest() => Stars > _starsClaimed ? Stars - _starsClaimed : 0;
    private uint LevelsSinceChest() => CurrentLevel > _levelsClaimed ? CurrentLevel - _levelsClaimed : 0;

    /// <summary>Rolls a star chest and marks its stars claimed. The caller grants the reward and saves.</summary>
    public RewardData ClaimStarChest()
    {
        var reward = ChestRoll.Star.Roll(App.Random, Lives);
        _starsClaimed += StarChestGoal;
        return reward;
    }

    /// <summary>Rolls a level chest, marks its levels claimed and saves locally. The caller grants the reward.</summary>
    public RewardData ClaimLevelChest()
    {
        var reward = ChestRoll.Level.Roll(App.Random, Lives);
        _levelsClaimed += LevelChestGoal;
        Save(false);
        return reward;
    }

    /// <summary>Adds a level's play time while the player is inside the skill-measuring window.</summary>
    public void UpdateSkillCategoryTime(uint seconds)
    {
        if (CurrentLevel >= GameRules.SkillCategoryLevelToMonitorStart && CurrentLevel <= SkillCategoryThresholdLevel)
            SkillCategoryLevelFinishTime += seconds;
    }
}
