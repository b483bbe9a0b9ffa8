namespace Trivo.Engine.Tweens;
/// <summary>Chained settings and callbacks of a tween; each returns the tween with its own type.
/// Set them before the tween goes into a sequence. Each callback setter replaces the previous one.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.EaseKind = ease;
        t.CustomEase = null;
        return t;
    }

    /// <param name="overshoot">Back: how far past the ends; Elastic: the amplitude.</param>
    /// <param name="period">Elastic: the period (0 for the usual one).</param>
    public static T SetEase<T>(this T t, Ease ease, float overshoot, float period = 0f) where T : Tween
    {
        t.EaseKind = ease;
        t.CustomEase = null;
        t.Overshoot = overshoot;
        t.Period = period;
        return t;
    }

    /// <summary>A custom curve from progress 0..1 to eased progress (the ends are pinned to 0 and 1).</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        t.CustomEase = curve;
        return t;
    }

    /// <summary>Seconds to wait before starting; only the first cycle waits.</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.DelayValue = Math.Max(0f, seconds);
        return t;
    }

    /// <param name="count">Number of cycles; -1 loops forever (inside a sequence, once).</param>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        t.LoopCount = count < 0 ? -1 : Math.Max(1, count);
        t.LoopKind = type;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.IdValue = id;
        return t;
    }

    /// <summary>What the tween moves: <see cref="TweenManager.KillTarget"/> finds it by this, and it dies with a destroyed node.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.TargetValue = target;
        return t;
    }

    public static T SetUpdate<T>(this T t, TweenUpdate update) where T : Tween
    {
        t.UpdateKind = update;
        return t;
    }

    /// <summary>The end value is a change added to the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        t.SetRelative(relative);
        return t;
    }

    /// <summary>Rounds written values to whole numbers.</summary>
    public static T SetSnapping<T>(this T t, bool snapping = true) where T : Tween
    {
        t.SetSnapping(snapping);
        return t;
    }

    /// <summary>With false, a completed tween stays alive (paused at its end) so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween
    {
        t.AutoKill = autoKill;
        return t;
    }

    /// <summary>Fires once, when the tween first starts after its delay.</summary>
    public static T OnStart<T>(this T t, Action callback) where T : Tween
    {
        t.StartCallback = callback;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action callback) where T : Tween
    {
        t.UpdateCallback = callback;
        return t;
    }

    /// <summary>Fires at the end of every cycle.</summary>
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween
    {
        t.StepCompleteCallback = callback;
        return t;
    }

    /// <summary>Fires once when the last cycle ends (also through <see cref="Tween.Complete"/>), never on a plain kill.</summary>
    public static T OnComplete<T>(this T t, Action callback) where T : Tween
    {
        t.CompleteCallback = callback;
        return t;
    }

    /// <summary>Fires once when the tween dies: killed, completed with auto-kill, or its target destroyed.</summary>
    public static T OnKill<T>(this T t, Action callback) where T : Tween
    {
        t.KillCallback = callback;
        return t;
    }

    public static T Pause<T>(this T t) where T : Tween
    {
        t.SetPlaying(false);
        return t;
    }

    public static T Play<T>(this T t) where T : Tween
    {
        t.SetPlaying(true);
        return t;
    }
}
