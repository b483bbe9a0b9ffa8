/*
 * Builds the scene tree and drives the life cycle of the behaviours on it. Creation, reparenting
 * and SetActive all settle a cached active state, and a change in it runs Activate or Deactivate
 * on the node's behaviours and then goes down to the children. Activate calls Awake once, then
 * OnEnable, and queues the start on App.Scenes; DestroyNow undoes this from the leaves up. A node
 * sits either in its parent's child list or among its scene's roots, and the hooks run inside
 * these calls, so they can re-enter this code.
 */
namespace Trivo.Engine.Core;

using Trivo.Engine.Scenes;

/// <summary>An object in a scene: a name, an active flag, a layer, a transform, children and behaviours.</summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Behaviour> _behaviours = new(2);
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of this node and all its ancestors being active by their own flags;
    /// UpdateHierarchyActive keeps it current.
    /// </summary>
    private bool _activeInHierarchy;
    private Node? _parent;

    public Node(string name = "Node", Node? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Scene = parent.Scene;
            _parent = parent;
            parent._children.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            Scene = App.Scenes.ActiveScene;
            Scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public string Name { get; set; }
    public int Layer { get; set; }
    public string? Tag { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    internal List<Node> ChildList => _children;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested;

    /// <summary>Survives scene loads (process-wide singletons). Only root nodes can survive.</summary>
    public bool DontDestroyOnLoad
    {
        get => _dontDestroy;
        set
        {
            // Only a root can survive a load, so a child is detached first; SetParent with a real
            // parent clears the flag again.
            if (value && _parent != null) SetParent(null);
            _dontDestroy = value;
        }
    }
    private bool _dontDestroy;

    public T AddBehaviour<T>() where T : Behaviour, new() => AddBehaviour(new T());

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        behaviour.Node = this;
        _behaviours.Add(behaviour);
        // On an active node Awake and OnEnable run before this call returns; on an inactive one
        // they wait until the node becomes active.
        if (_activeInHierarchy) Activate(behaviour);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        // Destroyed behaviours can stay in the list until RemoveDestroyedBehaviour takes them out,
        // so they are skipped here. Disabled ones are still returned.
        for (int i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i] is T t && !_behaviours[i].IsDestroyed) return t;
        return null;
    }

    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
            if (n.GetBehaviour<T>() is { } t) return t;
        return null;
    }

    public T? GetBehaviourInChildren<T>() where T : class
    {
        if (GetBehaviour<T>() is { } t) return t;
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].GetBehaviourInChildren<T>() is { } c) return c;
        return null;
    }

    public void GetBehavioursInChildren<T>(List<T> results) where T : class
    {
        // Appends to the caller's list without clearing it, this node's matches before those of
        // its children.
        for (int i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i] is T t && !_behaviours[i].IsDestroyed) results.Add(t);
        for (int i = 0; i < _children.Count; i++) _children[i].GetBehavioursInChildren(results);
    }

    public Node? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Name == name) return _children[i];
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        // Under an inactive parent only the own flag changes; the behaviours hear of it once the
        // parent becomes active.
        UpdateHierarchyActive(_parent == null || _parent._activeInHierarchy);
    }

    public void SetParent(Node? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent) return;
        // Walks up from the new parent; a cycle would make the recursive passes over the tree
        // endless.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A node cannot be parented to its own descendant.");

        // The world pose is computed through the current parent, so it must be read before the
        // link changes.
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        if (_parent != null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            _dontDestroy = false;
            SetSceneRecursive(parent.Scene);
        }
        else Scene.AddRoot(this);

        // Restores position and rotation only; the local scale stays, so the world size can change
        // under a scaled parent.
        if (keepWorldPosition) Transform.SetPositionAndRotation(worldPos, worldRot);
        Transform.ForceDirty();
        UpdateHierarchyActive(parent == null || parent._activeInHierarchy);
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children ?? Scene.RootList;
        list.Remove(this);
        // The index is clamped after removal: in a list of 4, index 10 becomes 3, the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void Destroy() => App.Destroy(this);

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(scene);
    }

    private void UpdateHierarchyActive(bool parentActive)
    {
        bool now = parentActive && _activeSelf;
        // Children depend on this node only through this flag, so if it is unchanged the whole
        // subtree is already right.
        if (now == _activeInHierarchy) return;
        // Must be set before the hooks run, because Activate tests it before calling OnEnable.
        _activeInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < _behaviours.Count; i++) Activate(_behaviours[i]);
        }
        else
        {
            for (int i = 0; i < _behaviours.Count; i++) Deactivate(_behaviours[i]);
        }
        for (int i = 0; i < _children.Count; i++) _children[i].UpdateHierarchyActive(now);
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.Enabled && _activeInHierarchy) Activate(b);
        else Deactivate(b);
    }

    private static void Activate(Behaviour b)
    {
        if (b.IsDestroyed) return;
        // Awake runs once in a lifetime, even for a disabled behaviour, as long as its node is
        // active.
        if (!b.Awoken)
        {
            b.Awoken = true;
            b.Awake();
            // Awake may have destroyed its own behaviour, which must then not be enabled.
            if (b.IsDestroyed || b.DestroyRequested) return;
        }
        // Tested after Awake, which may have disabled the behaviour or its node. EnabledCalled is
        // set before the hook, so a nested call cannot run OnEnable twice.
        if (b.Enabled && !b.EnabledCalled && b.Node._activeInHierarchy)
        {
            b.EnabledCalled = true;
            b.OnEnable();
            if (!b.Started) App.Scenes.QueueStart(b);
        }
    }

    private static void Deactivate(Behaviour b)
    {
        // Pairs each OnDisable with an earlier OnEnable, so repeated calls do nothing.
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        b.OnDisable();
    }

    /// <summary>Runs the destroy hooks now: children first are disabled with their parent, then destroyed.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Goes backwards because each child removes itself from this list. The children finish
        // their hooks before this node's own behaviours begin theirs.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyNow();
        for (int i = 0; i < _behaviours.Count; i++) DestroyBehaviourNow(_behaviours[i]);
        IsDestroyed = true;
        if (_parent != null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        _activeInHierarchy = false;
    }

    internal static void DestroyBehaviourNow(Behaviour b)
    {
        if (b.IsDestroyed) return;
        Deactivate(b);
        // A behaviour that never woke, such as one on a node that was never active, gets no
        // OnDestroy.
        if (b.Awoken) b.OnDestroy();
        b.IsDestroyed = true;
    }

    internal void RemoveDestroyedBehaviour(Behaviour b) => _behaviours.Remove(b);

    public override string ToString() => Name;
}
