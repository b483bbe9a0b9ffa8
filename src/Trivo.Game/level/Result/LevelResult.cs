namespace Trivo.Game.Level.Result;

using Trivo.Game.Analytics;
using Trivo.Game.App.Features;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Session;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Sound;

/// <summary>
/// What a win does after the session has stopped: the life comes back, a copy of the profile is kept
/// for the main menu's count-ups, the profile advances and is saved, and the win animation leads to
/// the level-complete popup. What the features make of the win follows at the level's end
/// (<see cref="GameManager.LevelFinished"/>), written with the same save.
/// </summary>
public static class LevelResult
{
    public static LevelCompletePopupData OnWin(GameManager game, int stars, int timeLeft)
    {
        var data = new LevelCompletePopupData
        {
            Star = stars,
            TimeLeft = timeLeft,
            Level = LevelPlace.CurrentLevel,
            Collectables = game.CollectableCount,
            DailyChallengeCollectable = game.DailyChallengeObjectCollected,
        };
        var profile = ActivePlayer.Profile;
        if (profile == null) LevelPlace.LevelWon(stars);
        else Advance(profile, game, data);
        LevelWinPopup.Create(data);
        SoundManager.i?.PlayOneShot(SoundName.LevelCompleteNew);
        SoundManager.i?.Play(SoundName.LevelCompleteTrivoLogo, playAsSFX: true, volumeScale: 1f, isLooping: false, cache: false);
        LevelManager.UpdateCurrentLevel();
        // The level parameters follow the new current level's descriptor.
        if (profile != null) TrivoAnalytics.UpdateLevelParam();
        return data;
    }

    private static void Advance(PlayerProfile profile, GameManager game, LevelCompletePopupData data)
    {
        // The life taken when the level started comes back with a win.
        profile.AddLives(1);
        GameState.Instance.LastPlayerProfileSoftCopy = profile.Clone(true);
        profile.UpdateSkillCategoryTime(game.GetElapsedTime());
        byte stars = (byte)Math.Clamp(data.Star, 0, GameRules.MaxStarsPerLevel);
        // The Star Rally's stars are the rally's to add at the level's end, where it checks that its rally still runs.
        profile.AdvanceLevel(stars);
        profile.TryAgainCount = 0;
        profile.Save(true);
        var (challenge, lastField) = game.Items.FirstOrDefault(i => i.Kind == LevelItemKind.ChallengeItem)?.Analytics() ?? (false, false);
        LevelEvents.LogLevelComplete(data.TimeLeft, data.Star, LevelEvents.CollectableText(data.Collectables, data.DailyChallengeCollectable,
            challenge, challenge && lastField));
        // Daily rewards start with the level that opens them: the first one waits on the menu.
        if (profile.CurrentLevel == GameRules.DailyRewardStartLevel) profile.ResetStreak();
        LevelEvents.LogLevelMilestone(data.Level);
    }
}
