namespace Trivo.Game.Level.Content;
/// <summary>One item kind. <see cref="MeshId"/> is its identity: items merge when their MeshIds are equal.</summary>
public sealed class MeshDescriptor
{
    public int MeshId;
    /// <summary>Position in the catalogue of kinds.</summary>
    public int Index;
    /// <summary>Where the kind's template comes from ("items/{name}").</summary>
    public string PrefabPath = "";
    /// <summary>Where the kind's preview picture comes from ("items/{name}/preview").</summary>
    public string PreviewPath = "";

    public override string ToString() => $"{MeshId} {PrefabPath}";
}
