namespace Trivo.Game.App.Features;

using Trivo.Engine.Rendering;

/// <summary>Which of the level's own collectable objects a feature's items are, and so which counter of the level shows them.</summary>
public enum LevelItemKind
{
    /// <summary>Collectables laid out by the level's collectable placement, counted on the first counter (the weekly items).</summary>
    Collectable,
    /// <summary>Special items scattered in the pile, counted on the second counter (the daily challenge's items).</summary>
    ChallengeItem,
}

/// <summary>Items a feature puts into the levels for the player to collect, with what the level needs to place and count them.</summary>
public sealed record LevelItems
{
    public required LevelItemKind Kind { get; init; }

    /// <summary>The level scene starts, before anything is built: the feature samples what holds for the whole attempt.</summary>
    public Action? LevelStarting { get; init; }

    /// <summary>The item kind's name ("items/" + name) for the level being built, or null when it gets none.</summary>
    public required Func<string?> ItemName { get; init; }

    /// <summary>The counter's picture; null draws the item's own.</summary>
    public Func<TextureData?>? CounterIcon { get; init; }

    /// <summary>What the items are called in the level (collectables).</summary>
    public Func<string> DisplayName { get; init; } = static () => "";

    /// <summary>What one item taken counts for (collectables).</summary>
    public Func<byte> Worth { get; init; } = static () => 1;

    /// <summary>How many to scatter (challenge items), drawn with the engine's random.</summary>
    public Func<Random, int> Count { get; init; } = static _ => 0;

    /// <summary>Whether a won level's analytics report these items (the feature runs), and whether in the last of their fields.</summary>
    public Func<(bool Reported, bool LastField)> Analytics { get; init; } = static () => (false, false);
}
