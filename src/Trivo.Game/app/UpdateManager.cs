namespace Trivo.Game.App;

using System.Collections;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;

/// <summary>
/// The one per-frame hook of the game: objects register callbacks for every frame, every physics
/// step and after the frame's work. Removal during a dispatch is deferred to the end of the frame,
/// so a list is never changed under its running loop.
/// </summary>
public sealed class UpdateManager : Singleton<UpdateManager>
{
    private const int InitialCapacity = 32;

    private readonly List<FrameCallback> _updates = new(InitialCapacity);
    private readonly List<FrameCallback> _fixedUpdates = new(InitialCapacity);
    private readonly List<FrameCallback> _lateUpdates = new(InitialCapacity);
    private readonly List<FrameCallback> _pendingUnregisterUpdates = new(InitialCapacity);
    private readonly List<FrameCallback> _pendingUnregisterFixedUpdates = new(InitialCapacity);
    private readonly List<FrameCallback> _pendingUnregisterLateUpdates = new(InitialCapacity);
    private bool _updating;
    private bool _eofCleanup;
    private Action? _onUpdate, _onFixedUpdate, _onLateUpdate;

    public int UpdateCount => _updates.Count;
    public int FixedUpdateCount => _fixedUpdates.Count;
    public int LateUpdateCount => _lateUpdates.Count;

    protected override void OnSingletonAwake()
    {
        _onUpdate = DispatchUpdates;
        _onFixedUpdate = DispatchFixedUpdates;
        _onLateUpdate = DispatchLateUpdates;
        App.OnUpdate += _onUpdate;
        App.OnFixedUpdate += _onFixedUpdate;
        App.OnLateUpdate += _onLateUpdate;
    }

    protected override void OnSingletonDestroy()
    {
        App.OnUpdate -= _onUpdate;
        App.OnFixedUpdate -= _onFixedUpdate;
        App.OnLateUpdate -= _onLateUpdate;
    }

    public void RegisterUpdate(FrameCallback cb) => Register(_updates, _pendingUnregisterUpdates, cb);
    public void RegisterFixedUpdate(FrameCallback cb) => Register(_fixedUpdates, _pendingUnregisterFixedUpdates, cb);
    public void RegisterLateUpdate(FrameCallback cb) => Register(_lateUpdates, _pendingUnregisterLateUpdates, cb);

    public void UnregisterUpdate(FrameCallback cb) => Unregister(_updates, _pendingUnregisterUpdates, cb);
    public void UnregisterFixedUpdate(FrameCallback cb) => Unregister(_fixedUpdates, _pendingUnregisterFixedUpdates, cb);
    public void UnregisterLateUpdate(FrameCallback cb) => Unregister(_lateUpdates, _pendingUnregisterLateUpdates, cb);

    private static void Register(List<FrameCallback> list, List<FrameCallback> pending, FrameCallback cb)
    {
        // Unregistered and registered again within one dispatch: drop the pending removal, or the
        // end-of-frame clean-up would take away a callback its owner just asked to keep.
        pending.Remove(cb);
        if (!list.Contains(cb)) list.Add(cb);
    }

    private void Unregister(List<FrameCallback> list, List<FrameCallback> pending, FrameCallback cb)
    {
        if (!_updating)
        {
            list.Remove(cb);
            return;
        }
        pending.Add(cb);
        if (_eofCleanup) return;
        _eofCleanup = true;
        App.Routines.Start(EndOfFrameCleanup(), owner: this);
    }

    private void DispatchUpdates() => Dispatch(_updates);
    private void DispatchFixedUpdates() => Dispatch(_fixedUpdates);
    private void DispatchLateUpdates() => Dispatch(_lateUpdates);

    private void Dispatch(List<FrameCallback> list)
    {
        _updating = true;
        try
        {
            // Callbacks registered during the pass are appended and first run in the next pass;
            // removals wait for the end of the frame, so the list never shrinks under this loop.
            int count = list.Count;
            for (int k = 0; k < count; k++) list[k]();
        }
        finally
        {
            _updating = false;
        }
    }

    private IEnumerator EndOfFrameCleanup()
    {
        yield return Wait.EndOfFrame;
        Flush(_updates, _pendingUnregisterUpdates);
        Flush(_fixedUpdates, _pendingUnregisterFixedUpdates);
        Flush(_lateUpdates, _pendingUnregisterLateUpdates);
        _eofCleanup = false;
    }

    private static void Flush(List<FrameCallback> list, List<FrameCallback> pending)
    {
        for (int k = 0; k < pending.Count; k++) list.Remove(pending[k]);
        pending.Clear();
    }
}
