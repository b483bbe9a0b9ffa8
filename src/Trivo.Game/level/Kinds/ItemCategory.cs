namespace Trivo.Game.Level.Kinds;
/// <summary>The families item kinds come from; levels mix them so neighbours look different.</summary>
public enum ItemCategory
{
    Fruit,
    Sweets,
    Toys,
    Tools,
    Household,
    /// <summary>Booster pick-ups and other items that are not matched by the player.</summary>
    Special,
}
