/*
 * Maps resource paths to recipes and turns a path into finished samples on request. The table
 * stores only delegates and numbers, so no sound is synthesized when the class is loaded; Render
 * looks up the recipe, calls its Build and passes the raw buffer with level and loop flag to
 * Mastering.Finish. Nothing rendered is kept here, so each call repeats the whole synthesis. The
 * table is filled once and then only read.
 */
namespace Trivo.Game.Audio.Synth;
/// <summary>
/// Every clip the game ships, by resource path: our own synthesis instead of recorded files.
/// Levels balance the clips against each other; the frequent in-level sounds sit lowest.
/// </summary>
public static class SoundRecipes
{
    /// <summary>
    /// Keys are compared ordinally, so case, spaces and spelling must match the requested path
    /// exactly: "starts-level-complete" and "Meter Depleting-mastered" are lookup keys as they
    /// stand, and correcting one here alone would make its sound go missing. They carry no file
    /// extension. Entries are set through the indexer, so a repeated key silently replaces the
    /// earlier one instead of throwing. Levels run from 0.5 to 1, and only the ticking timer and
    /// the background music loop.
    /// </summary>
    private static readonly Dictionary<string, SoundRecipe> Recipes = new(StringComparer.Ordinal)
    {
        ["Sounds/SFX/blow-dryer"] = new(BoosterSounds.BlowDryer, 0.75f),
        ["Sounds/SFX/button-chest"] = new(UiSounds.ButtonChest, 0.7f),
        ["Sounds/SFX/button-close"] = new(UiSounds.ButtonClose, 0.65f),
        ["Sounds/SFX/button-play"] = new(UiSounds.ButtonPlay, 0.75f),
        ["Sounds/SFX/chest-open"] = new(RewardSounds.ChestOpen, 0.9f),
        ["Sounds/SFX/freeze-timer"] = new(BoosterSounds.FreezeTimer, 0.8f),
        ["Sounds/SFX/hourglass"] = new(BoosterSounds.Hourglass, 0.8f),
        ["Sounds/SFX/item-match"] = new(LevelSounds.ItemMatch, 0.7f),
        ["Sounds/SFX/item-tap"] = new(LevelSounds.ItemTap, 0.55f),
        ["Sounds/SFX/items-fall"] = new(LevelSounds.ItemsFall, 0.7f),
        ["Sounds/SFX/level-complete"] = new(RewardSounds.LevelComplete, 0.9f),
        ["Sounds/SFX/level-failed"] = new(LevelSounds.LevelFailed, 0.8f),
        ["Sounds/SFX/magic-wand1"] = new(BoosterSounds.MagicWand1, 0.7f),
        ["Sounds/SFX/magic-wand2"] = new(BoosterSounds.MagicWand2, 0.75f),
        ["Sounds/SFX/searchlight"] = new(BoosterSounds.Searchlight, 0.8f),
        ["Sounds/SFX/single-item-fall"] = new(LevelSounds.SingleItemFall, 0.5f),
        ["Sounds/SFX/starts-level-complete"] = new(RewardSounds.StarsLevelComplete, 0.85f),
        ["Sounds/SFX/timer-ticking"] = new(LevelSounds.TimerTicking, 0.55f, Loop: true),
        ["Sounds/SFX/undo"] = new(BoosterSounds.Undo, 0.7f),
        ["Sounds/BGM/game-bgm"] = new(GameTheme.Build, 0.7f, Loop: true),
        ["Sounds/SFX/special_item_on_cart"] = new(LevelSounds.SpecialItem, 0.75f),
        ["Sounds/SFX/generic-pop-mastered"] = new(UiSounds.GenericPop, 0.7f),
        ["Sounds/SFX/StarRally/giftbox-opening-mastered"] = new(EventSounds.StarRallyGiftBoxOpen, 0.85f),
        ["Sounds/SFX/StarRally/Leaderboard-pop-mastered"] = new(EventSounds.StarRallyLeaderboardOpen, 0.8f),
        ["Sounds/SFX/StarRally/Meter Depleting-mastered"] = new(EventSounds.StarRallyMeterDepleting, 0.75f),
        ["Sounds/SFX/StarRally/meter-progress-mastered"] = new(EventSounds.StarRallyMeterProgress, 0.75f),
        ["Sounds/SFX/StarRally/star-collection-mastered"] = new(EventSounds.StarRallyStarCollection, 0.75f),
        ["Sounds/SFX/StarRally/star-pop-mastered"] = new(EventSounds.StarRallyStarPop, 0.7f),
        ["Sounds/SFX/weekly-slider-progression"] = new(EventSounds.WeeklySliderProgression, 0.75f),
        ["Sounds/SFX/special-item-going-in"] = new(EventSounds.SpecialItemGoingIn, 0.8f),
        ["Sounds/SFX/Level-fail-warning"] = new(LevelSounds.LevelFailWarning, 0.8f),
        ["Sounds/SFX/level-complete-new"] = new(RewardSounds.LevelCompleteNew, 1f),
        ["Sounds/SFX/level-complete-trivologo"] = new(RewardSounds.LevelCompleteTrivoLogo, 0.85f),
        ["Sounds/SFX/level-complete-fireworks"] = new(RewardSounds.LevelCompleteFireworks, 0.85f),
        ["Sounds/SFX/duckdash-egg-opening"] = new(EventSounds.DuckdashEggOpening, 0.8f),
        ["Sounds/SFX/star1"] = new(RewardSounds.Star1, 0.8f),
        ["Sounds/SFX/star2"] = new(RewardSounds.Star2, 0.85f),
        ["Sounds/SFX/star3"] = new(RewardSounds.Star3, 0.9f),
        ["Sounds/SFX/less-coins"] = new(RewardSounds.LessCoins, 0.7f),
        ["Sounds/SFX/more-coins"] = new(RewardSounds.MoreCoins, 0.75f),
        ["Sounds/SFX/level-complete-popup"] = new(UiSounds.LevelCompletePopup, 0.8f),
        ["Sounds/SFX/booster-collection"] = new(RewardSounds.BoosterCollection, 0.8f),
        ["Sounds/SFX/duckdash-egg-opening-items"] = new(EventSounds.DuckdashEggOpeningItems, 0.8f),
        ["Sounds/SFX/coin-challenge-walt-open"] = new(EventSounds.CoinChallengeWaltOpen, 0.85f),
        ["Sounds/SFX/Endless/disable-lock"] = new(EventSounds.EndlessSaleDisableLock, 0.75f),
        ["Sounds/SFX/Endless/rewards-collected"] = new(EventSounds.EndlessSaleReward, 0.85f),
        ["Sounds/SFX/Endless/pack-locked"] = new(UiSounds.EndlessSaleLockedPack, 0.7f),
    };

    /// <summary>
    /// On a miss the recipe is the default value, whose Build is null, so the result must be
    /// checked before the recipe is used. A null path throws in the dictionary.
    /// </summary>
    public static bool TryGet(string resourcePath, out SoundRecipe recipe) => Recipes.TryGetValue(resourcePath, out recipe);

    /// <summary>The finished 16-bit samples of a path, or null when no clip is made for it.</summary>
    public static short[]? Render(string resourcePath)
    {
        // An unknown path ends here with null instead of an exception, so a caller can treat the
        // clip as absent.
        if (!TryGet(resourcePath, out var recipe)) return null;
        // For "Sounds/SFX/star2", Build runs Star2, which returns 0.7 s at 22050 Hz, or 15435
        // float samples; Finish then gets them with level 0.85 and no loop. The work grows with
        // the clip's length, so callers that play a sound often should hold on to the array.
        return Mastering.Finish(recipe.Build(), recipe.Level, recipe.Loop);
    }
}
