namespace Trivo.Engine.Tweens;
/// <summary>
/// Moves one value from its start (read when the tween starts, after its delay, unless set with
/// <see cref="From"/>) to an end value, writing it through a setter on every update.
/// </summary>
public class Tweener<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly ValueOps<T> _ops;
    private readonly double _duration;
    private readonly T _endInput;
    private T _start;
    private T _end;
    private bool _hasFrom;
    private bool _relative;
    private bool _snapping;

    internal Tweener(Func<T>? getter, Action<T> setter, T end, float duration, ValueOps<T> ops) : base(Ease.OutQuad)
    {
        _getter = getter;
        _setter = setter;
        _ops = ops;
        _duration = duration > 0f ? duration : 0.0;
        _endInput = end;
        _end = end;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Starts from <paramref name="value"/> instead of the current value; with <paramref name="setNow"/> it is written at once.</summary>
    public Tweener<T> From(T value, bool setNow = true)
    {
        _hasFrom = true;
        _start = value;
        if (setNow) _setter(_snapping ? _ops.Snap(value) : value);
        return this;
    }

    /// <summary>Changes the end value; a running tween continues towards it from where the cycle began.</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        _end = _relative && Started ? _ops.Add(_start, end) : end;
        return this;
    }

    internal override double CycleDuration => _duration;

    internal override void SetRelative(bool relative)
    {
        _relative = relative;
        if (Started) _end = relative ? _ops.Add(_start, _endInput) : _endInput;
    }

    internal override void SetSnapping(bool snapping) => _snapping = snapping;

    internal override void Startup()
    {
        if (!_hasFrom && _getter != null) _start = _getter();
        if (_relative) _end = _ops.Add(_start, _endInput);
    }

    internal override void ApplyCycle(int cycle, double position, bool callbacks)
    {
        float t = _duration > 0 ? (float)Math.Clamp(position / _duration, 0.0, 1.0) : 1f;
        if (IsBackward(cycle)) t = 1f - t;
        float e = Evaluate(t);
        T from = _start, to = _end;
        if (LoopKind == LoopType.Incremental && cycle > 0)
        {
            var offset = _ops.Scale(_ops.Diff(_end, _start), cycle);
            from = _ops.Add(_start, offset);
            to = _ops.Add(_end, offset);
        }
        T value = Evaluate(from, to, e, t);
        _setter(_snapping ? _ops.Snap(value) : value);
    }

    /// <summary>The value at eased progress <paramref name="e"/> (raw progress <paramref name="t"/>); exact at both ends.</summary>
    private protected virtual T Evaluate(T from, T to, float e, float t)
    {
        if (e >= 1f && t >= 1f) return to;
        if (e <= 0f && t <= 0f) return from;
        return _ops.Lerp(from, to, e);
    }
}
