namespace Trivo.Game;

using Trivo.Engine;

// Boosters as the level session applies them: the pick-ups that land in the cart.
public sealed partial class GameManager
{
    public const float PickUpStepSeconds = 0.15f;

    /// <summary>A pick-up landed in the cart: its booster acts at once, then it bursts and leaves the cart.</summary>
    private void ActivateBooster(BoosterObject booster)
    {
        if (booster.boosterType == BoosterType.HourGlass) HourglassBooster(GameRules.HourglassInGameTimeIncrease, playAnimation: false);
        else MagicWandBooster(GameRules.MagicWandInGameDeleteCount, playAnimation: false);
        ConsumeSpecial(booster, PickUpStepSeconds);
    }

    /// <summary>Adds seconds to the level (the in-level pick-up adds them at once).</summary>
    public bool HourglassBooster(int time, bool playAnimation)
    {
        _isBoosterBusy = true;
        _currentLevelTotalTime += time;
        LevelTimer.AddTime(time);
        return true;
    }

    /// <summary>
    /// Removes <paramref name="deleteCount"/> filler items of the first kind in the pile that has at
    /// least that many idle plain fillers in a multiple of three, so the level stays solvable.
    /// </summary>
    public void MagicWandBooster(int deleteCount, bool playAnimation)
    {
        var counts = new Dictionary<int, int>();
        int target = int.MinValue;
        foreach (var fruit in _idleFruits)
        {
            if (fruit.GetType() != typeof(FruitObject) || fruit.State != FruitState.IDLE || _levelData.GoalTarget.ContainsKey(fruit.MeshId)) continue;
            counts.TryGetValue(fruit.MeshId, out int n);
            counts[fruit.MeshId] = ++n;
            if (n >= deleteCount && n % 3 == 0)
            {
                target = fruit.MeshId;
                break;
            }
        }
        if (target == int.MinValue) return;
        var chosen = new List<FruitObject>(deleteCount);
        foreach (var fruit in _idleFruits)
        {
            if (chosen.Count == deleteCount) break;
            if (fruit.MeshId == target && fruit.State == FruitState.IDLE && fruit.GetType() == typeof(FruitObject)) chosen.Add(fruit);
        }
        foreach (var fruit in chosen) fruit.State = FruitState.BOOSTERED;
        foreach (var fruit in chosen) RemoveWandItem(fruit);
    }

    private void RemoveWandItem(FruitObject fruit)
    {
        if (fruit.IsDestroyed || fruit.Node.IsDestroyed) return;
        _levelData.AddFruit(fruit.MeshId, -1);
        if (VFXHandler.Instance is { } vfx)
        {
            var effect = vfx.GetVFX(VFXType.ItemExplode);
            effect.Transform.Position = fruit.Transform.Position;
            effect.Play();
        }
        RemoveFruitAtIndex(_idleFruits, fruit);
        fruit.Node.Destroy();
    }
}
