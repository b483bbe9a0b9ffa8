namespace Trivo.Engine.UI;

using System.Collections;

/// <summary>An element's children in drawing order (later ones draw on top). Adding reparents the child.</summary>
public sealed class UiChildren : IReadOnlyList<UiElement>
{
    private readonly UiElement _owner;
    internal readonly List<UiElement> List = new();

    internal UiChildren(UiElement owner) => _owner = owner;

    public int Count => List.Count;
    public UiElement this[int index] => List[index];

    /// <summary>Adds to the end (topmost); lets a screen be written as a collection initialiser.</summary>
    public void Add(UiElement child) => _owner.Add(child);

    public List<UiElement>.Enumerator GetEnumerator() => List.GetEnumerator();
    IEnumerator<UiElement> IEnumerable<UiElement>.GetEnumerator() => List.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => List.GetEnumerator();
}
