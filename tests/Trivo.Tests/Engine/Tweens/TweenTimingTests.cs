/*
 * Checks when tweens advance, loop, pause and complete, counted in frames of a simulated clock.
 * Most tests start a tween whose setter writes a local variable, run an exact number of frames and
 * compare the variable, the elapsed time or the callback counts. The expected numbers rest on 60
 * frames to the second, so 30 frames are half a second. The last test measures memory instead,
 * calling the tween update directly to leave the rest of the frame out of the count.
 */
namespace Trivo.Tests.Engine.Tweens;

using Trivo.Engine.Core;
using Trivo.Engine.Tweens;

public sealed class TweenTimingTests : EngineTest
{
    /// <summary>
    /// Frames are duration times 60, so 0.25 s needs 15. A zero duration still takes one frame: the
    /// tween completes in the next update, not inside the call that creates it.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0.25f, 15)]
    [InlineData(0.1f, 6)]
    [InlineData(0f, 1)]
    public void Completes_in_the_frame_its_time_is_reached_with_the_exact_end_value(float duration, int frames)
    {
        float value = 0;
        int completes = 0;
        Tween.Float(0.1f, 0.7f, duration, v => value = v).SetEase(Ease.InOutBack).OnComplete(() => completes++);

        Frames(frames - 1);
        Assert.Equal(0, completes);
        Frames(1);
        Assert.Equal(1, completes);
        // Compared without a tolerance: the last write must be exactly 0.7, though the ease
        // overshoots on the way and float interpolation could land slightly off.
        Assert.Equal(0.7f, value);
        // Further frames must neither repeat the callback nor leave the finished tween in the
        // active list.
        Frames(10);
        Assert.Equal(1, completes);
        Assert.Equal(0, App.Tweens.ActiveCount);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_elapsed_tracks_frames()
    {
        float value = 0;
        var t = Tween.Float(0, 1, 1, v => value = v);
        Frames(30);
        // Out-quad at half time gives 1 − (1 − 0.5)² = 0.75, where a linear ease would give 0.5.
        Assert.Equal(0.75f, value, 4);
        Assert.Equal(0.5f, t.Elapsed, 4);
        Assert.Equal(0.5f, t.ElapsedPercentage, 4);
    }

    [Fact]
    public void Delay_holds_the_start_value_then_plays_the_full_duration()
    {
        // Starts outside the tween's 0 to 1 range, so a setter call during the delay would show up
        // as a change from −1.
        float value = -1;
        int starts = 0;
        Tween.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        Frames(29);
        Assert.Equal(-1, value);
        Assert.Equal(0, starts);
        // Makes 60 frames in all: 30 spent on the delay and 30 on playing, which puts a linear
        // tween at 0.5.
        Frames(31);
        Assert.Equal(1, starts);
        Assert.Equal(0.5f, value, 4);
        Frames(30);
        Assert.Equal(1f, value);
    }

    /// <summary>
    /// Frame 60 is the boundary between the loops. Restart already shows the second loop's start
    /// value there, 0, yet ends on 1. Yoyo runs the second loop backwards to 0, and Incremental
    /// carries on from 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 0.5f, 1f, 0.5f, 0f)]
    [InlineData(LoopType.Incremental, 0.5f, 1f, 1.5f, 2f)]
    public void Two_loops(LoopType type, float at30, float at60, float at90, float at120)
    {
        float value = 0;
        int steps = 0, completes = 0;
        Tween.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear).SetLoops(2, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        float[] expected = [at30, at60, at90, at120];
        for (int i = 0; i < 4; i++)
        {
            Frames(30);
            Assert.Equal(expected[i], value, 4);
        }
        // The final loop counts as a step too, so two loops give two step callbacks but one
        // completion.
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Endless_loop_keeps_cycling_and_completing_it_ends_the_current_cycle()
    {
        float value = 0;
        int completes = 0;
        var t = Tween.Float(0, 1, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completes++);
        // 75 frames are 1.25 s, or 2.5 cycles of 0.5 s: two loops done and the third half way.
        Frames(75);
        Assert.True(t.IsPlaying);
        Assert.Equal(2, t.CompletedLoopCount);
        Assert.Equal(0.5f, value, 4);
        t.Complete();
        Assert.Equal(1f, value);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Physics_tweens_advance_only_on_fixed_steps_by_the_fixed_step()
    {
        int steps = 0;
        App.OnFixedUpdate += () => steps++;
        var physics = Tween.Float(0, 1, 10, _ => { }).SetUpdate(TweenUpdate.Physics);
        var frame = Tween.Float(0, 1, 10, _ => { });
        float fixedStep = App.Time.FixedDeltaTime;
        for (int i = 1; i <= 30; i++)
        {
            App.Frame(Dt);
            // The physics tween is compared with the number of fixed updates that really ran, so
            // it must stand still in frames that had none.
            Assert.Equal(steps * fixedStep, physics.Elapsed, 5);
            Assert.Equal(i * Dt, frame.Elapsed, 5);
        }
        // Fewer steps than the 30 frames proves that some frames ran no fixed step; otherwise both
        // tweens could pass while advancing together.
        Assert.InRange(steps, 20, 22);
    }

    [Fact]
    public void Unscaled_tweens_run_while_game_time_is_stopped()
    {
        App.Time.TimeScale = 0;
        var scaled = Tween.Float(0, 1, 1, _ => { });
        var unscaled = Tween.Float(0, 1, 1, _ => { }).SetUpdate(TweenUpdate.Unscaled);
        Frames(30);
        Assert.Equal(0, scaled.Elapsed);
        Assert.Equal(0.5f, unscaled.Elapsed, 4);
    }

    [Fact]
    public void Tween_made_during_an_update_starts_in_the_next_one()
    {
        Tween? second = null;
        // The first tween lasts one frame, so its callback adds the second while the update is
        // still going through the tweens.
        Tween.Float(0, 1, Dt, _ => { }).OnComplete(() => second = Tween.Float(0, 1, 1, _ => { }));
        Frames(1);
        Assert.NotNull(second);
        Assert.Equal(0, second.Elapsed);
        Frames(1);
        Assert.Equal(Dt, second.Elapsed, 5);
    }

    [Fact]
    public void Pause_play_goto_and_restart()
    {
        float value = 0;
        int completes = 0;
        var t = Tween.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear).OnComplete(() => completes++);
        Frames(15);
        t.Pause();
        Frames(15);
        Assert.Equal(0.25f, value, 4);
        Assert.False(t.IsPlaying);

        // Goto writes the value at once, even while paused; no frame runs before the check. With
        // andPlay it also resumes, so 15 frames carry 0.5 on to 0.75.
        t.Goto(0.75f);
        Assert.Equal(0.75f, value, 4);
        t.Goto(0.5f, andPlay: true);
        Assert.Equal(0.5f, value, 4);
        Frames(15);
        Assert.Equal(0.75f, value, 4);

        t.Restart();
        Assert.Equal(0f, value);
        Frames(60);
        Assert.Equal(1f, value);
        // The run before the restart stopped at 0.75, so only the restarted run has completed.
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Updating_two_hundred_tweens_allocates_nothing()
    {
        var values = new float[200];
        for (int i = 0; i < values.Length; i++)
        {
            // A for loop shares one i between its closures. Capturing it would leave the setters
            // indexing values[200], past the end, once the loop is over.
            int k = i;
            var node = new Node("n" + i);
            // Mixes transform tweens with plain float tweens. Durations of 100 s keep them all
            // running, so no completion falls inside the measurement.
            if (i % 2 == 0) node.Transform.MoveTo(new System.Numerics.Vector3(k, 0, 0), 100);
            else Tween.Float(0, 1, 100, v => values[k] = v).SetLoops(-1, LoopType.Yoyo);
        }
        Frames(2);
        UpdateBoth(20); // first calls of each path may allocate once (type set-up, list growth)
        // An update that allocates does so every time; one clean run out of three rules out one-offs.
        long best = long.MaxValue;
        for (int run = 0; run < 3 && best > 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            UpdateBoth(20);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);

        // Static, so it captures nothing and adds no closure of its own to the measured bytes.
        static void UpdateBoth(int times)
        {
            for (int i = 0; i < times; i++)
            {
                App.Tweens.Update(TweenUpdate.Frame, Dt, Dt);
                App.Tweens.Update(TweenUpdate.Physics, Dt, Dt);
            }
        }
    }
}
