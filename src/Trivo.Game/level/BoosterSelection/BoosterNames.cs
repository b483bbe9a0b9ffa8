/*
 * Turns a BoosterType into player-facing English through two switches that must be extended
 * together when a booster is added.
 */
namespace Trivo.Game.Level.BoosterSelection;

using Trivo.Game.Level.Items;

/// <summary>What the player reads about each booster.</summary>
public static class BoosterNames
{
    /// <summary>
    /// The wording can differ from the enum member, as with Flashlight and "Searchlight", so
    /// ToString is no substitute. Unlisted values read "Booster".
    /// </summary>
    public static string Name(BoosterType type) => type switch
    {
        BoosterType.MagicWand => "Magic Wand",
        BoosterType.HourGlass => "Hourglass",
        BoosterType.Flashlight => "Searchlight",
        BoosterType.Undo => "Undo",
        BoosterType.Hairdrier => "Blow-dryer",
        BoosterType.Freeze => "Time Freeze",
        _ => "Booster",
    };

    /// <summary>
    /// An unlisted value gets an empty description instead of an exception.
    /// </summary>
    public static string Description(BoosterType type) => type switch
    {
        BoosterType.MagicWand => "Clears a set of extra items from the pile.",
        BoosterType.HourGlass => "Adds extra seconds to the clock.",
        BoosterType.Flashlight => "Picks up to three goal items for you.",
        BoosterType.Undo => "Puts the last item back into the pile.",
        BoosterType.Hairdrier => "Blows the pile up so it settles anew.",
        BoosterType.Freeze => "Stops the clock for a while.",
        _ => "",
    };
}
