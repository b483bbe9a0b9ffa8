namespace Trivo.Game.App;

using Trivo.Engine.Core;

/// <summary>
/// Base of the process-wide behaviours: one instance per type, on its own root node named after the
/// type, surviving scene loads. A second component of the same type destroys its own node.
/// Derived types put their set-up in <see cref="OnSingletonAwake"/> and their tear-down in
/// <see cref="OnSingletonDestroy"/>, which run only for the instance itself.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static ref T? _instance => ref App.Slot<T>();
    private bool _isInstance;

    public static T? Instance => _instance;
    public static T? i => _instance;

    /// <summary>Returns the instance, creating its node first when there is none.</summary>
    public static T Make()
    {
        if (_instance is { IsDestroyed: false }) return _instance;
        _instance = null;
        var node = new Node(typeof(T).Name);
        node.AddBehaviour<T>();
        // Awake registered it, unless the node was created inactive somewhere up the chain.
        return _instance ?? throw new InvalidOperationException($"{typeof(T).Name} did not wake on creation.");
    }

    /// <summary>Destroys the instance's node (at the end of the frame) and forgets it now.</summary>
    public static void Destroy()
    {
        var current = _instance;
        _instance = null;
        current?.Node.Destroy();
    }

    protected sealed override void Awake()
    {
        if (_instance != null && _instance != this && !_instance.IsDestroyed)
        {
            Node.Destroy();
            return;
        }
        _instance = (T)this;
        _isInstance = true;
        Node.DontDestroyOnLoad = true;
        OnSingletonAwake();
    }

    protected sealed override void OnDestroy()
    {
        if (!_isInstance) return;
        _isInstance = false;
        if (_instance == this) _instance = null;
        OnSingletonDestroy();
    }

    protected virtual void OnSingletonAwake() { }
    protected virtual void OnSingletonDestroy() { }
}
