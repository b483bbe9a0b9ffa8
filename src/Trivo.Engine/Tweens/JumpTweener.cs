/*
 * Eased progress e moves the point between the ends while raw progress t drives the height, so the
 * ease changes the travel but not the rhythm of the hops.
 */
namespace Trivo.Engine.Tweens;

using System.Numerics;

/// <summary>Moves to the end along the tween's ease while hopping upwards in evenly timed arcs.</summary>
internal sealed class JumpTweener : Tweener<Vector3>
{
    private readonly float _power;
    private readonly int _jumps;

    internal JumpTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration)
        : base(getter, setter, end, duration, TweenValueOps.Vector3)
    {
        _power = power;
        _jumps = Math.Max(1, jumps);
    }

    private protected override Vector3 Evaluate(Vector3 from, Vector3 to, float e, float t)
    {
        if (t >= 1f) return to;
        if (t <= 0f) return from;
        float u = t * _jumps;
        u -= MathF.Floor(u);
        var p = Vector3.Lerp(from, to, e);
        // The added height peaks at _power when u is 0.5; with two jumps, at t = 0.25 and 0.75.
        p.Y += _power * 4f * u * (1f - u);
        return p;
    }
}
