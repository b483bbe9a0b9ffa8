namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.App.Composition;
using Trivo.Game.App.Features;
using Trivo.Game.Level.Content;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Live.StarRally;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The Star Rally on the main menu and in a level, for a player in a running rally. The rally's
/// menu part joins the listed features' here; the server is not there, so the rank is the one the
/// last answer gave.
/// </summary>
internal static class RallyMenuScenarios
{
    private static readonly FeatureRegistry Rally = new([new StarRallyFeature()]);

    [ModuleInitializer]
    internal static void Register()
    {
        Scenarios.Register(new("rally-menu-icon", "the main menu on level 42 in a running rally: the rally icon with its countdown and rank", _ => Menu(online: true)));
        Scenarios.Register(new("rally-menu-offline", "the same menu offline: the rally icon shows the no-connection sign", _ => Menu(online: false)));
        Scenarios.Register(new("rally-star-meter", "a level that counts for the rally at a x4 streak: the star meter beside the clock", StarMeter));
    }

    /// <summary>A player in a rally that started 1 day 5 hours ago (three-day rallies), ranked 4th.</summary>
    private static IEnumerator InRally(bool online)
    {
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        NoInternetPopup.IsConnected = online ? static () => true : static () => false;
        Netcode.UserID = "screens-player";
        var p = GameState.Instance.ActivePlayerProfile;
        p.CurrentLevel = 42;
        p.Stars = 120;
        p.FTUEWPDone = true;
        p.PreviousLoginTime = UnixTime.Now();
        Trivo.Game.Live.Weekly.WeeklyProfileRules.TakeUpNewWeek(p);
        DailyChallengeManager.Make().IsNewChallengeJustStarted = false;
        ulong now = UnixTime.NowMilliseconds();
        ulong start = now - (ulong)TimeSpan.FromHours(29).TotalMilliseconds;
        RankedEventsHelper.StarRallyDurationInSeconds = 3 * 86400;
        p.SetPlayerStatusInRankedEvents([new RankedEvent(RankedEventType.StarRally, start + 60_000, start)]);
        p.StarRallyRewardsClaimed = false;
        p.StarRallyWinStreak = 3;
        // The leaderboard was seen this run: the menu shows the icon without opening it.
        p.CanShowLeaderboardInSession = false;
        RankedEventsHelper.CachedRank = 4;
        LevelManager.UpdateCurrentLevel();
        App.Scenes.Register((int)SceneNames.MainMenu, nameof(SceneNames.MainMenu), static _ =>
        {
            var node = new Node("MainMenu");
            node.AddBehaviour(new Canvas { SortOrder = 0 });
            node.AddBehaviour(new MainMenuScene([.. GameFeatures.Registry.MakeMenuParts(), .. Rally.MakeMenuParts()]));
        });
    }

    private static IEnumerator Menu(bool online)
    {
        yield return InRally(online);
        Utils.Common.LoadScene(SceneNames.MainMenu);
        yield return Wait.Until(() => MainMenuScene.Instance != null);
        yield return Wait.Seconds(3.5f);
        while (PopupManager.Instance!.TopPopup is { } top) { top.ForceClose(); PopupManager.Instance.Close(top.Type); yield return Wait.Seconds(0.3f); }
        yield return Wait.Seconds(0.4f);
    }

    private static IEnumerator StarMeter(ScenarioContext ctx)
    {
        yield return InRally(online: true);
        var p = GameState.Instance.ActivePlayerProfile;
        // As the menu's start of a counted level leaves it: the x4 streak set aside for the level.
        p.BackupStarRallyWinStreak = 2;
        p.StarRallyWinStreak = 0;
        var meta = ActivePlayer.MetaData;
        meta.CanAddScoreToStarRallyEvent = true;
        ActivePlayer.MetaData = meta;
        yield return ctx.StartLevel(42);
        yield return ScenarioContext.Seconds(1.5f);
    }
}
