namespace Trivo.Engine.Tweens;

using System.Numerics;

/// <summary>Springs a vector out by a punch and back, swinging a little less each time, ending at the start.</summary>
internal sealed class PunchTweener : Tweener<Vector3>
{
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;

    internal PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(getter, setter, Vector3.Zero, duration, TweenValueOps.Vector3)
    {
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        EaseKind = Ease.Linear;
    }

    private protected override Vector3 Evaluate(Vector3 from, Vector3 to, float e, float t)
    {
        if (e <= 0f || e >= 1f) return from;
        float wave = MathF.Sin(MathF.PI * _vibrato * e);
        if (wave < 0f) wave *= _elasticity;
        return from + _punch * (wave * (1f - e));
    }
}
