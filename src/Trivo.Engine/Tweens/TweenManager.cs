namespace Trivo.Engine.Tweens;

using Trivo.Engine.Scenes;

/// <summary>
/// Runs every live tween. The frame loop calls <see cref="Update"/> once per physics step for
/// <see cref="TweenUpdate.Physics"/> tweens and once per frame for <see cref="TweenUpdate.Frame"/> (scaled
/// time) and <see cref="TweenUpdate.Unscaled"/> tweens. A tween made during an update waits for the next one.
/// Only top-level tweens are found by id or target; tweens inside a sequence go with their sequence.
/// </summary>
public sealed class TweenManager
{
    private List<Tween> _tweens = new(256);
    private List<Tween> _next = new(256);
    private readonly List<Tween> _pending = new(64);
    private bool _updating;

    /// <summary>Top-level tweens alive (playing or paused).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (IsRoot(_tweens[i])) n++;
            for (int i = 0; i < _pending.Count; i++) if (IsRoot(_pending[i])) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => _pending.Add(tween);

    private static bool IsRoot(Tween t) => t.Alive && t.Parent == null;

    public void Update(TweenUpdate kind, float dt, float unscaledDt)
    {
        if (_updating) return;
        for (int i = 0; i < _pending.Count; i++)
            if (IsRoot(_pending[i])) _tweens.Add(_pending[i]);
        _pending.Clear();

        _updating = true;
        int count = _tweens.Count, index = 0;
        try
        {
            for (; index < count; index++)
            {
                var t = _tweens[index];
                if (!IsRoot(t)) continue;
                if (t.Playing && !t.Completed && Runs(t.UpdateKind, kind))
                {
                    if (TargetLife.IsDead(t.TargetValue))
                    {
                        t.KillNow();
                        continue;
                    }
                    t.Step(t.UpdateKind == TweenUpdate.Unscaled ? unscaledDt : dt);
                    if (!IsRoot(t)) continue;
                }
                _next.Add(t);
            }
        }
        finally
        {
            // A callback that threw must not lose the tweens after it.
            for (; index < count; index++)
                if (IsRoot(_tweens[index])) _next.Add(_tweens[index]);
            (_tweens, _next) = (_next, _tweens);
            _next.Clear();
            _updating = false;
        }
    }

    private static bool Runs(TweenUpdate tween, TweenUpdate pass) =>
        pass == TweenUpdate.Physics ? tween == TweenUpdate.Physics : tween != TweenUpdate.Physics;

    public void KillAll()
    {
        KillWhere(Filter.All, null, false);
    }

    /// <summary>Kills every tween except those whose id equals <paramref name="keepId"/> (the toast survives scene changes).</summary>
    public void KillAllExcept(object keepId) => KillWhere(Filter.AllExceptId, keepId, false);

    /// <summary>Kills tweens with this id; with complete, they jump to their end first.</summary>
    public int Kill(object id, bool complete = false) => KillWhere(Filter.Id, id, complete);

    public int KillTarget(object target, bool complete = false) => KillWhere(Filter.Target, target, complete);

    /// <summary>Completes (and kills) tweens with this id.</summary>
    public int Complete(object id) => KillWhere(Filter.Id, id, true);

    public bool IsTweening(object idOrTarget)
    {
        return Any(_tweens, idOrTarget) || Any(_pending, idOrTarget);

        static bool Any(List<Tween> list, object key)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (IsRoot(t) && (Equals(t.IdValue, key) || ReferenceEquals(t.TargetValue, key))) return true;
            }
            return false;
        }
    }

    internal void KillTargetsIn(Scene scene)
    {
        KillIn(_tweens, scene);
        KillIn(_pending, scene);

        static void KillIn(List<Tween> list, Scene scene)
        {
            int n = list.Count;
            for (int i = 0; i < n; i++)
                if (IsRoot(list[i]) && list[i].TouchesScene(scene)) list[i].KillNow();
        }
    }

    private enum Filter { All, AllExceptId, Id, Target }

    private int KillWhere(Filter filter, object? key, bool complete) =>
        KillIn(_tweens, filter, key, complete) + KillIn(_pending, filter, key, complete);

    private static int KillIn(List<Tween> list, Filter filter, object? key, bool complete)
    {
        // Callbacks may add tweens; those are not part of this kill.
        int n = list.Count, killed = 0;
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (!IsRoot(t)) continue;
            bool match = filter switch
            {
                Filter.All => true,
                Filter.AllExceptId => !Equals(t.IdValue, key),
                Filter.Id => Equals(t.IdValue, key),
                _ => ReferenceEquals(t.TargetValue, key),
            };
            if (!match) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }
}
