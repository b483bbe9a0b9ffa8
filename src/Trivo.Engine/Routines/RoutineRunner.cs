namespace Trivo.Engine.Routines;

using System.Collections;
using Trivo.Engine.Core;
using Trivo.Engine.Scenes;
using Trivo.Engine.Tweens;

/// <summary>
/// Coroutines and delayed calls on the main thread. <see cref="Update"/> resumes routines once per frame after
/// the game's frame hooks; <see cref="RunEndOfFrame"/> resumes those that yielded <see cref="Wait.EndOfFrame"/>.
/// A routine resumes at most once per frame's update: one started or resumed during a frame first waits
/// for the next. A routine that throws is stopped and the exception goes to the caller of the frame.
/// </summary>
public sealed class RoutineRunner
{
    // Frame deltas add up with rounding error; a wait this close to done is done.
    private const double Epsilon = 1e-5;

    private readonly List<Routine> _routines = new(64);
    private List<Routine> _endOfFrame = new(16);
    private List<Routine> _endOfFrameBatch = new(16);
    private readonly List<DelayedCall> _calls = new(16);
    private readonly Stack<DelayedCall> _freeCalls = new();

    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _routines.Count; i++) if (_routines[i].IsRunning) n++;
            return n;
        }
    }

    private static int Frame => App.Time.FrameCount;

    /// <summary>Starts a coroutine. It first runs at once up to its first yield. Yield null for the next frame,
    /// or a <see cref="Wait"/> value. An owner lets callers stop all of its routines at once; routines whose
    /// owner is a Behaviour stop when it is destroyed or its scene unloads.</summary>
    public Routine Start(IEnumerator routine, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(owner);
        // A destroyed owner gets no routine: the handle comes back already stopped.
        if (TargetLife.IsDead(owner))
        {
            r.IsRunning = false;
            (routine as IDisposable)?.Dispose();
            return r;
        }
        r.Stack.Add(routine);
        _routines.Add(r);
        Resume(r);
        return r;
    }

    public void Stop(Routine? routine)
    {
        if (routine == null || !routine.IsRunning) return;
        routine.IsRunning = false;
        // A routine stopping itself is disposed once its step returns.
        if (!routine.Executing) DisposeStack(routine);
    }

    public void StopAll(object owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (Equals(_routines[i].Owner, owner)) Stop(_routines[i]);
    }

    public void StopAll()
    {
        for (int i = 0; i < _routines.Count; i++) Stop(_routines[i]);
        for (int i = 0; i < _calls.Count; i++) _calls[i].Cancelled = true;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, named per owner.
    /// The earliest it runs is the next frame's update.</summary>
    public void Invoke(object owner, string name, float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        var call = _freeCalls.Count > 0 ? _freeCalls.Pop() : new DelayedCall();
        call.Owner = owner;
        call.Name = name;
        call.SecondsLeft = delay;
        call.Action = action;
        call.StartFrame = Frame;
        call.Cancelled = false;
        _calls.Add(call);
    }

    public void CancelInvoke(object owner, string name)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (Equals(c.Owner, owner) && c.Name == name) c.Cancelled = true;
        }
    }

    public void CancelInvoke(object owner)
    {
        for (int i = 0; i < _calls.Count; i++)
            if (Equals(_calls[i].Owner, owner)) _calls[i].Cancelled = true;
    }

    public bool IsInvoking(object owner, string name)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.Cancelled && Equals(c.Owner, owner) && c.Name == name) return true;
        }
        return false;
    }

    /// <summary>Whether the owner has a delayed call of any name.</summary>
    public bool IsInvoking(object owner)
    {
        for (int i = 0; i < _calls.Count; i++)
            if (!_calls[i].Cancelled && Equals(_calls[i].Owner, owner)) return true;
        return false;
    }

    public void Update(float dt)
    {
        float realDt = App.Time.UnscaledDeltaTime;
        int frame = Frame;
        try
        {
            RunCalls(dt, frame);
        }
        finally
        {
            CompactCalls();
        }

        // Routines started during this pass are not stepped by it.
        int count = _routines.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var r = _routines[i];
                if (!r.IsRunning) continue;
                if (TargetLife.IsDead(r.Owner)) { Stop(r); continue; }
                if (r.LastFrame == frame || r.Waiting == Routine.WaitKind.EndOfFrame) continue;
                bool ready;
                try
                {
                    ready = IsReady(r, dt, realDt);
                }
                catch
                {
                    Stop(r);
                    throw;
                }
                if (ready) Resume(r);
            }
        }
        finally
        {
            CompactRoutines();
        }
    }

    /// <summary>Resumes the routines that yielded <see cref="Wait.EndOfFrame"/> before this call.</summary>
    public void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        (_endOfFrame, _endOfFrameBatch) = (_endOfFrameBatch, _endOfFrame);
        int index = 0;
        try
        {
            for (; index < _endOfFrameBatch.Count; index++)
            {
                var r = _endOfFrameBatch[index];
                if (!r.IsRunning || r.Waiting != Routine.WaitKind.EndOfFrame) continue;
                if (TargetLife.IsDead(r.Owner)) { Stop(r); continue; }
                Resume(r);
            }
        }
        finally
        {
            // After a throw, the rest still wait for an end of frame.
            for (index++; index < _endOfFrameBatch.Count; index++) _endOfFrame.Add(_endOfFrameBatch[index]);
            _endOfFrameBatch.Clear();
            CompactRoutines();
        }
    }

    internal void StopOwnersIn(Scene scene)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (TargetLife.IsIn(_routines[i].Owner, scene)) Stop(_routines[i]);
        for (int i = 0; i < _calls.Count; i++)
            if (TargetLife.IsIn(_calls[i].Owner, scene)) _calls[i].Cancelled = true;
    }

    private void RunCalls(float dt, int frame)
    {
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.StartFrame == frame) continue;
            if (TargetLife.IsDead(c.Owner)) { c.Cancelled = true; continue; }
            c.SecondsLeft -= dt;
            if (c.SecondsLeft > Epsilon) continue;
            c.Cancelled = true;
            c.Action();
        }
    }

    private void CompactCalls()
    {
        int w = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled)
            {
                c.Action = null!;
                c.Owner = null!;
                _freeCalls.Push(c);
            }
            else _calls[w++] = c;
        }
        _calls.RemoveRange(w, _calls.Count - w);
    }

    private void CompactRoutines()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].IsRunning) _routines[w++] = _routines[i];
        _routines.RemoveRange(w, _routines.Count - w);
    }

    private static bool IsReady(Routine r, float dt, float realDt)
    {
        switch (r.Waiting)
        {
            case Routine.WaitKind.NextFrame: return true;
            case Routine.WaitKind.Seconds: return (r.SecondsLeft -= dt) <= Epsilon;
            case Routine.WaitKind.RealSeconds: return (r.SecondsLeft -= realDt) <= Epsilon;
            case Routine.WaitKind.Frames: return --r.FramesLeft <= 0;
            case Routine.WaitKind.Until: return r.Condition!();
            case Routine.WaitKind.Routine: return !r.Other!.IsRunning;
            case Routine.WaitKind.Tween: return !r.Tween!.IsActive || r.Tween.IsComplete;
            default: return false;
        }
    }

    /// <summary>Runs the routine up to its next wait, finishing nested routines on the way.</summary>
    private void Resume(Routine r)
    {
        r.LastFrame = Frame;
        r.Executing = true;
        bool finished = false;
        try
        {
            while (r.IsRunning)
            {
                var top = r.Stack[^1];
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch
                {
                    r.IsRunning = false;
                    throw;
                }
                if (!r.IsRunning) break;
                if (!moved)
                {
                    (top as IDisposable)?.Dispose();
                    r.Stack.RemoveAt(r.Stack.Count - 1);
                    if (r.Stack.Count == 0)
                    {
                        r.IsRunning = false;
                        finished = true;
                        break;
                    }
                    continue;
                }
                if (!SetWait(r, top.Current)) break;
            }
        }
        finally
        {
            r.Executing = false;
            if (!r.IsRunning) DisposeStack(r);
        }
        if (finished) ResumeWaitersOf(r);
    }

    /// <summary>A routine that yielded this one goes on in the same frame, unless it already ran in it.</summary>
    private void ResumeWaitersOf(Routine done)
    {
        int frame = Frame;
        for (int i = 0; i < _routines.Count; i++)
        {
            var w = _routines[i];
            if (w.IsRunning && w.Waiting == Routine.WaitKind.Routine && w.Other == done && w.LastFrame != frame
                && !TargetLife.IsDead(w.Owner))
                Resume(w);
        }
    }

    /// <summary>Records what the routine waits for; false when it must wait, true to continue at once.</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        switch (yielded)
        {
            case null:
                r.Waiting = Routine.WaitKind.NextFrame;
                return false;
            case Wait.WaitSeconds s:
                r.Waiting = s.Realtime ? Routine.WaitKind.RealSeconds : Routine.WaitKind.Seconds;
                r.SecondsLeft = s.Duration;
                return false;
            case Wait.WaitFrames f:
                if (f.Count <= 0) return true;
                r.Waiting = Routine.WaitKind.Frames;
                r.FramesLeft = f.Count;
                return false;
            case Wait.WaitUntil u:
                r.Waiting = Routine.WaitKind.Until;
                r.Condition = u.Condition;
                return false;
            case Wait.WaitEndOfFrame:
                r.Waiting = Routine.WaitKind.EndOfFrame;
                _endOfFrame.Add(r);
                return false;
            case IEnumerator nested:
                r.Stack.Add(nested);
                return true;
            case Routine other:
                if (!other.IsRunning) return true;
                r.Waiting = Routine.WaitKind.Routine;
                r.Other = other;
                return false;
            case Tween tween:
                if (!tween.IsActive || tween.IsComplete) return true;
                r.Waiting = Routine.WaitKind.Tween;
                r.Tween = tween;
                return false;
            default:
                r.Waiting = Routine.WaitKind.NextFrame;
                return false;
        }
    }

    private static void DisposeStack(Routine r)
    {
        for (int i = r.Stack.Count - 1; i >= 0; i--) (r.Stack[i] as IDisposable)?.Dispose();
        r.Stack.Clear();
        r.Condition = null;
        r.Other = null;
        r.Tween = null;
    }
}
