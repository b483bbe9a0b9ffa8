using System.Collections;

namespace Trivo.Engine;

// Contract only; the implementation lands with the routines work.
public sealed class RoutineRunner
{
    /// <summary>Starts a coroutine. It first runs at once up to its first yield. Yield null for the next frame,
    /// or a <see cref="Wait"/> value. An owner lets callers stop all of its routines at once; routines whose
    /// owner is a Behaviour stop when it is destroyed or its scene unloads.</summary>
    public Routine Start(IEnumerator routine, object? owner = null) => throw new NotImplementedException();
    public void Stop(Routine? routine) { }
    public void StopAll(object owner) { }
    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, named per owner.</summary>
    public void Invoke(object owner, string name, float delay, Action action) { }
    public void CancelInvoke(object owner, string name) { }
    public void CancelInvoke(object owner) { }
    public bool IsInvoking(object owner, string name) => false;

    public void Update(float dt) { }
    public void RunEndOfFrame() { }
    public void StopAll() { }
    internal void StopOwnersIn(Scene scene) { }
}
