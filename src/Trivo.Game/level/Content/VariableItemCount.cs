namespace Trivo.Game.Level.Content;
/// <summary>A filler kind with a count per easing index (0 normal, 1 eased).</summary>
public sealed class VariableItemCount
{
    public MeshDescriptor MeshDescriptor = new();
    public byte[] Count = [];

    public int CountAt(int easingIndex) => easingIndex >= 0 && easingIndex < Count.Length ? Count[easingIndex] : 0;
}
