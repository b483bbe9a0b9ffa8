namespace Trivo.Engine.Tweens;

using Trivo.Engine.Scenes;

/// <summary>
/// Tweens and callbacks on one timeline: <see cref="Append"/> after everything so far, <see cref="Join"/>
/// with the last added step, <see cref="Insert"/> at a time. Children start (and read their start values)
/// when the sequence reaches them and fire their callbacks once per pass; completing or killing the
/// sequence completes or kills them in timeline order. A sequence cannot change once it has played.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _children = new();
    private double _duration;
    private double _lastInsertTime;
    private double _lastPosition;

    internal Sequence() : base(Ease.Linear) { }

    internal override double CycleDuration => _duration;
    public IReadOnlyList<Tween> Children => _children;

    public Sequence Append(Tween tween) => InsertAt(_duration, tween);

    /// <summary>Adds at the same start time as the last appended, joined or inserted step.</summary>
    public Sequence Join(Tween tween) => InsertAt(_lastInsertTime, tween);

    public Sequence Insert(float time, Tween tween) => InsertAt(Math.Max(0f, time), tween);

    /// <summary>Adds at the start, moving everything else later by the tween's length.</summary>
    public Sequence Prepend(Tween tween)
    {
        CheckChild(tween);
        Shift(tween.NestedSpan);
        return InsertAt(0, tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckEditable();
        _lastInsertTime = _duration;
        _duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        CheckEditable();
        Shift(Math.Max(0f, seconds));
        _lastInsertTime = 0;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertAt(_duration, new CallbackTween(callback));
    public Sequence InsertCallback(float time, Action callback) => InsertAt(Math.Max(0f, time), new CallbackTween(callback));
    public Sequence JoinCallback(Action callback) => InsertAt(_lastInsertTime, new CallbackTween(callback));

    private Sequence InsertAt(double time, Tween tween)
    {
        CheckChild(tween);
        tween.Parent = this;
        tween.StartTime = time;
        int index = _children.Count;
        while (index > 0 && _children[index - 1].StartTime > time) index--;
        _children.Insert(index, tween);
        _lastInsertTime = time;
        _duration = Math.Max(_duration, time + tween.NestedSpan);
        return this;
    }

    private void Shift(double by)
    {
        for (int i = 0; i < _children.Count; i++) _children[i].StartTime += by;
        _duration += by;
    }

    private void CheckEditable()
    {
        if (Locked || Started) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        if (!Alive) throw new InvalidOperationException("The sequence was killed.");
    }

    private void CheckChild(Tween tween)
    {
        CheckEditable();
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Parent != null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (!tween.Alive) throw new ArgumentException("The tween was killed.", nameof(tween));
        if (tween.Started || tween.Locked) throw new ArgumentException("The tween has already played.", nameof(tween));
        for (var p = Parent; p != null; p = p.Parent)
            if (p == tween) throw new ArgumentException("A sequence cannot contain its own parent.", nameof(tween));
    }

    private double TimelinePosition(int cycle, double position)
    {
        double d = _duration;
        if (d <= 0) return 0;
        bool backward = IsBackward(cycle);
        if (EaseKind == Ease.Linear && CustomEase == null)
            return Math.Clamp(backward ? d - position : position, 0.0, d);
        float t = (float)Math.Clamp(position / d, 0.0, 1.0);
        if (backward) t = 1f - t;
        double p = Evaluate(t) * d;
        // Exact ends, so the last child is reached despite float easing.
        if (t >= 1f) p = d;
        else if (t <= 0f) p = 0;
        return Math.Clamp(p, 0.0, d);
    }

    internal override void ApplyCycle(int cycle, double position, bool callbacks)
    {
        double p = TimelinePosition(cycle, position);
        // Backwards (yoyo, or an ease that swings back) the children are rewound quietly.
        if (p + Epsilon < _lastPosition || IsBackward(cycle))
        {
            SeekChildren(p);
            return;
        }
        _lastPosition = p;
        int version = Version;
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (!child.Alive || child.Completed) continue;
            double local = p - child.StartTime;
            if (local + Epsilon < 0) continue;
            if (TargetLife.IsDead(child.TargetValue))
            {
                child.KillNow();
                continue;
            }
            child.Advance(Math.Min(local, child.Span), callbacks);
            if (!Alive || version != Version) return;
        }
    }

    internal override void SeekCycle(int cycle, double position) => SeekChildren(TimelinePosition(cycle, position));

    private void SeekChildren(double p)
    {
        bool backward = p < _lastPosition;
        _lastPosition = p;
        int n = _children.Count;
        for (int k = 0; k < n; k++)
        {
            var child = _children[backward ? n - 1 - k : k];
            if (!child.Alive) continue;
            double local = p - child.StartTime;
            if (!child.Started && local <= Epsilon) continue;
            if (TargetLife.IsDead(child.TargetValue))
            {
                child.KillNow();
                continue;
            }
            child.Seek(Math.Clamp(local, 0.0, child.Span));
        }
    }

    internal override void BeginCycle(int cycle)
    {
        if (LoopKind == LoopType.Yoyo)
        {
            // The backward pass ends with every child rewound; a forward pass replays them with callbacks.
            if ((cycle & 1) == 0) ResetChildren();
            return;
        }
        SeekChildren(0);
        ResetChildren();
    }

    private void ResetChildren()
    {
        _lastPosition = 0;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            c.Time = 0;
            c.CompletedLoops = 0;
            c.Completed = false;
            if (c is Sequence s) s.ResetChildren();
        }
    }

    internal override void KillChildren()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].KillNow();
    }

    internal override bool TouchesScene(Scene scene)
    {
        if (base.TouchesScene(scene)) return true;
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].TouchesScene(scene)) return true;
        return false;
    }
}
