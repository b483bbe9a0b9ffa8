namespace Trivo.Engine.Scenes;

using Trivo.Engine.Core;

/// <summary>
/// Scenes by index. A load replaces the current scene at the end of the frame: every root node
/// not marked to survive is destroyed, then the registered builder fills the new scene.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private int _pendingIndex = -1;
    private SceneLoadOperation? _pendingAsync;
    private int _asyncFramesLeft;

    internal SceneManager()
    {
        ActiveScene = new Scene(-1, "Empty") { IsLoaded = true };
        Survivors = new Scene(-2, "DontDestroyOnLoad") { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    /// <summary>Holds the nodes that survive scene loads.</summary>
    public Scene Survivors { get; }
    public event Action<Scene>? SceneLoaded;

    public void Register(int index, string name, Action<Scene> build) => _builders[index] = (name, build);

    public bool IsRegistered(int index) => _builders.ContainsKey(index);

    /// <summary>Loads the scene at the end of the current frame, replacing the active one.</summary>
    public void LoadScene(int index)
    {
        if (!_builders.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index}");
        _pendingIndex = index;
        _pendingAsync = null;
    }

    /// <summary>Loads the scene in the background; it becomes active a couple of frames later.</summary>
    public SceneLoadOperation LoadSceneAsync(int index)
    {
        if (!_builders.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index}");
        _pendingAsync = new SceneLoadOperation(index);
        _asyncFramesLeft = 2;
        return _pendingAsync;
    }

    internal void QueueStart(Behaviour b) => _startQueue.Add(b);

    /// <summary>Calls Start on behaviours enabled since the last call.</summary>
    internal void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startBatch)
            {
                if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                b.Start();
            }
            _startBatch.Clear();
        }
    }

    /// <summary>Moves survivors out of the active scene so scene loads leave them alone.</summary>
    internal void CollectSurvivors()
    {
        var roots = ActiveScene.RootList;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var n = roots[i];
            if (!n.DontDestroyOnLoad) continue;
            roots.RemoveAt(i);
            Survivors.AddRoot(n);
            n.SetSceneRecursive(Survivors);
        }
    }

    internal void ProcessPendingLoad()
    {
        if (_pendingAsync != null)
        {
            if (_asyncFramesLeft > 0)
            {
                _asyncFramesLeft--;
                _pendingAsync.Progress = 0.9f * (1f - _asyncFramesLeft / 2f);
                return;
            }
            if (!_pendingAsync.AllowSceneActivation) { _pendingAsync.Progress = 0.9f; return; }
            var op = _pendingAsync;
            _pendingAsync = null;
            DoLoad(op.SceneIndex);
            op.Complete();
            return;
        }
        if (_pendingIndex < 0) return;
        int index = _pendingIndex;
        _pendingIndex = -1;
        DoLoad(index);
    }

    private void DoLoad(int index)
    {
        CollectSurvivors();
        var old = ActiveScene;
        old.IsLoaded = false;
        var roots = old.RootList;
        for (int i = roots.Count - 1; i >= 0; i--)
            if (i < roots.Count) roots[i].DestroyNow();
        App.AfterSceneUnloaded(old);

        var (name, build) = _builders[index];
        var scene = new Scene(index, name);
        ActiveScene = scene;
        build(scene);
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
    }
}
