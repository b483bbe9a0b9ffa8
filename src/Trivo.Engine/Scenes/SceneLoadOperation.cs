namespace Trivo.Engine.Scenes;
/// <summary>A background scene load; the new scene replaces the old one once it is done.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int sceneIndex) => SceneIndex = sceneIndex;

    public int SceneIndex { get; }
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    /// <summary>When false the load waits at 90 % until it is set again.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Progress = 1f;
        Completed?.Invoke(this);
    }
}
