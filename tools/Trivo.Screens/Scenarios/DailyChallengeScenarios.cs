/*
 * Registers the daily challenge's menu icon, popups and level items. Everything passes through
 * Profile, which waits for the splash, fixes the clock on a suitable day and prepares a level 41
 * player. Menu adds the main menu on top of that, and Popup adds a popup on top of Menu, while
 * Level goes from Profile straight into play. The bonanza flag chooses the day, so it has to agree
 * with the popup being shown.
 */
namespace Trivo.Screens;

using System.Collections;
using System.Runtime.CompilerServices;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;

/// <summary>The daily challenge: its icon, its four popups and its items in a level. The connection counts as up.</summary>
internal static class DailyChallengeScenarios
{
    [ModuleInitializer]
    internal static void Register()
    {
        Scenarios.Register(new("daily-challenge-icon", "the main menu on level 41: the daily challenge icon with progress and time left", ctx => Menu(p => p.DailyChallengeItemCollected = 4, 3f)));
        Scenarios.Register(new("daily-challenge-level", "a level with the challenge's items, one collected on its counter", Level));
        Scenarios.Register(new("popup-coin-challenge", "the coin challenge explained, part way to its jar", ctx => Popup(PopupType.CoinChallengeInfo, null, 0, 4)));
        Scenarios.Register(new("popup-booster-bonanza", "the booster bonanza explained, its first milestone ticked", ctx => Popup(PopupType.BoosterBonanzaInfo, null, 1, 3, bonanza: true)));
        Scenarios.Register(new("popup-booster-bonanza-complete", "the booster bonanza completed", ctx => Popup(PopupType.BoosterBonanzaInfo, null, 3, 0, bonanza: true)));
        Scenarios.Register(new("popup-coin-jar", "a coin challenge milestone paid: the coin jar open", ctx => Popup(PopupType.CoinJarOpen,
            new DailyChallengeRewardPopupData { Rewards = [new DailyReward(RewardItem.Coins, 100)], Milestone = 1 }, 1, 0)));
        Scenarios.Register(new("popup-booster-bonanza-reward", "a booster bonanza milestone paid: four rewards", ctx => Popup(PopupType.BoosterBonanzaReward,
            new DailyChallengeRewardPopupData { Rewards = [new DailyReward(RewardItem.Undo, 1), new DailyReward(RewardItem.Blowdryer, 1), new DailyReward(RewardItem.TimeFreezer, 1), new DailyReward(RewardItem.InfiniteLife, 30)], Milestone = 2 }, 2, 0, bonanza: true)));
    }

    /// <summary>Puts the clock's challenge day on a coin challenge day (Monday) or a booster bonanza day (Thursday) of this week.</summary>
    private static void PickDay(bool bonanza)
    {
        var now = DateTime.UtcNow.Date;
        int want = bonanza ? 4 : 1; // Thursday's challenge day is Wednesday (3), Monday's is Sunday (0)
        // DayOfWeek counts from Sunday as 0. On a Wednesday (3) the coin day is 1 - 3 = -2 days
        // away, Monday, and the bonanza day is 4 - 3 = 1 day away, Thursday. Twelve hours are
        // added to land at noon UTC, well clear of either midnight.
        var day = now.AddDays(want - (int)now.DayOfWeek).AddHours(12);
        // Replaces the clock for the whole application, and nothing here puts the old one back.
        App.Time.Clock = new Trivo.Engine.Time.FakeClock(day);
    }

    private static IEnumerator Profile(Action<PlayerProfile> setUp, bool bonanza = false)
    {
        yield return Wait.Until(() => GameState.Instance.IsInitialized && App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        // After the splash, which points the connection test at the server session.
        NoInternetPopup.IsConnected = static () => true;
        // Comes before the login time, the week and the challenge state are set, so that those
        // steps follow the change of clock.
        PickDay(bonanza);
        var p = GameState.Instance.ActivePlayerProfile;
        p.CurrentLevel = 41; // not a fifth level, where the invitation to connect an account would cover the menu
        p.Stars = 100;
        p.FTUEWPDone = true;
        p.PreviousLoginTime = UnixTime.Now();
        Trivo.Game.Live.Weekly.WeeklyProfileRules.TakeUpNewWeek(p);
        var m = DailyChallengeManager.Make();
        m.IsNewChallengeJustStarted = false;
        setUp(p);
        // Runs after setUp, so the manager updates from the progress the scenario has just written
        // to the profile.
        m.Update();
        LevelManager.UpdateCurrentLevel();
    }

    private static IEnumerator Menu(Action<PlayerProfile> setUp, float settle, bool bonanza = false)
    {
        yield return Profile(setUp, bonanza);
        Utils.Common.LoadScene(SceneNames.MainMenu);
        yield return Wait.Until(() => MainMenuScene.Instance != null);
        yield return Wait.Seconds(settle);
    }

    private static IEnumerator Popup(PopupType type, PopupData? data, int level, int items, bool bonanza = false)
    {
        // Progress is written while the profile is prepared, before the menu loads, so the icon
        // and the popup start from the same values.
        yield return Menu(p =>
        {
            // The casts are unchecked by default: a level above 255 or an item count above 65535
            // would wrap round.
            p.DailyChallengeLevel = (byte)level;
            p.DailyChallengeItemCollected = (ushort)items;
        }, 3.2f, bonanza);
        PopupManager.Make().Open(type, data);
        yield return Wait.Seconds(1.4f);
    }

    private static IEnumerator Level(ScenarioContext ctx)
    {
        // Nothing extra to set up: progress stays as the loaded profile has it.
        yield return Profile(_ => { });
        yield return ctx.StartLevel(40);
        yield return ScenarioContext.Seconds(0.8f);
        var item = GameManager.Instance!.IdleFruits.OfType<DailyChallengeObject>().FirstOrDefault();
        // If the level holds no challenge item, the tap is skipped and the routine still ends
        // normally.
        if (item != null) ctx.Tap(item);
        yield return ScenarioContext.Seconds(1.1f);
    }
}
