namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.App.Features;
using Trivo.Game.Level.Content;
using Trivo.Game.Live.StarRally;
using Trivo.Game.Live.StarRally.Popups;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;

/// <summary>The Star Rally's popups over the main menu, with a rally a day in and a board of thirty players.</summary>
internal static class RallyPopupScenarios
{
    private const string Us = "our-player";
    private static readonly string[] Names =
    [
        "MiaStone", "LeoFox", "Ava22", "NoahReed", "Zoe", "EliasBrook", "IvyMoss", "Finn7", "LunaGray", "OscarVale",
        "Ruby", "MaxHale", "NoraBell", "Theo", "ClaraWren", "Jonas88", "AnnaSmith", "Hugo", "EllaFrost", "Sami",
        "Lotte", "PaulGrant", "Yara", "Milo", "IdaLake", "Ben", "Emil", "Frida", "Karl", "Tove",
    ];

    [ModuleInitializer]
    internal static void Register()
    {
        Add("rally-onboarding", "the Star Rally's introduction with its time left", Onboarding);
        Add("rally-leaderboard", "the live rally leaderboard, our row highlighted and in view, the practice-rivals line", ctx => Leaderboard(ctx, rank: 17, final: false));
        Add("rally-leaderboard-first", "the live leaderboard with us in first place, a gift box's reward shown", ctx => Leaderboard(ctx, rank: 1, final: false, showGift: true));
        Add("rally-leaderboard-final", "a finished rally's leaderboard: rank 4 won and Continue to the reward", ctx => Leaderboard(ctx, rank: 4, final: true));
        Add("rally-edit-name", "the name editor over the leaderboard, a refused character's toast", ctx => EditName(ctx, "Anna_", 0.4f));
        Add("rally-edit-name-short", "the name editor with a name too short: Continue greyed", ctx => EditName(ctx, "Ab", 0.6f));
        Add("rally-results", "a finished rally's result: rank 7", Results);
        Add("rally-claim", "the gift box of the first place open, tap to claim", ctx => Claim(ctx, 1));
        Add("rally-claim-basic", "the basic gift box of rank 14: coins and a random booster", ctx => Claim(ctx, 14));
    }

    private static void Add(string name, string description, Func<ScenarioContext, IEnumerator> run) => Scenarios.Register(new(name, description, run));

    /// <summary>The main menu at level 40 with a three-day rally a day in; the rally's popups made known (the feature is not listed yet).</summary>
    private static IEnumerator Backdrop(bool onboarded)
    {
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        _ = new FeatureRegistry([new StarRallyFeature()]);
        var p = GameState.Instance.ActivePlayerProfile;
        p.CurrentLevel = 40;
        p.NameEdited = true;
        p.PlayerName = "AnnaSmith";
        p.StarRallyWinStreak = 2;
        ulong now = (ulong)(App.Time.Clock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        ulong start = now - 86_400_000UL - 3_600_000UL * 5;
        RankedEventsHelper.StarRallyDurationInSeconds = 3 * 86_400;
        p.SetPlayerStatusInRankedEvents([new RankedEvent(RankedEventType.StarRally, onboarded ? start + 60_000 : 0, start)]);
        p.StarRallyRewardsClaimed = !onboarded || p.StarRallyRewardsClaimed;
        Netcode.UserID = Us;
        LevelManager.UpdateCurrentLevel();
        Utils.Common.LoadScene(SceneNames.MainMenu);
        yield return Wait.Until(() => MainMenuScene.Instance is { IsEntering: false });
    }

    private static RankedEventLeaderboard Board(int ourRank)
    {
        var players = new List<RankedEventLeaderboardPlayer>(Names.Length);
        for (int i = 0; i < Names.Length; i++)
        {
            int rank = i + 1;
            bool ours = rank == ourRank;
            players.Add(new RankedEventLeaderboardPlayer
            {
                EventType = RankedEventType.StarRally,
                Id = ours ? Us : "p" + rank,
                Name = ours ? "AnnaSmith" : Names[i == ourRank - 1 ? 16 : i],
                Rank = (byte)rank,
                Score = (ushort)Math.Max(0, 640 - rank * 21 - (rank * 7 % 5)),
            });
        }
        return new RankedEventLeaderboard(players, Us);
    }

    private static IEnumerator Onboarding(ScenarioContext ctx)
    {
        yield return Backdrop(onboarded: false);
        PopupManager.Make().Open(PopupType.RankedEventOnboarding, new RankedEventOnboardingPopupData());
        yield return ScenarioContext.Seconds(1.4f);
    }

    private static IEnumerator Leaderboard(ScenarioContext ctx, int rank, bool final, bool showGift = false)
    {
        yield return Backdrop(onboarded: true);
        RankedEventsHelper.CachedLeaderboard = Board(rank);
        var popup = (RankedEventLeaderboardPopup)PopupManager.Make().Open(PopupType.RankedEventLeaderboard, new RankedEventLeaderboardPopupData
        {
            FinalState = final,
            FinalRank = rank,
            // Fetched just now by the menu: no request goes out.
            LastStatusRefreshTime = App.Time.Clock.LocalNow,
        })!;
        yield return ScenarioContext.Seconds(1.6f);
        if (showGift && popup.List.RowFor(0) is RankedEventLeaderboardRow row) row.OnClickGiftBox();
        yield return ScenarioContext.Seconds(0.4f);
    }

    private static IEnumerator EditName(ScenarioContext ctx, string typed, float settle)
    {
        yield return Leaderboard(ctx, 17, final: false);
        var editor = (EditNamePopup)PopupManager.Make().Open(PopupType.EditName)!;
        yield return ScenarioContext.Seconds(0.8f);
        // Typed one character at a time, as a player would.
        editor.NameInput.Value = "";
        foreach (char c in typed) editor.NameInput.Value += c;
        yield return ScenarioContext.Seconds(settle);
    }

    private static IEnumerator Results(ScenarioContext ctx)
    {
        yield return Backdrop(onboarded: false);
        PopupManager.Make().Open(PopupType.RankedEventResults, new RankedEventResultsPopupData { Rank = 7 });
        yield return ScenarioContext.Seconds(1.2f);
    }

    private static IEnumerator Claim(ScenarioContext ctx, byte rank)
    {
        yield return Backdrop(onboarded: false);
        PopupManager.Make().Open(PopupType.RankedEventResults, new RankedEventResultsPopupData { Rank = rank });
        yield return ScenarioContext.Seconds(1f);
        StarRallyClaimOffer.Open(RankedEventType.StarRally, rank, PopupType.RankedEventResults);
        yield return ScenarioContext.Seconds(3f);
    }
}
