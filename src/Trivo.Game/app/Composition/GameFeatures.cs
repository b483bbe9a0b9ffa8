namespace Trivo.Game.App.Composition;

using Trivo.Game.App.Features;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Level.Session;
using Trivo.Game.Live.Chests;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Live.EcoDots;
using Trivo.Game.Live.EndlessSale;
using Trivo.Game.Live.Milestones;
using Trivo.Game.Live.StarRally;
using Trivo.Game.Live.Streaks;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Monetisation.RemoteConfig;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Accounts;

/// <summary>
/// The game's features, each listed once. The order is theirs on the main menu (within each entry
/// step), at the end of a level and in the game state's loading of their save files.
/// </summary>
public static class GameFeatures
{
    public static FeatureRegistry Registry { get; } = new(
    [
        new ChestsFeature(),
        new StreaksFeature(),
        new DailyRewardsFeature(),
        new WeeklyFeature(),
        new DailyChallengeFeature(),
        new EndlessSaleFeature(),
        new EcoDotsFeature(),
        new StarRallyFeature(),
        new MilestonesFeature(),
        new RemoteConfigFeature(),
        new AccountsFeature(),
    ]);

    /// <summary>
    /// Puts the features to work in the current engine: the item pictures they draw, the end of every
    /// level (after the level's own result, before anyone else who listens), and their optional shipped
    /// files, a bad one turning its feature off.
    /// </summary>
    public static void Attach()
    {
        // The weekly theme and the daily challenge name their items by kind; the picture is the kind's preview.
        WeeklyAssetLoader.CollectablePicture = static name => ItemKinds.FromPath("items/" + name) is { } kind ? ItemKinds.Preview(kind) : null;
        DailyChallengeArt.ItemPicture = WeeklyAssetLoader.CollectablePicture;
        GameManager.LevelFinished -= OnLevelFinished;
        GameManager.LevelFinished += OnLevelFinished;
        foreach (var file in Registry.ShippedFiles.Where(f => f.Optional))
        {
            string? problem = Utils.Common.LoadFileFromStreamingAssetsPath(file.RelativePath, out var bytes) && bytes != null
                ? file.Problem(bytes) : "missing";
            if (problem == null) continue;
            TrivoLogger.LogWarning(LogTags.Core, "{0} is not usable ({1}); {2} is turned off", file.RelativePath, problem, file.Feature);
            file.TurnOff?.Invoke();
            Registry.TurnOff(file.Feature);
        }
    }

    private static void OnLevelFinished(LevelOutcome outcome)
    {
        var game = GameManager.Instance;
        Registry.OnLevelEnded(new LevelEnd(outcome.Level, outcome.Won, outcome.Stars, game?.CollectableCount ?? 0, game?.DailyChallengeObjectCollected ?? 0, ActivePlayer.Profile));
    }
}
