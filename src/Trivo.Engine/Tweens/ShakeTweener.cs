namespace Trivo.Engine.Tweens;

using System.Numerics;

/// <summary>Jitters a vector through random offsets that shrink to nothing, ending at the start.
/// The offsets are drawn once, when the shake is made, so a seeded game shakes the same way.</summary>
internal sealed class ShakeTweener : Tweener<Vector3>
{
    private readonly Vector3[] _points;

    internal ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, Random random)
        : base(getter, setter, Vector3.Zero, duration, TweenValueOps.Vector3)
    {
        int n = Math.Max(1, vibrato);
        _points = new Vector3[n + 2];
        for (int i = 1; i <= n; i++)
        {
            float decay = 1f - (i - 1f) / n;
            var dir = new Vector3(
                (float)(random.NextDouble() * 2 - 1),
                (float)(random.NextDouble() * 2 - 1),
                (float)(random.NextDouble() * 2 - 1));
            _points[i] = dir * strength * decay;
        }
        EaseKind = Ease.Linear;
    }

    private protected override Vector3 Evaluate(Vector3 from, Vector3 to, float e, float t)
    {
        if (e <= 0f || e >= 1f) return from;
        float f = e * (_points.Length - 1);
        int i = Math.Min((int)f, _points.Length - 2);
        return from + Vector3.Lerp(_points[i], _points[i + 1], f - i);
    }
}
