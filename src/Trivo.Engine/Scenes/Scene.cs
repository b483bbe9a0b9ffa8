/*
 * Keeps the list of root nodes for one scene, which SceneManager passes to a builder to fill and
 * later strips of survivors when another scene loads.
 */
namespace Trivo.Engine.Scenes;

using Trivo.Engine.Core;

/// <summary>A loaded scene: its index, name and root nodes.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    /// <summary>
    /// For a registered scene this stays false until its builder returns.
    /// </summary>
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<Node> Roots => _roots;
    internal List<Node> RootList => _roots;

    internal void AddRoot(Node node) => _roots.Add(node);
    internal void RemoveRoot(Node node) => _roots.Remove(node);

    /// <summary>
    /// Looks at root nodes only, not their children; the earliest in the list wins when names
    /// repeat.
    /// </summary>
    public Node? Find(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i].Name == name) return _roots[i];
        return null;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
