/*
 * Play puts the node on the start marker at once, then eases it to where the end marker stood at
 * the time of the call; with either marker unset it returns null and moves nothing.
 */
namespace Trivo.Game.Level.Items;

using Trivo.Engine.Core;
using Trivo.Engine.Tweens;

/// <summary>Moves its node from one marker's position to another's with an easing curve.</summary>
public sealed class PositionTweener : Behaviour
{
    public Transform? _start;
    public Transform? _end;
    public float _time = 0.5f;
    public Ease _curve = Ease.OutQuad;
    public Action? _onComplete;
    public Action? _onStart;

    public Tween? Play()
    {
        if (_start == null || _end == null) return null;
        Transform.Position = _start.Position;
        var tween = Transform.MoveTo(_end.Position, _time).SetEase(_curve);
        if (_onStart != null) tween.OnStart(_onStart);
        if (_onComplete != null) tween.OnComplete(_onComplete);
        return tween;
    }
}
