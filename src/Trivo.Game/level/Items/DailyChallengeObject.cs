namespace Trivo.Game.Level.Items;
/// <summary>The daily challenge's own item inside levels; collected on arrival in the cart.</summary>
public sealed class DailyChallengeObject : SpecialFruitObject
{
}
