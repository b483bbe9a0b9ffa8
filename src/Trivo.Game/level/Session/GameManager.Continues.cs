/*
 * Takes the level up again after a time-out or a full cart, once the player has paid or watched an
 * ad. Event handlers registered in OnEnable enter here: the time handlers restart the level timer,
 * while the cart handlers throw the cart back into the pile through EmptyCart. Paid continues also
 * add wands and move a per-attempt counter that selects the next reward.
 */
namespace Trivo.Game.Level.Session;

using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Field;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;

// The continue offers after a time-out or a full cart, and returning the cart to the pile.
public sealed partial class GameManager
{
    public const float EmptyCartStepSeconds = 0.1f;

    private void OnLevelTimePurchased()
    {
        // The clamp keeps the counter inside the reward table, so the last entry repeats once
        // reached.
        var reward = GameRules.LevelResumeRewards[Math.Clamp(_timeOverCount, 0, GameRules.LevelResumeRewards.Length - 1)];
        _currentLevelTotalTime += (int)reward.Time;
        ResumeGame();
        LevelTimer.StartTimer(reward.Time);
        SpawnWands((int)reward.Wands);
        if (LevelPlace.CurrentLevel >= GameRules.LevelResumeRewardStartLevel && _timeOverCount < GameRules.LevelResumeRewards.Length - 1)
            _timeOverCount++;
        UI.Instance?.TimerUI.SetNormal();
        // Comes last because it may stop the level again for a cart that filled during the offer;
        // resuming after it would undo that pause.
        Continued();
    }

    private void OnLevelTimeAdDone()
    {
        var tag = _currentLevel?.LevelTag ?? LevelTag.VeryEasy;
        // The level's tag serves as the table index; without a level the VeryEasy entry applies.
        int seconds = GameRules.LevelResumeAdTimeReward[Math.Clamp((int)tag, 0, GameRules.LevelResumeAdTimeReward.Length - 1)];
        _currentLevelTotalTime += seconds;
        ResumeGame();
        LevelTimer.StartTimer(seconds);
        UI.Instance?.TimerUI.SetNormal();
        Continued();
    }

    private void OnCartClearPurchased()
    {
        _stoppedFor = FailReason.None;
        ResumeGame();
        var reward = GameRules.LevelResumeRewards[Math.Clamp(_outOfSpaceCount, 0, GameRules.LevelResumeRewards.Length - 1)];
        SpawnWands((int)reward.Wands);
        if (LevelPlace.CurrentLevel >= GameRules.LevelResumeRewardStartLevel && _outOfSpaceCount < GameRules.LevelResumeRewards.Length - 1)
            _outOfSpaceCount++;
        EmptyCart();
    }

    private void OnCartClearAdDone()
    {
        _stoppedFor = FailReason.None;
        ResumeGame();
        EmptyCart();
    }

    private void SpawnWands(int count)
    {
        var world = World.Instance;
        if (count <= 0 || world?.SpawnHandler == null) return;
        var wands = world.SpawnHandler.SpawnBoosterObjects(world.BoxRect, BoosterType.MagicWand, count, spawnHidden: false);
        // Wands must join the cart model's pile, where taps and boosters look for items.
        _cart.AddToPile(wands);
    }

    /// <summary>Throws every cart and queued item back into the pile, one after another; false when the cart is empty.</summary>
    public bool EmptyCart()
    {
        if (_cart.Empty(App.Random) is not var (cart, queue)) return false;
        _isBoosterBusy = true;
        var sequence = Tween.Sequence();
        var objects = World.Instance?.Objects;
        for (int k = 0; k < cart.Count; k++)
        {
            var item = cart[k];
            // Throws are staggered by slot: the third item (k = 2) leaves after 0.2 seconds.
            sequence.InsertCallback(k * EmptyCartStepSeconds, () =>
            {
                // The item may have been destroyed between scheduling and its turn.
                if (item.IsDestroyed || item.Node.IsDestroyed) return;
                ReturnTrail(item);
                item.Node.Layer = Utils.Constants.NoBottomWallLayer;
                item.ThrowBack();
                if (objects != null) item.Node.SetParent(objects, keepWorldPosition: true);
                UpdateGoals(item.MeshId, -1);
            });
        }
        // Queued items never entered the cart, so no goal was counted for them and none is given
        // back.
        foreach (var queued in queue) queued.Reset();
        Tween.DelayedCall(sequence.Duration, ResetBoosterBusy).SetTarget(this);
        World.Instance?.Cart?.SetNormal();
        UI.Instance?.OutOfSpaceDialog.Hide();
        return true;
    }
}
