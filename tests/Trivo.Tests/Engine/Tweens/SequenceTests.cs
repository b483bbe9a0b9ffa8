/*
 * Checks how a sequence places its children on a timeline and what happens to them when it loops,
 * completes early, is killed or loses a target. Tests build a sequence, step the engine with
 * Frames and compare end values, counters and _log, into which the Step helper writes frame
 * numbers. At 60 frames per second a timeline position of 0.5 s is frame 30.
 */
namespace Trivo.Tests.Engine.Tweens;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;

public sealed class SequenceTests : EngineTest
{
    private readonly List<string> _log = new();

    /// <summary>
    /// The value itself is thrown away; the tween is there only for its length and for the frames
    /// in which its start and end callbacks fire.
    /// </summary>
    private Tween Step(string name, float duration) =>
        Tween.Float(0, 1, duration, _ => { })
            .OnStart(() => _log.Add($"{name} start {App.Time.FrameCount}"))
            .OnComplete(() => _log.Add($"{name} end {App.Time.FrameCount}"));

    /// <summary>
    /// Join starts b together with a, and the interval counts from the end of the longer a.
    /// PrependInterval then shifts all that is already placed, so c, inserted at 0.5, starts at 1.0
    /// and the callback lands at 0.5 + 1 + 0.25 = 1.75 s, frame 105.
    /// </summary>
    [Fact]
    public void Append_join_insert_intervals_and_callbacks_land_on_the_timeline()
    {
        // After the prepended half second: a and b at 0.5, c at 1.0, the callback at 1.75.
        var s = Tween.Sequence()
            .Append(Step("a", 1))
            .Join(Step("b", 0.5f))
            .AppendInterval(0.25f)
            .AppendCallback(() => _log.Add($"cb {App.Time.FrameCount}"))
            .Insert(0.5f, Step("c", 0.5f))
            .PrependInterval(0.5f)
            .OnComplete(() => _log.Add($"seq end {App.Time.FrameCount}"));
        Assert.Equal(1.75f, s.Duration, 5);

        Frames(120);
        Assert.Equal(
            ["a start 30", "b start 30", "b end 60", "c start 60", "a end 90", "c end 90", "cb 105", "seq end 105"],
            _log);
    }

    [Fact]
    public void Children_start_from_where_the_previous_step_left_the_value()
    {
        var node = new Node("item");
        var t = node.Transform;
        Tween.Sequence()
            .Append(t.MoveTo(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear))
            .Append(t.MoveTo(new Vector3(10, 20, 0), 1).SetEase(Ease.Linear))
            .Join(t.ScaleTo(2f, 1).SetEase(Ease.Linear));
        Frames(30);
        VectorAssert.Near(new Vector3(5, 0, 0), t.Position);
        // Frame 90 is halfway through the second move. Had that move taken its start when it was
        // created, at the origin, x would be 5 here and not 10.
        Frames(60);
        VectorAssert.Near(new Vector3(10, 10, 0), t.Position);
        VectorAssert.Near(new Vector3(1.5f), t.LocalScale);
        Frames(30);
        Assert.Equal(new Vector3(10, 20, 0), t.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Kill_midway_fires_each_callback_once_and_complete_sets_every_end_value(bool complete)
    {
        var node = new Node("item");
        int seqCompletes = 0, kills = 0;
        var s = Tween.Sequence()
            .Append(Step("a", 0.5f))
            .Append(node.Transform.MoveTo(new Vector3(4, 0, 0), 1))
            .AppendCallback(() => _log.Add("cb"))
            .Append(Step("b", 0.5f))
            .OnComplete(() => seqCompletes++)
            .OnKill(() => kills++);
        // Frame 45 is 0.75 s, a quarter of the way through the move. Completing from here must
        // still run the callback and both ends of b, all in frame 45, while a plain kill leaves
        // the node where it is.
        Frames(45);
        s.Kill(complete);
        // Running past the natural end would expose a callback that fires a second time.
        Frames(120);

        if (complete)
        {
            Assert.Equal(["a start 1", "a end 30", "cb", "b start 45", "b end 45"], _log);
            Assert.Equal(new Vector3(4, 0, 0), node.Transform.Position);
            Assert.Equal(1, seqCompletes);
        }
        else
        {
            Assert.Equal(["a start 1", "a end 30"], _log);
            Assert.InRange(node.Transform.Position.X, 0.1f, 3.9f);
            Assert.Equal(0, seqCompletes);
        }
        Assert.Equal(1, kills);
        Assert.False(s.IsActive);
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("kill and complete")]
    [InlineData("kill by id and complete")]
    public void Completing_from_inside_its_own_callback_fires_the_rest_once(string how)
    {
        // Declared before it is built, because the callback inside the sequence has to refer to
        // the sequence.
        Sequence? s = null;
        int completes = 0, kills = 0;
        s = Tween.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() =>
            {
                _log.Add("first");
                if (how == "complete") s!.Complete();
                else if (how == "kill and complete") s!.Kill(complete: true);
                else App.Tweens.Kill("seq", complete: true);
            })
            .AppendInterval(0.5f)
            .AppendCallback(() => _log.Add("second"))
            .SetId("seq")
            .OnComplete(() => completes++)
            .OnKill(() => kills++);
        // The first callback runs in frame 30 and the second is due only in frame 60, so finding
        // both after 31 frames shows that completing ran the rest at once. Completing also ends
        // the sequence, which is why the kill count is 1 in each case.
        Frames(31);
        Assert.Equal(["first", "second"], _log);
        Assert.Equal((1, 1), (completes, kills));
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Nested_sequences_replay_per_loop_and_the_outer_completes_once()
    {
        int completes = 0, steps = 0;
        var inner = Tween.Sequence()
            .Append(Step("x", 0.25f))
            .AppendCallback(() => _log.Add($"inner cb {App.Time.FrameCount}"));
        Tween.Sequence()
            .AppendInterval(0.25f)
            .Append(inner)
            .SetLoops(2)
            .OnStepComplete(() => steps++)
            .OnComplete(() => completes++);
        Frames(90);
        // One pass lasts 30 frames. The end of x and the inner callback repeat in the second pass,
        // but the start callback of x fires only in the first.
        Assert.Equal(["x start 15", "x end 30", "inner cb 30", "x end 60", "inner cb 60"], _log);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Restart_loops_rewind_values_and_yoyo_plays_back()
    {
        float restart = 0, yoyo = 0;
        Tween.Sequence().Append(Tween.Float(0, 1, 1, v => restart = v).SetEase(Ease.Linear)).SetLoops(2);
        Tween.Sequence().Append(Tween.Float(0, 1, 1, v => yoyo = v).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        // After 1.5 s both loops are halfway through their second pass and read 0.5. Only the
        // later steps tell them apart: at 1.75 s the restarted one has risen to 0.75 and the yoyo
        // one has fallen to 0.25.
        Frames(90);
        Assert.Equal(0.5f, restart, 4);
        Assert.Equal(0.5f, yoyo, 4);
        Frames(15);
        Assert.Equal(0.75f, restart, 4);
        Assert.Equal(0.25f, yoyo, 4);
        Frames(15);
        Assert.Equal(1f, restart);
        Assert.Equal(0f, yoyo);
    }

    [Fact]
    public void A_nested_tween_follows_its_sequence_not_its_own_update_kind()
    {
        var child = Tween.Float(0, 1, 1, _ => { }).SetUpdate(TweenUpdate.Unscaled);
        Tween.Sequence().Append(child).SetUpdate(TweenUpdate.Physics);
        // On its own the child would run on unscaled time. Inside the sequence it stands still
        // while game time is stopped.
        App.Time.TimeScale = 0;
        Frames(30);
        Assert.Equal(0, child.Elapsed);
        // A child belongs to its sequence, so killing it directly has no effect.
        child.Kill();
        Assert.True(child.IsActive);
        App.Time.TimeScale = 1;
        Frames(30);
        Assert.True(child.Elapsed > 0);
    }

    [Fact]
    public void Editing_after_play_and_reusing_children_are_refused()
    {
        var child = Tween.Float(0, 1, 1, _ => { });
        var s = Tween.Sequence().Append(child);
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(child));
        // The first frame sets the sequence going, and from then on its timeline can no longer be
        // changed.
        Frames(1);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1));
    }

    [Fact]
    public void A_destroyed_child_target_is_skipped_while_the_sequence_goes_on()
    {
        var left = new Node("left");
        var middle = new Node("middle");
        int done = 0;
        Tween.Sequence()
            .Append(left.Transform.MoveTo(new Vector3(-1, 0, 0), 0.5f))
            .AppendCallback(() => left.Destroy())
            .Append(left.Transform.ScaleTo(0f, 0.5f))
            .Join(middle.Transform.ScaleTo(0f, 0.5f))
            .OnComplete(() => done++);
        Frames(60);
        Assert.True(left.IsDestroyed);
        VectorAssert.Near(Vector3.One, left.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, middle.Transform.LocalScale);
        Assert.Equal(1, done);
    }
}
