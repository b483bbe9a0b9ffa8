namespace Trivo.Engine.Tweens;
/// <summary>A zero-length step of a sequence that calls an action when the sequence reaches it.</summary>
internal sealed class CallbackTween : Tween
{
    private readonly Action _action;

    internal CallbackTween(Action action) : base(Ease.Linear, register: false) => _action = action;

    internal override double CycleDuration => 0;

    internal override void ApplyCycle(int cycle, double position, bool callbacks)
    {
        if (callbacks) _action();
    }
}
