namespace Trivo.Engine;

// Contract only; the implementation lands with the tweens work.
public sealed class TweenManager
{
    public void Update(TweenUpdate kind, float dt, float unscaledDt) { }
    public void KillAll() { }
    /// <summary>Kills every tween except those whose id equals <paramref name="keepId"/> (the toast survives scene changes).</summary>
    public void KillAllExcept(object keepId) { }
    /// <summary>Kills tweens with this id; with complete, they jump to their end first.</summary>
    public int Kill(object id, bool complete = false) => 0;
    public int KillTarget(object target, bool complete = false) => 0;
    public bool IsTweening(object idOrTarget) => false;
    internal void KillTargetsIn(Scene scene) { }
}
