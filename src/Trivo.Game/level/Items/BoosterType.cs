namespace Trivo.Game.Level.Items;
/// <summary>The boosters; the values equal the reward ids of the same items.</summary>
public enum BoosterType : byte
{
    MagicWand = 2,
    HourGlass = 3,
    Flashlight = 4,
    Undo = 5,
    Hairdrier = 6,
    Freeze = 7,
}
