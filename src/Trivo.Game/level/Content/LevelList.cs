namespace Trivo.Game.Level.Content;
/// <summary>Every level, level 1 first.</summary>
public sealed class LevelList
{
    public int VersionCode = 1;
    public LevelDescriptor?[] List = [];

    /// <summary>The descriptor at <paramref name="index"/>, or null past the end or for an empty entry.</summary>
    public LevelDescriptor? GetLevel(int index) => index >= 0 && index < List.Length ? List[index] : null;

    public int GetLength() => List.Length;
}
