/*
 * Shows the chest and streak widgets outside the real main menu, and the losing of streaks inside
 * a level. Each routine first waits through Ready until the game has started its first level. Most
 * then lay a canvas over it with Menu, add widgets to the returned sky element, feed them values
 * directly and wait for the animation to reach the wanted point. GiveUp works differently: it
 * writes streaks to the profile, starts a level and closes the give-up popup step by step, so the
 * real flow breaks the streaks.
 */
namespace Trivo.Screens;

using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Session;
using Trivo.Game.Live.Chests;
using Trivo.Game.Live.Streaks;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>The main menu's chests and streak widgets, each on a plain menu-coloured canvas.</summary>
internal static class ChestScenarios
{
    [ModuleInitializer]
    internal static void Register()
    {
        // Only the routine differs between entries. The lambdas fix its arguments, so one method
        // yields several pictures: ChestReward with 1.55 seconds stops while the chest bursts
        // open, with 3 seconds it has come to rest.
        Add("chests", "the star chest at 18 / 20 and the full level chest", Chests);
        Add("chest-reward-opening", "a star chest bursting open, a life among its rewards", ctx => ChestReward(RewardType.StarChest, 1, 1.55f));
        Add("chest-reward", "an opened level chest waiting for the tap", ctx => ChestReward(RewardType.LevelChest, 1, 3f));
        Add("chest-reward-nolife", "an opened star chest without a life", ctx => ChestReward(RewardType.StarChest, 0, 3f));
        Add("duck-dash-info", "the duck dash explained, its eggs open", DuckDashInfo);
        Add("duck-dash-icon", "the main menu's duck dash egg for streaks 1 to 3", DuckDashIcons);
        Add("win-streak", "the win streak meter at 0 to 4 wins and draining", WinStreaks);
        Add("duck-dash-lost", "giving up breaks the duck dash egg and drains its bar", ctx => GiveUp(ctx, 3, 0, 2f));
        Add("win-streak-lost", "giving up after the duck dash resets the win streak", ctx => GiveUp(ctx, 1, 3, 0.9f));
    }

    private static void Add(string name, string description, Func<ScenarioContext, IEnumerator> run) => Scenarios.Register(new(name, description, run));

    /// <summary>The game hands over to its first level after the splash; a canvas laid over it later stays.</summary>
    private static Wait Ready() => Wait.Until(() => GameManager.Instance is { IsGameStarted: true });

    /// <summary>A canvas over the game in the main menu's sky colours.</summary>
    private static UiElement Menu()
    {
        // Initializes the game state only if nothing has done so yet, so a profile already loaded
        // is kept.
        if (!GameState.Instance.IsInitialized) GameState.Instance.Init();
        // The node outlives scene changes, and the sort order of 90 is there to lift its canvas
        // over the game's own. The stretched sky image is returned as the parent, so widgets added
        // to it are drawn on the sky and not behind it.
        var node = new Node("MenuCanvas") { DontDestroyOnLoad = true };
        var canvas = node.AddBehaviour<Canvas>();
        canvas.SortOrder = 90;
        return canvas.Add(UiLook.Stretch(new Image { Name = "Sky", Color = Palette.SkyTop, Color2 = Palette.SkyBottom }, 0f, 0f, 0f, 0f));
    }

    private static IEnumerator Chests(ScenarioContext ctx)
    {
        yield return Ready();
        var menu = Menu();
        var star = menu.Add(new ChestMainMenuUI(RewardType.StarChest) { Anchor = Anchors.Center, AnchoredPosition = new Vector2(-155f, 0f) });
        var level = menu.Add(new ChestMainMenuUI(RewardType.LevelChest) { Anchor = Anchors.Center, AnchoredPosition = new Vector2(155f, 0f) });
        // Counts are given as reached and needed: 18 of 20 leaves the star chest short of full, 10
        // of 10 fills the level chest.
        star.SetCount(18, 20);
        level.SetCount(10, 10);
        yield return ScenarioContext.Seconds(1.4f);
    }

    private static IEnumerator ChestReward(RewardType type, int lives, float seconds)
    {
        yield return Ready();
        var menu = Menu();
        var screen = menu.Add(new ChestRewardScreen());
        // The type also picks the item: a level chest gives a magic wand, anything else a blow
        // dryer. Coins and item count stay fixed, so the life count is the one reward the callers
        // vary; 0 shows a chest without a life.
        screen.Show(new RewardData
        {
            Type = type,
            Coins = 20,
            ItemId = type == RewardType.LevelChest ? RewardItem.MagicWand : RewardItem.Blowdryer,
            ItemCount = 1,
            LifeCount = lives,
        }, "chest_claimed");
        yield return ScenarioContext.Seconds(seconds);
    }

    private static IEnumerator DuckDashInfo(ScenarioContext ctx)
    {
        yield return Ready();
        Menu();
        // The template has to be registered before Open, which is given nothing but the popup type
        // and must get the popup from it.
        PopupTemplates.Register(PopupType.DuckDashInfo, static () => new DuckDashInfoPopup());
        PopupManager.Make().Open(PopupType.DuckDashInfo);
        yield return ScenarioContext.Seconds(2f);
    }

    private static IEnumerator DuckDashIcons(ScenarioContext ctx)
    {
        yield return Ready();
        var menu = Menu();
        // Marks the duck dash introduction as seen before any icon is set up, so that it does not
        // get in the way of the three icons.
        App.Prefs.SetInt(DuckDashUI.SeenDuckDashFtueKey, 1);
        // Centres the row on the middle icon: levels 1, 2 and 3 land at x -190, 0 and 190.
        for (int level = 1; level <= 3; level++)
            menu.Add(new DuckDashUI { Anchor = Anchors.Center, AnchoredPosition = new Vector2((level - 2) * 190f, 0f) }).Setup(level);
        yield return ScenarioContext.Seconds(1.5f);
    }

    private static IEnumerator WinStreaks(ScenarioContext ctx)
    {
        yield return Ready();
        var menu = Menu();
        for (int n = 0; n <= 5; n++)
        {
            // Rows are 184 units apart after a margin of 20, so n = 0 sits at 20 and n = 5 at 940.
            var panel = menu.Add(new WinStreakPanelUI { Anchor = Anchors.Top, Pivot = Anchors.Top, AnchoredPosition = new Vector2(0f, 20f + n * 184f), LocalScale = new Vector2(0.92f) });
            if (n == 5)
            {
                // The sixth row is the draining one. It shows a streak of 3 and resets after 0.9
                // seconds, which leaves 0.7 of the 1.6 seconds below for the drain to be seen. The
                // delayed call is tied to the panel as its target.
                panel.ShowCurrentStreak(3);
                Tween.DelayedCall(0.9f, () => panel.ResetStreak(3)).SetTarget(panel);
            }
            else panel.ShowCurrentStreak(n);
        }
        yield return ScenarioContext.Seconds(1.6f);
    }

    private static IEnumerator GiveUp(ScenarioContext ctx, int duckDash, int winStreak, float settle)
    {
        yield return Ready();
        var profile = GameState.Instance.ActivePlayerProfile;
        // The backup streaks are written before the level starts, so the level and its give-up
        // popup find them in place. The casts expect small values that are not negative.
        profile.BackupDuckDashLevel = (ushort)duckDash;
        profile.BackupStarRallyWinStreak = (ushort)winStreak;
        yield return ctx.StartLevel(20);
        yield return ScenarioContext.Seconds(0.6f);
        // Set after the level has started, and true only when there is a win streak to lose.
        GameState.Instance.GameMetaData.CanAddScoreToStarRallyEvent = winStreak > 0;
        GameManager.Instance!.PauseGame();
        var offer = (ClearCartPopup)PopupManager.Make().Open(PopupType.ClearCart, new ClearCartPopupData())!;
        // The popup must finish opening before it is closed.
        yield return Wait.Until(() => !offer.Animating);
        offer.OnClickClose();
        if (winStreak > 0)
        {
            // With a win streak, the first close only leads on to the duck dash step. The second
            // close has to wait until that step is shown and the popup takes input again. Without
            // a win streak one close is enough, and the settle time starts at once.
            yield return Wait.Until(() => offer.Step == GiveUpStep.DuckStreak && !offer.IsBlocked);
            offer.OnClickClose();
        }
        yield return ScenarioContext.Seconds(settle);
    }
}
