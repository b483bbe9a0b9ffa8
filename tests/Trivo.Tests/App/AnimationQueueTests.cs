/*
 * Checks that an animation queue plays its steps one at a time, each step returning the seconds to
 * wait before the next, and then runs its finishing callbacks. The log pairs every step with its
 * game time, so order and spacing are both tested.
 */
namespace Trivo.Tests.App;

using Trivo.Engine.Core;
using Trivo.Game.App;

public sealed class AnimationQueueTests : IDisposable
{
    private readonly AppTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Plays_steps_in_order_waiting_each_one_then_runs_the_callbacks_once()
    {
        var queue = new Node("Queue").AddBehaviour<AnimationQueue>();
        var log = new List<(string What, double At)>();
        queue.AddToQueue(() => { log.Add(("a", App.Time.Time)); return 1f; });
        queue.AddToQueue(() =>
        {
            log.Add(("b", App.Time.Time));
            queue.AddToQueue(() => { log.Add(("c", App.Time.Time)); return 0.5f; }); // joins this run
            return 0.5f;
        });
        queue.AddAfterAnimationCallBack(() => log.Add(("done", App.Time.Time)));
        queue.AddAfterAnimationCallBack(() => log.Add(("done2", App.Time.Time)));

        queue.Play();
        Assert.Equal(["a"], log.Select(l => l.What)); // the first step starts at once
        // Runs 5 s of frames; the three steps need 1 + 0.5 + 0.5 = 2 s.
        _host.Frames(20, 0.25f);

        Assert.Equal(["a", "b", "c", "done", "done2"], log.Select(l => l.What));
        // The tolerance allows a step to start one 0.25 s frame late.
        Assert.Equal(1.0, log[1].At - log[0].At, 0.26);
        Assert.Equal(0.5, log[2].At - log[1].At, 0.26);
        Assert.Equal(0.5, log[3].At - log[2].At, 0.26);
        Assert.Equal(0, queue.Count);
    }
}
