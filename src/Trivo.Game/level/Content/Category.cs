namespace Trivo.Game.Level.Content;
/// <summary>A named group of item kinds.</summary>
public sealed class Category
{
    public string Name = "";
    public List<MeshDescriptor> MeshDescriptors = new();
}
