namespace Trivo.Game.App;

using System.Collections;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;

/// <summary>
/// Plays timed steps one after another, then the after-animation callbacks. A step starts its
/// animation and returns how many seconds to wait before the next one; steps queued while the
/// queue plays join the same run.
/// </summary>
public sealed class AnimationQueue : Behaviour
{
    private readonly Queue<Func<float>> _queue = new();
    private Action? _afterAnimationCallBack;

    public int Count => _queue.Count;

    public void AddToQueue(Func<float> step) => _queue.Enqueue(step);

    public void AddAfterAnimationCallBack(Action callback) => _afterAnimationCallBack += callback;

    public void Play() => App.Routines.Start(PlayQueue(), owner: this);

    private IEnumerator PlayQueue()
    {
        while (_queue.Count > 0)
        {
            float wait = _queue.Dequeue()();
            yield return Wait.Seconds(wait);
        }
        _afterAnimationCallBack?.Invoke();
    }
}
