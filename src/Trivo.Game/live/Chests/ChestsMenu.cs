/*
 * Runs the main menu's star and level chests, from showing progress to claiming a reward. Build
 * places the widgets, and Enter then wires the taps, shows or animates progress and opens a
 * waiting chest as the menu reaches each step. When the menu has a soft copy of the profile, the
 * chests start from its numbers and count up to the current ones. A claim takes the reward from
 * the profile, queues the server event, opens the reward screen and restarts the chest's count.
 */
namespace Trivo.Game.Live.Chests;

using System.Globalization;
using Trivo.Engine.UI;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.App.Features;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Rewards;

/// <summary>
/// The two chests over the play button and the chest opening over the menu: the stars of the last win
/// fly into the star chest, the level chest counts up, and a full chest is claimed with a tap (or from
/// a rewards notification).
/// </summary>
public sealed class ChestsMenu : MenuPart
{
    /// <summary>
    /// Returned to the animation queue by StarStep; the collect animation itself lasts 1.1 s.
    /// </summary>
    public const float StarStepSeconds = 1f;
    public const float ChestCountDelay = 0.5f;

    /// <summary>
    /// Kept in a field because the queue calls StarStep after Enter has worked out the gain.
    /// </summary>
    private uint _starCollected;

    /// <summary>
    /// The three widgets are null until Build has run, so the other methods depend on it.
    /// </summary>
    public ChestMainMenuUI LevelChest { get; private set; } = null!;
    public ChestMainMenuUI StarChest { get; private set; } = null!;
    public ChestRewardScreen ChestRewardScreen { get; private set; } = null!;
    /// <summary>Stars gained since the last visit.</summary>
    public uint StarCollected => _starCollected;

    private static PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;

    public override void Build(IMainMenu menu)
    {
        LevelChest = menu.Place(MenuSlot.ChestRow, new ChestMainMenuUI(RewardType.LevelChest) { Pivot = Anchors.Bottom });
        StarChest = menu.Place(MenuSlot.ChestRow, new ChestMainMenuUI(RewardType.StarChest) { Pivot = Anchors.Bottom });
        ChestRewardScreen = menu.Place(MenuSlot.Overlay, new ChestRewardScreen());
    }

    public override void Enter(MenuStep step, IMainMenu menu, PlayerProfile p)
    {
        switch (step)
        {
            case MenuStep.ClaimButtons:
                StarChest.OnClaimClicked = OnClickStarChest;
                LevelChest.OnClaimClicked = OnClickLevelChest;
                break;
            case MenuStep.Progress when menu.SoftCopy is { } soft:
                // Old numbers go in first because AnimateCount starts from the count the chest
                // holds.
                SetChests(soft);
                // The comparison also keeps the unsigned subtraction from wrapping: 12 stars
                // against 9 gives 3.
                if (p.Stars > soft.Stars)
                {
                    _starCollected = p.Stars - soft.Stars;
                    menu.AnimationQueue.AddToQueue(StarStep);
                    // Starts the bar's count directly rather than through the queue that holds the
                    // "+ n" step.
                    StarChest.OnStarAdded();
                }
                if (p.CurrentLevel > soft.CurrentLevel)
                    LevelChest.AnimateCount(p.GetLevelsInCurrentChestCycle(), GameRules.LevelChestGoal, ChestCountDelay);
                break;
            case MenuStep.Progress:
                SetChests(p);
                break;
            case MenuStep.RewardsNotification:
                // Opens one chest per step, the level chest first when both are waiting.
                if (p.IsRemainingLevelChest()) OnClickLevelChest();
                else if (p.IsRemainingStarChest()) OnClickStarChest();
                break;
        }
    }

    public override void HomeTabShown()
    {
        StarChest.CheckAndPlayFullAnimation(GameRules.StarChestGoal);
        LevelChest.CheckAndPlayFullAnimation(GameRules.LevelChestGoal);
    }

    public override MenuBotChoice BotChoice(PlayerProfile? profile)
    {
        // An open reward screen comes before the chests: the bot taps it when it can be tapped and
        // otherwise waits.
        if (ChestRewardScreen.IsShowing) return ChestRewardScreen.IsTappable ? MenuBotChoice.Tap(ChestRewardScreen.Overlay) : MenuBotChoice.Wait;
        if (profile == null) return MenuBotChoice.None;
        if (profile.IsRemainingLevelChest()) return MenuBotChoice.WhenReady(LevelChest);
        if (profile.IsRemainingStarChest()) return MenuBotChoice.WhenReady(StarChest);
        return MenuBotChoice.None;
    }

    public override void Leave() => ChestRewardScreen.GrantIfWaiting();

    private void SetChests(PlayerProfile from)
    {
        StarChest.SetCount(from.GetStarsInCurrentChestCycle(), GameRules.StarChestGoal);
        LevelChest.SetCount(from.GetLevelsInCurrentChestCycle(), GameRules.LevelChestGoal);
    }

    private float StarStep()
    {
        StarChest.PlayCollectAnimation(_starCollected);
        return StarStepSeconds;
    }

    public void OnClickLevelChest()
    {
        var p = Profile;
        // The chest passes on every tap, so one that is not full ends here with what is missing: a
        // goal of 10 with 7 levels done asks for 3 more.
        if (!p.IsRemainingLevelChest())
        {
            ToastUI.ShowInfo(string.Format(CultureInfo.InvariantCulture, "Complete {0} more levels", GameRules.LevelChestGoal - p.GetLevelsInCurrentChestCycle()));
            return;
        }
        var reward = p.ClaimLevelChest();
        ServerEventsHelper.QueueLevelChestClaimed(reward);
        ChestRewardScreen.Show(reward, TrivoAnalytics.LEVEL_CHEST_CLICK);
        // Reset drops any running count, which AnimateCount would otherwise return instead of
        // starting anew. The count then climbs from 0 to the progress the profile reports after
        // the claim.
        LevelChest.Reset(GameRules.LevelChestGoal, false);
        LevelChest.AnimateCount(p.GetLevelsInCurrentChestCycle(), GameRules.LevelChestGoal, ChestCountDelay);
    }

    public void OnClickStarChest()
    {
        var p = Profile;
        if (!p.IsRemainingStarChest())
        {
            ToastUI.ShowInfo(string.Format(CultureInfo.InvariantCulture, "Collect {0} more stars", GameRules.StarChestGoal - p.GetStarsInCurrentChestCycle()));
            return;
        }
        // The claim comes first because the event and the screen need its reward, and the cycle's
        // star count is read again afterwards for the new animation.
        var reward = p.ClaimStarChest();
        ServerEventsHelper.QueueStarChestClaimed(reward);
        ChestRewardScreen.Show(reward, TrivoAnalytics.STAR_CHEST_CLICK);
        StarChest.Reset(GameRules.StarChestGoal, false);
        StarChest.AnimateCount(p.GetStarsInCurrentChestCycle(), GameRules.StarChestGoal, ChestCountDelay);
    }
}
