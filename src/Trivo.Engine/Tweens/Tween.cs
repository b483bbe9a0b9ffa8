namespace Trivo.Engine.Tweens;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Scenes;

/// <summary>
/// Something that changes over time: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>.
/// A new tween plays from the next update of its kind; by default it is killed when it completes.
/// Settings and callbacks chain through <see cref="TweenSettings"/>: <c>t.MoveTo(p, 0.3f).SetEase(Ease.OutBack).OnComplete(done)</c>.
/// A tween inside a sequence is driven by the sequence: its own update kind is ignored and kill, complete,
/// pause and goto calls on it are ignored (control the sequence instead).
/// </summary>
public abstract class Tween
{
    // Frame deltas add up with rounding error; times this close to a boundary count as on it.
    internal const double Epsilon = 1e-5;

    internal object? IdValue;
    internal object? TargetValue;
    internal TweenUpdate UpdateKind = TweenUpdate.Frame;
    internal double DelayValue;
    internal int LoopCount = 1;
    internal LoopType LoopKind = LoopType.Restart;
    internal Ease EaseKind;
    internal Func<float, float>? CustomEase;
    internal float Overshoot = EaseCurves.DefaultOvershoot;
    internal float Period;
    internal bool AutoKill = true;
    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;

    internal Sequence? Parent;
    /// <summary>Position inside the parent sequence.</summary>
    internal double StartTime;
    internal bool Alive = true;
    internal bool Playing = true;
    internal bool Started;
    internal bool Completed;
    internal bool Locked;
    /// <summary>Time since the tween began, delay included.</summary>
    internal double Time;
    internal int CompletedLoops;
    private int _version;
    private int _advancing;
    private bool _pendingComplete;
    private bool _pendingKill;

    private protected Tween(Ease defaultEase, bool register = true)
    {
        EaseKind = defaultEase;
        if (register) App.Tweens.Add(this);
    }

    public object? Id => IdValue;
    public object? Target => TargetValue;
    public TweenUpdate UpdateType => UpdateKind;
    public float Delay => (float)DelayValue;
    /// <summary>Number of cycles; -1 loops forever.</summary>
    public int Loops => LoopCount;
    public LoopType LoopType => LoopKind;
    /// <summary>False once killed (completing kills unless auto-kill was switched off).</summary>
    public bool IsActive => Alive;
    public bool IsPlaying => Alive && Playing && !Completed;
    public bool IsComplete => Completed;
    public bool IsNested => Parent != null;
    public int CompletedLoopCount => CompletedLoops;

    /// <summary>Seconds of one cycle, without delay and loops.</summary>
    public float Duration => (float)CycleDuration;
    /// <summary>Seconds of all cycles without the delay; infinity when looping forever.</summary>
    public float FullDuration => (float)LoopedDuration;
    /// <summary>Seconds played after the delay, all cycles together.</summary>
    public float Elapsed => (float)Math.Min(Math.Max(0.0, Time - DelayValue), LoopedDuration);
    /// <summary>Elapsed over full duration (0..1); for endless loops, the progress of the current cycle.</summary>
    public float ElapsedPercentage
    {
        get
        {
            double full = LoopedDuration;
            if (double.IsInfinity(full))
            {
                double d = CycleDuration;
                return d <= 0 ? 1f : (float)((Elapsed - CompletedLoops * d) / d);
            }
            return full <= 0 ? (Completed ? 1f : 0f) : (float)(Elapsed / full);
        }
    }

    internal abstract double CycleDuration { get; }
    internal int EffectiveLoops => LoopCount < 0 && (Parent != null || CycleDuration <= 0) ? 1 : LoopCount == 0 ? 1 : LoopCount;
    internal double LoopedDuration => EffectiveLoops < 0 ? double.PositiveInfinity : CycleDuration * EffectiveLoops;
    /// <summary>Length on a parent's timeline: delay plus all cycles.</summary>
    internal double Span => DelayValue + LoopedDuration;
    /// <summary>Span once inside a sequence, where endless loops play once.</summary>
    internal double NestedSpan => DelayValue + CycleDuration * Math.Max(1, LoopCount);

    // ---- factories ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(getter, setter, end, duration, TweenValueOps.Float);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(getter, setter, end, duration, TweenValueOps.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(getter, setter, end, duration, TweenValueOps.Vector3);

    /// <summary>Rotates along the shortest arc (spherical interpolation).</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        new(getter, setter, end, duration, TweenValueOps.Quaternion);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(getter, setter, end, duration, TweenValueOps.Color);

    /// <summary>A float value from <paramref name="from"/> to <paramref name="to"/>, reported to <paramref name="onValue"/> each update.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue) =>
        new Tweener<float>(null, onValue, to, duration, TweenValueOps.Float).From(from, setNow: false);

    public static Sequence Sequence() => new();

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds; kill it like any tween.</summary>
    public static Sequence DelayedCall(float delay, Action callback) =>
        new Sequence().AppendInterval(delay).AppendCallback(callback);

    // ---- control ----

    /// <summary>Stops the tween where it is (or at its end with <paramref name="complete"/>) and fires OnKill.</summary>
    public void Kill(bool complete = false)
    {
        if (Parent != null || !Alive) return;
        if (complete)
        {
            if (_advancing > 0)
            {
                // Asked from one of its own callbacks: finish this step first, then complete and die.
                _pendingComplete = true;
                _pendingKill = true;
                return;
            }
            Complete();
        }
        KillNow();
    }

    /// <summary>Jumps to the end, firing every callback it passes exactly once. An endless loop ends its current cycle.</summary>
    public void Complete()
    {
        if (Parent != null || !Alive || Completed) return;
        if (_advancing > 0)
        {
            _pendingComplete = true;
            return;
        }
        if (TargetLife.IsDead(TargetValue)) { KillNow(); return; }
        RootAdvance(double.PositiveInfinity);
    }

    /// <summary>Back to the start (values included), delay again, playing.</summary>
    public void Restart()
    {
        if (Parent != null || !Alive) return;
        if (Started) Seek(0);
        Time = 0;
        CompletedLoops = 0;
        Completed = false;
        Playing = true;
    }

    /// <summary>Moves to <paramref name="time"/> seconds after the delay: forwards it plays through (callbacks fire),
    /// backwards it rewinds quietly. Pauses unless <paramref name="andPlay"/>.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (Parent != null || !Alive) return;
        Locked = true;
        double target = DelayValue + Math.Max(0f, time);
        Playing = andPlay;
        if (target >= Time) RootAdvance(target);
        else Seek(target);
    }

    internal void SetPlaying(bool playing)
    {
        if (Parent == null && Alive) Playing = playing;
    }

    // ---- engine side ----

    /// <summary>One update of a root tween by the manager.</summary>
    internal void Step(float dt) => RootAdvance(Time + dt);

    /// <summary>Plays a top-level tween forward (infinity: to its end), then runs what its callbacks asked for.</summary>
    private void RootAdvance(double time)
    {
        Locked = true;
        bool toEnd = double.IsPositiveInfinity(time);
        while (true)
        {
            if (toEnd)
            {
                if (LoopCount < 0) LoopCount = CompletedLoops + 1;
                time = Span;
            }
            _advancing++;
            try
            {
                Advance(time, callbacks: true);
            }
            catch
            {
                // A callback that threw leaves the tween half-way; it must not linger.
                _advancing--;
                _pendingComplete = _pendingKill = false;
                KillNow();
                throw;
            }
            _advancing--;
            if (!_pendingComplete || !Alive) break;
            _pendingComplete = false;
            if (Completed) break;
            toEnd = true;
        }
        _pendingComplete = false;
        if (_pendingKill)
        {
            _pendingKill = false;
            KillNow();
        }
        if (Completed && AutoKill && Alive) KillNow();
    }

    /// <summary>Kills without completing: OnKill fires, children die with their sequence.</summary>
    internal void KillNow()
    {
        if (!Alive) return;
        Alive = false;
        Playing = false;
        KillChildren();
        KillCallback?.Invoke();
    }

    private bool Interrupted(int version) => !Alive || version != _version;
    internal int Version => _version;

    /// <summary>Plays forward to <paramref name="time"/> (delay included), through every loop boundary on the way.</summary>
    internal void Advance(double time, bool callbacks)
    {
        if (!Alive || Completed) return;
        int version = ++_version;
        Time = time;
        if (time + Epsilon < DelayValue) return;
        if (!Started)
        {
            Started = true;
            Startup();
            if (callbacks && StartCallback != null)
            {
                StartCallback();
                if (Interrupted(version)) return;
            }
        }

        double local = Math.Max(0.0, time - DelayValue);
        double d = CycleDuration;
        int loops = EffectiveLoops;
        bool finish;
        int targetLoops;
        double pos;
        if (d <= 0)
        {
            finish = true;
            targetLoops = loops;
            pos = 0;
        }
        else if (loops > 0 && local >= d * loops - Epsilon)
        {
            finish = true;
            targetLoops = loops;
            pos = d;
        }
        else
        {
            finish = false;
            targetLoops = (int)Math.Min(int.MaxValue - 1, Math.Floor((local + Epsilon) / d));
            pos = Math.Max(0.0, local - targetLoops * d);
            // A long hitch over a tiny endless loop: skip whole cycles instead of replaying each.
            if (targetLoops - CompletedLoops > 1000) CompletedLoops = targetLoops - 1;
        }

        while (CompletedLoops < targetLoops)
        {
            ApplyCycle(CompletedLoops, d, callbacks);
            if (Interrupted(version)) return;
            CompletedLoops++;
            if (callbacks && StepCompleteCallback != null)
            {
                StepCompleteCallback();
                if (Interrupted(version)) return;
            }
            if (loops < 0 || CompletedLoops < loops) BeginCycle(CompletedLoops);
        }
        if (!finish)
        {
            ApplyCycle(targetLoops, pos, callbacks);
            if (Interrupted(version)) return;
        }
        if (callbacks && UpdateCallback != null)
        {
            UpdateCallback();
            if (Interrupted(version)) return;
        }
        if (finish)
        {
            Completed = true;
            if (callbacks) CompleteCallback?.Invoke();
        }
    }

    /// <summary>Puts the tween where it would be at <paramref name="time"/>, in either direction, without callbacks.</summary>
    internal void Seek(double time)
    {
        if (!Alive) return;
        ++_version;
        Time = time;
        if (time + Epsilon < DelayValue)
        {
            if (Started) SeekCycle(0, 0);
            CompletedLoops = 0;
            Completed = false;
            return;
        }
        if (!Started)
        {
            Started = true;
            Startup();
        }
        double local = Math.Max(0.0, time - DelayValue);
        double d = CycleDuration;
        int loops = EffectiveLoops;
        if (d <= 0 || (loops > 0 && local >= d * loops - Epsilon))
        {
            SeekCycle(loops - 1, d);
            CompletedLoops = loops;
            Completed = true;
            return;
        }
        int cycle = (int)Math.Min(int.MaxValue - 1, Math.Floor((local + Epsilon) / d));
        SeekCycle(cycle, Math.Max(0.0, local - cycle * d));
        CompletedLoops = cycle;
        Completed = false;
    }

    /// <summary>Called once, when the delay has passed: value tweens read their start value here.</summary>
    internal virtual void Startup() { }

    /// <summary>Shows cycle <paramref name="cycle"/> at <paramref name="position"/> seconds, moving forward.</summary>
    internal abstract void ApplyCycle(int cycle, double position, bool callbacks);

    /// <summary>Shows a cycle position in any direction, without callbacks.</summary>
    internal virtual void SeekCycle(int cycle, double position) => ApplyCycle(cycle, position, false);

    /// <summary>Called when a new cycle begins after a completed one.</summary>
    internal virtual void BeginCycle(int cycle) { }

    internal virtual void KillChildren() { }
    internal virtual void SetRelative(bool relative) { }
    internal virtual void SetSnapping(bool snapping) { }

    /// <summary>Whether killing the tweens of <paramref name="scene"/> should take this one.</summary>
    internal virtual bool TouchesScene(Scene scene) => TargetLife.IsIn(TargetValue, scene);

    internal float Evaluate(float t)
    {
        if (CustomEase != null) return t <= 0f ? 0f : t >= 1f ? 1f : CustomEase(t);
        return EaseCurves.Evaluate(EaseKind, t, Overshoot, Period);
    }

    internal bool IsBackward(int cycle) => LoopKind == LoopType.Yoyo && (cycle & 1) == 1;
}
