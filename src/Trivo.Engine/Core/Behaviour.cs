namespace Trivo.Engine.Core;
/// <summary>
/// A component attached to a node. Lifecycle: Awake once when first active, OnEnable/OnDisable as the
/// node's activity or <see cref="Enabled"/> changes, Start once before the first frame it is enabled,
/// OnDestroy when the node or the behaviour is destroyed (deferred to the end of the frame).
/// Per-frame work does not live here: it goes through the game's update dispatcher.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;

    public Node Node { get; internal set; } = null!;
    public Transform Transform => Node.Transform;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool DestroyRequested;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node.RefreshBehaviour(this);
        }
    }

    /// <summary>True when enabled and its node is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Node.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Destroys this behaviour alone at the end of the frame.</summary>
    public void DestroySelf() => App.Destroy(this);

    public T? GetBehaviour<T>() where T : class => Node.GetBehaviour<T>();
}
