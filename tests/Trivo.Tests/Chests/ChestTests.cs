/*
 * Follows a menu chest from its counting animation to the claim and payout. The profile tells when
 * a chest is full and rolls its reward, the reward screen plays the opening, and a tap on the
 * opened chest pays out, through a RewardCollection if one exists or directly if not. The tests
 * step simulated time, since a tap counts only after the opening.
 */
namespace Trivo.Tests.Chests;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Live.Chests;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Rewards;
using Trivo.Tests.Popups;

/// <summary>The main-menu chests: counting up, filling, and a claim paid out through the chest opening.</summary>
public class ChestTests
{
    [Fact]
    public void The_star_chest_counts_18_to_20_through_19_then_offers_the_claim_and_a_reset_empties_it()
    {
        using var f = new PopupFlowFixture();
        var chest = new ChestMainMenuUI(RewardType.StarChest);
        int taps = 0;
        chest.OnClaimClicked = () => taps++;
        chest.SetCount(18, 20);
        Assert.Equal((ChestMainMenuUI.IdleState, false, true), (chest.State, chest.ClaimButton.Visible, chest.ChestText.Visible));

        var count = chest.AnimateCount(20, 20, 0.3f);
        // delay, swell, pause, count, pause, settle
        Assert.Equal(0.3f + 0.4f + 0.5f + 1f + 0.5f + 0.4f, count.Duration, 3);
        // A call during a running count returns that same animation and ignores the new target of
        // 5.
        Assert.Same(count, chest.AnimateCount(5, 20, 0f));
        var labels = new List<string> { chest.ProgressText };
        float peak = 1f;
        // The step limit makes a stuck animation fail the checks below instead of looping forever.
        for (int i = 0; i < 240 && count.IsActive; i++)
        {
            f.Step();
            peak = MathF.Max(peak, chest.Slider.LocalScale.X);
            // Records a label only when it changes, so the list proves that 19 was shown between
            // 18 and 20.
            if (labels[^1] != chest.ProgressText) labels.Add(chest.ProgressText);
        }
        Assert.Equal(["18 / 20", "19 / 20", "20 / 20"], labels);
        Assert.InRange(peak, 1.19f, 1.21f);
        Assert.Equal(1f, chest.Slider.LocalScale.X, 3);
        Assert.Equal((20u, 1f), (chest.Current, chest.SliderValue));
        Assert.True(chest.ClaimButton.Visible && chest.CompleteImage.Visible && !chest.ChestText.Visible);
        Assert.Equal(ChestMainMenuUI.FullState, chest.State);

        chest.ClaimButton.Click();
        // The chest itself and its claim button lead to the same callback, hence two taps.
        chest.OnClick();
        Assert.Equal(2, taps);

        chest.Reset(20, animate: true);
        // A quarter second in, the slider must be partly drained; after 0.6 seconds in all it must
        // be empty.
        f.StepSeconds(0.25f);
        Assert.InRange(chest.SliderValue, 0.01f, 0.99f);
        f.StepSeconds(0.35f);
        Assert.Equal((0f, "0 / 20", false), (chest.SliderValue, chest.ProgressText, chest.ClaimButton.Visible));
    }

    [Theory]
    [InlineData(RewardType.StarChest)]
    [InlineData(RewardType.LevelChest)]
    public void A_full_chest_is_claimed_once_and_its_roll_is_granted_by_the_tap_on_the_opened_chest(RewardType kind)
    {
        using var f = new PopupFlowFixture();
        var p = f.Profile;
        var rewards = new Node("Rewards").AddBehaviour<RewardCollection>();
        p.Lives = 3;
        // One star and one level short of the 20 and 10 that fill the chests.
        p.Stars = 19;
        p.CurrentLevel = 9;
        // These methods answer whether a full chest is waiting to be claimed, not whether progress
        // remains.
        Assert.False(kind == RewardType.StarChest ? p.IsRemainingStarChest() : p.IsRemainingLevelChest());
        p.Stars = 20;
        p.CurrentLevel = 10;
        Assert.Equal((20u, 10u), (p.GetStarsInCurrentChestCycle(), p.GetLevelsInCurrentChestCycle()));

        // Claiming returns the rolled reward and restarts the cycle at 0, so the same chest cannot
        // be claimed twice.
        var reward = kind == RewardType.StarChest ? p.ClaimStarChest() : p.ClaimLevelChest();
        Assert.False(kind == RewardType.StarChest ? p.IsRemainingStarChest() : p.IsRemainingLevelChest());
        Assert.Equal(0u, kind == RewardType.StarChest ? p.GetStarsInCurrentChestCycle() : p.GetLevelsInCurrentChestCycle());

        // Balances are read after the claim, so the checks at the end measure only what the tap
        // pays.
        ulong coins = p.Coins;
        uint items = p.GetItemCount(reward.ItemId);
        int lives = p.Lives;
        int claimed = 0;
        EventManager.Instance.Listen(Events.UIEvents.ChestClaimed, _ => claimed++);
        var screen = new ChestRewardScreen();
        screen.Show(reward, "chest_claimed");
        Assert.Equal(kind == RewardType.LevelChest ? ChestPicture.LevelChestSkin : ChestPicture.StarChestSkin, screen.ChestSkin);
        // Exactly one of the two outputs is muted, depending on whether the roll contains a life.
        Assert.Equal(reward.LifeCount != 0, screen.Timeline.IsMuted(ChestRewardScreen.NoLifeOutput));
        Assert.Equal(reward.LifeCount == 0, screen.Timeline.IsMuted(ChestRewardScreen.LifeOutput));
        Assert.Equal("+" + reward.Coins, screen.RewardCounts[0].Content);

        // Taps before the chest has opened do nothing.
        f.StepSeconds(1f);
        screen.OnClickOverlay();
        Assert.True(screen.IsShowing);
        Assert.Equal(0, claimed);
        // ChestClaimed is raised by the opening, before any effective tap, and the screen accepts
        // taps from then on.
        f.StepUntil(() => claimed > 0, 3f, "the opening");
        Assert.True(screen.IsTappable);

        screen.OnClickOverlay();
        // The second tap lands on a closed screen and must not pay again.
        screen.OnClickOverlay();
        Assert.False(screen.IsShowing);
        // The balances are compared only after the flight has ended, when the whole reward has
        // arrived.
        f.StepUntil(() => !rewards.IsBusy, 8f, "the reward flight");
        Assert.Equal(coins + (ulong)reward.Coins, p.Coins);
        Assert.Equal(items + 1, p.GetItemCount(reward.ItemId));
        Assert.Equal(lives + reward.LifeCount, p.Lives);
        Assert.Equal(1, claimed);
    }

    [Fact]
    public void Without_a_reward_collection_the_tap_grants_the_chest_directly()
    {
        using var f = new PopupFlowFixture();
        var p = f.Profile;
        ulong coins = p.Coins;
        uint undo = p.GetItemCount(RewardItem.Undo);
        var screen = new ChestRewardScreen();
        // A fixed reward replaces the random roll, so the expected balances are exact.
        screen.Show(new RewardData { Type = RewardType.StarChest, Coins = 20, ItemId = RewardItem.Undo, ItemCount = 1 }, "chest_claimed");
        f.StepSeconds(ChestRewardScreen.FinishTime + 0.1f);
        screen.OnClickOverlay();
        screen.OnClickOverlay();
        // Checked without another step, because the direct grant happens within the tap.
        Assert.Equal((coins + 20, undo + 1), (p.Coins, p.GetItemCount(RewardItem.Undo)));
    }
}
