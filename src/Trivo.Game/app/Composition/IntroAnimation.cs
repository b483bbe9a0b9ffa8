namespace Trivo.Game.App.Composition;

using Trivo.Engine.Core;

/// <summary>
/// The behaviour on the splash animation. The animation calls <see cref="OnAnimationEnd"/> at its last
/// frame, which raises <see cref="OnAnimationComplete"/> once.
/// </summary>
public class IntroAnimation : Behaviour
{
    private bool _completed;

    public event Action? OnAnimationComplete;

    public bool IsComplete => _completed;

    /// <summary>The animation's end hook. Later calls do nothing, so listeners hear about the end exactly once.</summary>
    public void OnAnimationEnd()
    {
        if (_completed) return;
        _completed = true;
        OnAnimationComplete?.Invoke();
    }
}
