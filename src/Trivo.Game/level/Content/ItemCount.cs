namespace Trivo.Game.Level.Content;
/// <summary>A goal: a kind and exactly how many of it the level places and the player must collect.</summary>
public sealed class ItemCount
{
    public MeshDescriptor meshDescriptor = new();
    public int Count;
}
