namespace Trivo.Game.Level.Session;

using Trivo.Engine.Core;
using Trivo.Game.Level.Interface;

/// <summary>The goals and item counts of the running level, keyed by kind.</summary>
public sealed class LevelData : Behaviour
{
    /// <summary>The goal indicator of each goal kind still open.</summary>
    public readonly Dictionary<int, GoalItem> GoalItems = new();
    /// <summary>How many items of each goal kind still have to be collected.</summary>
    public readonly Dictionary<int, int> GoalTarget = new();
    /// <summary>How many items of each kind are still in the level (pile, queue or cart).</summary>
    public readonly Dictionary<int, int> FruitCount = new();

    public void AddFruit(int meshId, int amount)
    {
        FruitCount.TryGetValue(meshId, out int n);
        FruitCount[meshId] = n + amount;
    }
}
