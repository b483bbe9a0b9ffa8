namespace Trivo.Game.Level.Session;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Game.App;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Field;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Vfx;
using Trivo.Game.Ui.Sound;

// The boosters: the two pile boosters (opening sequence and pick-ups) and the four booster buttons.
public sealed partial class GameManager
{
    public const float PickUpStepSeconds = 0.15f;
    public const int FREEZE_DURATION = 10;
    public const float SEARCHLIGHT_HEIGHT = 10f;
    public const float WandTailSeconds = 0.5f;
    public const string NotEnoughSpace = "Not Enough Space";

    private Node? _freezeEffect;

    /// <summary>A booster button was pressed; true when the booster was used and must be paid for.</summary>
    public bool OnBoosterUse(BoosterType type)
    {
        // Nothing to help with before the pile is in play or once the level is won.
        if (!_isGameStarted || _gameOver) return false;
        return type switch
        {
            BoosterType.Flashlight => LighthouseBooster(),
            BoosterType.Undo => Undo(),
            BoosterType.Hairdrier => ShockwaveBooster(),
            BoosterType.Freeze => FreezeTimerBooster(FREEZE_DURATION),
            _ => false,
        };
    }

    /// <summary>A pick-up landed in the cart: its booster acts at once, then it bursts and leaves the cart.</summary>
    private void ActivateBooster(BoosterObject booster)
    {
        if (booster.boosterType == BoosterType.HourGlass) HourglassBooster(GameRules.HourglassInGameTimeIncrease, playAnimation: false);
        else MagicWandBooster(GameRules.MagicWandInGameDeleteCount, playAnimation: false);
        ConsumeSpecial(booster, PickUpStepSeconds);
    }

    /// <summary>
    /// Grants seconds. With the animation the hourglass display counts them in when it ends; without
    /// it (a pick-up) they go on the level timer at once.
    /// </summary>
    public bool HourglassBooster(int time, bool playAnimation)
    {
        _isBoosterBusy = true;
        _currentLevelTotalTime += time;
        var display = UI.Instance?.TimerUI.HourGlass;
        if (playAnimation && display != null)
        {
            SoundManager.i?.PlayOneShot(SoundName.Hourglass);
            display.Play(time);
            Tween.DelayedCall(HOURGLASS_DURATION, ResetBoosterBusy).SetTarget(this);
        }
        else LevelTimer.AddTime(time);
        return true;
    }

    /// <summary>
    /// Removes <paramref name="deleteCount"/> filler items of the first kind in the pile that has at
    /// least that many idle plain fillers in a multiple of three, so the level stays solvable.
    /// </summary>
    public bool MagicWandBooster(int deleteCount, bool playAnimation)
    {
        var chosen = ChooseWandItems(deleteCount);
        if (chosen.Count == 0) return true;
        foreach (var fruit in chosen) fruit.State = FruitState.BOOSTERED;
        if (!playAnimation)
        {
            foreach (var fruit in chosen) RemoveWandItem(fruit, vibrate: false);
            return true;
        }
        _isBoosterBusy = true;
        UI.Instance?.MagicWandUI.Play();
        var sequence = Tween.Sequence().SetTarget(this);
        for (int k = 0; k < chosen.Count; k++)
        {
            var fruit = chosen[k];
            sequence.InsertCallback(MAGIC_WAND_DURATION / deleteCount * k, () => RemoveWandItem(fruit, vibrate: true));
        }
        sequence.AppendInterval(WandTailSeconds).AppendCallback(ResetBoosterBusy);
        return true;
    }

    /// <summary>The wand's targets in pile order, or none when no filler kind has a whole number of triples that large.</summary>
    public List<FruitObject> ChooseWandItems(int deleteCount) => _cart.ChooseWandItems(deleteCount);

    private void RemoveWandItem(FruitObject fruit, bool vibrate)
    {
        if (fruit.IsDestroyed || fruit.Node.IsDestroyed) return;
        SoundManager.i?.PlayOneShot(SoundName.MagicWand1);
        _levelData.AddFruit(fruit.MeshId, -1);
        if (VFXHandler.Instance is { } vfx)
        {
            var effect = vfx.GetVFX(VFXType.ItemExplode);
            effect.Transform.Position = fruit.Transform.Position;
            effect.Play();
        }
        _cart.RemoveFromPile(fruit);
        fruit.Node.Destroy();
        if (vibrate) Utils.Platform.Vibrate(30, 10);
    }

    /// <summary>
    /// The searchlight picks a goal kind and taps up to three of its items: they rise out of the
    /// greyed pile, turn to the camera and fly to the cart. False (and free) when the cart has no
    /// room for them or another animation runs.
    /// </summary>
    public bool LighthouseBooster()
    {
        if (!ChooseSearchlightTarget(out int target, out int count)) return false;
        if (_isBoosterBusy) return false;

        var collected = _cart.PileItems(target, count);
        // Nothing of the kind is left lying in the pile: nothing to light up, nothing to pay, nothing to hear.
        if (collected.Count == 0) return false;
        _isBoosterBusy = true;
        SoundManager.i?.PlayOneShot(SoundName.Searchlight);

        var ui = UI.Instance;
        var overlay = ui?.BlackOverlay;
        var sequence = Tween.Sequence().SetUpdate(TweenUpdate.Physics).SetTarget(this);
        sequence.InsertCallback(0f, () =>
        {
            if (overlay != null)
            {
                // Clear but in front: it keeps fingers off the pile while the items rise.
                overlay.Alpha = 0f;
                overlay.Visible = true;
                overlay.BringToFront();
            }
            foreach (var fruit in _cart.Pile) fruit.SetGrayscale(1f);
            foreach (var fruit in collected)
            {
                fruit.SetGrayscale(0f);
                if (fruit.Rigidbody != null) fruit.Rigidbody.IsKinematic = true;
            }
        });
        foreach (var fruit in collected)
        {
            var p = fruit.Transform.Position;
            sequence.InsertCallback(0.1f, () => fruit.SetOutline(true));
            sequence.Insert(0.1f, fruit.Transform.MoveTo(new Vector3(p.X, SEARCHLIGHT_HEIGHT, p.Z), 0.5f).OnComplete(() => fruit.SetOutline(false)));
            sequence.Insert(0.1f, fruit.Transform.RotateTo(_searchLightRotation, 0.25f));
        }
        sequence.InsertCallback(sequence.Duration + 0.2f, () =>
        {
            foreach (var fruit in collected) OnMeshSelected(fruit);
            if (overlay != null)
            {
                overlay.Visible = false;
                overlay.Alpha += 0.7f;
            }
            foreach (var fruit in _cart.Pile) fruit.SetGrayscale(0f);
        });
        return true;
    }

    /// <summary>
    /// Which goal kind the searchlight takes and how many. With room for three it takes the first
    /// goal with three still to collect; with less room it completes a goal pair or single already in
    /// the cart. False (showing "Not Enough Space" when the cart is the reason) otherwise.
    /// </summary>
    public bool ChooseSearchlightTarget(out int target, out int count)
    {
        var pick = _cart.PickSearchlight();
        (target, count) = (pick.Kind, pick.Count);
        if (pick.Result == SearchlightPick.Outcome.NoRoom) UI.Instance?.OutOfSpaceDialog.Show(NotEnoughSpace);
        return pick.Found;
    }

    /// <summary>The blow dryer throws the whole pile up; it lands again in a new order.</summary>
    public bool ShockwaveBooster()
    {
        if (_isBoosterBusy) return false;
        _isBoosterBusy = true;
        SoundManager.i?.PlayOneShot(SoundName.BlowDryer);
        var effect = BoosterEffects.BlowDryer(new Vector3(0f, 20f, 0f));
        BoosterEffects.Play(effect);
        var random = App.Random;
        Tween.Sequence()
            .SetTarget(this)
            .InsertCallback(0.2f, () =>
            {
                foreach (var fruit in _cart.Pile)
                {
                    fruit.Node.Layer = Utils.Constants.NoItemsLayer;
                    float u1 = (float)random.NextDouble(), u2 = (float)random.NextDouble(), u3 = (float)random.NextDouble();
                    if (fruit.Rigidbody != null) fruit.Rigidbody.Velocity = new Vector3(10f * u1 - 5f, 30f * u2, 10f * u3 - 5f);
                }
                Utils.Platform.Vibrate(1000, 10);
            })
            .InsertCallback(0.4f, StopShockwave)
            .InsertCallback(1.2f, () => { if (!effect.IsDestroyed) BoosterEffects.Stop(effect); })
            .InsertCallback(1.5f, ResetBoosterBusy);
        return true;
    }

    private void StopShockwave()
    {
        foreach (var fruit in _cart.Pile)
            if (fruit.Node.Layer == Utils.Constants.NoItemsLayer) fruit.Node.Layer = Utils.Constants.ItemsLayer;
    }

    /// <summary>
    /// Stops the clock display for <paramref name="duration"/> seconds under frost; the level timer
    /// gets the same seconds back, so the player loses none while the display stands still.
    /// </summary>
    public bool FreezeTimerBooster(int duration)
    {
        if (!_freezeBoosterTimer.IsStopped()) return false;
        SoundManager.i?.PlayOneShot(SoundName.FreezeTimer);
        Utils.Platform.Vibrate(500, 10);
        var effect = BoosterEffects.Freeze(Vector3.Zero);
        float edge = World.Instance?.PreferredWidth ?? 3.5f;
        effect.Children[3].Transform.LocalPosition = new Vector3(edge, 0f, 0f);
        effect.Children[4].Transform.LocalPosition = new Vector3(-edge, 0f, 0f);
        BoosterEffects.Play(effect);
        _freezeEffect = effect;
        var timerUI = UI.Instance?.TimerUI;
        timerUI?.StopUpdate();
        timerUI?.SetFrozen();
        _freezeBoosterTimer.OnTimeOut = OnFreezeEnded;
        _freezeBoosterTimer.StartTimer(duration);
        // A popup open right now keeps the freeze waiting with the level.
        if (LevelTimer.IsPaused()) _freezeBoosterTimer.SetPaused(true);
        LevelTimer.AddTime(duration);
        return true;
    }

    private void OnFreezeEnded()
    {
        var timerUI = UI.Instance?.TimerUI;
        if (timerUI != null)
        {
            timerUI.SetNormal();
            if (LevelTimer.IsStarted()) timerUI.StartUpdate();
        }
        var effect = _freezeEffect;
        _freezeEffect = null;
        if (effect != null && !effect.IsDestroyed)
        {
            BoosterEffects.Stop(effect);
            effect.Destroy();
        }
    }

    /// <summary>Whether a freeze is running (its display stands still).</summary>
    public bool IsFreezeRunning => _freezeBoosterTimer != null && !_freezeBoosterTimer.IsStopped();

    /// <summary>Throws the newest item that arrived in the cart without a merge back into the pile.</summary>
    public bool Undo()
    {
        if (_cart.LastArrival() == null || _isBoosterBusy) return false;
        _isBoosterBusy = true;
        SoundManager.i?.PlayOneShot(SoundName.Undo);
        Utils.Platform.Vibrate(40, 10);
        var item = _cart.TakeBackLast()!;
        if (World.Instance?.Objects is { } objects) item.Node.SetParent(objects, keepWorldPosition: true);
        item.ThrowBack();
        UpdateGoals(item.MeshId, -1);
        UpdateObjectPositionInCart();
        Tween.DelayedCall(_moveTweenDuration, ResetBoosterBusy).SetTarget(this);
        World.Instance?.Cart?.SetNormal();
        UI.Instance?.OutOfSpaceDialog.Hide();
        return true;
    }
}
