/*
 * Checks in which frame the runner resumes a routine, and how it stops one on request, on an error
 * or with its owner. EngineTest gives each test a fresh engine at frame 0, and Frames steps it by
 * 1/60 s, so half a second is 30 frames. The routines and hooks write the current frame number to
 * _log, so comparing that list checks order and timing together.
 */
namespace Trivo.Tests.Engine.Routines;

using System.Collections;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Engine.Tweens;
using Trivo.Tests.Engine.Tweens;

public sealed class RoutineRunnerTests : EngineTest
{
    private readonly List<string> _log = new();
    private static int FrameCount => App.Time.FrameCount;

    /// <summary>
    /// Logs one line more than it has ticks, because the done line needs a resume after the last
    /// yield: with 2 ticks, started in frame 0, it logs in frames 0, 1 and 2.
    /// </summary>
    private IEnumerator Ticker(string name, int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            _log.Add($"{name} {FrameCount}");
            yield return null;
        }
        _log.Add($"{name} done {FrameCount}");
    }

    /// <summary>
    /// Start runs this up to the yield, so the wait begins at once and the logged number is the
    /// frame in which it ended.
    /// </summary>
    private IEnumerator WaitThenLog(object wait)
    {
        yield return wait;
        _log.Add($"resumed {FrameCount}");
    }

    [Fact]
    public void Runs_at_once_to_the_first_yield_then_once_per_frame()
    {
        var r = App.Routines.Start(Ticker("a", 2));
        Assert.Equal(["a 0"], _log);
        Frames(3);
        Assert.Equal(["a 0", "a 1", "a done 2"], _log);
        Assert.False(r.IsRunning);
    }

    /// <summary>
    /// The hook's line comes before the spawner's, so update hooks run ahead of the routines. The
    /// routine started by the hook must still sit out the routine pass of that same frame, or it
    /// would log done in frame 1 instead of 2.
    /// </summary>
    [Fact]
    public void A_routine_started_during_the_frame_first_resumes_next_frame()
    {
        App.OnUpdate += () =>
        {
            if (FrameCount == 1) App.Routines.Start(Ticker("hook", 1));
        };
        App.Routines.Start(Spawner());
        Frames(3);
        Assert.Equal(["hook 1", "spawned 1", "hook done 2", "spawned done 2"], _log);

        IEnumerator Spawner()
        {
            yield return null;
            App.Routines.Start(Ticker("spawned", 1));
        }
    }

    public static TheoryData<string, float, int> Waits => new()
    {
        { "seconds", 1f, 60 },
        { "seconds", 0.5f, 60 },
        { "realtime", 0.5f, 30 },
        { "frames", 1f, 3 },
        { "zero seconds", 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Timed_waits_resume_in_the_right_frame(string kind, float timeScale, int frame)
    {
        // Scaled waits stretch with the time scale: 0.5 s at half speed takes 60 frames, as long
        // as 1 s at full speed. A wait of zero seconds still costs one frame.
        App.Time.TimeScale = timeScale;
        Wait wait = kind switch
        {
            "seconds" => Wait.Seconds(timeScale < 1 ? 0.5f : 1f),
            "realtime" => Wait.SecondsRealtime(0.5f),
            "frames" => Wait.Frames(3),
            _ => Wait.Seconds(0),
        };
        // With game time stopped a scaled wait could not end, so resuming in frame 30 shows that
        // this wait counts unscaled time.
        if (kind == "realtime") App.Time.TimeScale = 0;
        App.Routines.Start(WaitThenLog(wait));
        // Stopping one frame short and finding the log empty rules out an early resume; the next
        // single frame rules out a late one.
        Frames(frame - 1);
        Assert.Empty(_log);
        Frames(1);
        Assert.Equal([$"resumed {frame}"], _log);
    }

    [Fact]
    public void Until_checks_each_frame_and_end_of_frame_runs_after_the_late_hooks()
    {
        bool open = false;
        App.OnLateUpdate += () => _log.Add($"late {FrameCount}");
        // The condition turns true between frames 2 and 3, so the routine resumes in frame 3,
        // ahead of that frame's late hook.
        App.Routines.Start(WaitThenLog(Wait.Until(() => open)));
        Frames(2);
        open = true;
        Frames(1);
        Assert.Equal(["late 1", "late 2", "resumed 3", "late 3"], _log);

        _log.Clear();
        // This starts between frames 3 and 4, so the first end-of-frame wait ends in frame 4. The
        // second is yielded at the end of frame 4 and must last until the end of frame 5, not
        // finish on the spot.
        App.Routines.Start(EndOfFrames());
        Frames(2);
        Assert.Equal(["late 4", "eof 4", "late 5", "eof 5"], _log);

        IEnumerator EndOfFrames()
        {
            yield return Wait.EndOfFrame;
            _log.Add($"eof {FrameCount}");
            yield return Wait.EndOfFrame;
            _log.Add($"eof {FrameCount}");
        }
    }

    /// <summary>
    /// A nested routine hands control back in the frame it finishes (inner ends and outer goes on
    /// in frame 2), and so does a handle that is waited for (frame 3). A tween costs one frame
    /// more, because tweens update after the routines.
    /// </summary>
    [Fact]
    public void Nested_routines_run_inline_and_handles_and_tweens_are_waited_for()
    {
        var tween = Tween.Float(0, 1, 0.1f, _ => { });
        Routine? other = null;
        App.Routines.Start(Outer());
        Frames(10);
        Assert.Equal(["inner 0", "inner 1", "inner done 2", "after inner 2", "other 2", "other done 3", "after other 3", "after tween 7"], _log);

        IEnumerator Outer()
        {
            yield return Ticker("inner", 2);
            _log.Add($"after inner {FrameCount}");
            other = App.Routines.Start(Ticker("other", 1));
            yield return other;
            _log.Add($"after other {FrameCount}");
            // The tween completes in frame 6, after this frame's routines ran.
            yield return tween;
            _log.Add($"after tween {FrameCount}");
        }
    }

    [Fact]
    public void Stop_by_handle_and_by_owner_runs_finally_blocks()
    {
        var owner = new object();
        // A string serves as owner here, so that StopAll(owner) has a routine of another owner to
        // leave alone.
        var kept = App.Routines.Start(Ticker("kept", 100), "someone else");
        var a = App.Routines.Start(Guarded("a"), owner);
        var b = App.Routines.Start(Guarded("b"), owner);
        var c = App.Routines.Start(Guarded("c"));
        Frames(1);
        App.Routines.Stop(c);
        App.Routines.StopAll(owner);
        Assert.False(a.IsRunning || b.IsRunning || c.IsRunning);
        Assert.True(kept.IsRunning);
        // The stopping order shows in the log: c by its handle first, then the owner's two in the
        // order they were started.
        Assert.Equal(["c cleaned", "a cleaned", "b cleaned"], _log.Where(l => l.EndsWith("cleaned")));
        Assert.Equal(1, App.Routines.RunningCount);

        IEnumerator Guarded(string name)
        {
            // The loop has no exit of its own, so the finally block runs only if stopping a
            // routine also disposes its enumerator.
            try
            {
                while (true) yield return null;
            }
            finally
            {
                _log.Add($"{name} cleaned");
            }
        }
    }

    [Fact]
    public void Routines_stop_with_a_destroyed_behaviour_or_an_unloaded_scene()
    {
        App.Scenes.Register(1, "Next", _ => { });
        var probe = new Node("probe").AddBehaviour<Probe>();
        var inScene = new Node("scene").AddBehaviour<Probe>();
        var survivorNode = new Node("survivor") { DontDestroyOnLoad = true };
        var survivor = survivorNode.AddBehaviour<Probe>();
        var byProbe = App.Routines.Start(Ticker("p", 100), probe);
        var byScene = App.Routines.Start(Ticker("s", 100), inScene);
        var bySurvivor = App.Routines.Start(Ticker("v", 100), survivor);
        App.Routines.Invoke(inScene, "later", 1, () => _log.Add("invoked"));

        probe.DestroySelf();
        Frames(2);
        Assert.False(byProbe.IsRunning);
        Assert.True(byScene.IsRunning);
        // Starting on a destroyed owner gives back a handle that is not running, and not even the
        // part before the first yield is run, as that would have logged "late 2".
        Assert.False(App.Routines.Start(Ticker("late", 1), probe).IsRunning);
        Assert.DoesNotContain("late 2", _log);

        App.Scenes.LoadScene(1);
        // The scene change takes effect during the next frame, so one step is needed before the
        // checks.
        Frames(1);
        Assert.False(byScene.IsRunning);
        Assert.False(App.Routines.IsInvoking(inScene, "later"));
        Assert.True(bySurvivor.IsRunning);
        // Together with the 3 frames before, this passes the 1 s delay of the invoke, so a call
        // that outlived its scene would show up here.
        Frames(60);
        Assert.DoesNotContain("invoked", _log);
    }

    [Fact]
    public void Invoke_calls_once_after_its_delay_and_cancels_by_name_or_owner()
    {
        var owner = new object();
        App.Routines.Invoke(owner, "a", 0.5f, () => _log.Add($"a {FrameCount}"));
        App.Routines.Invoke(owner, "b", 0.5f, () => _log.Add("b"));
        App.Routines.Invoke(owner, "c", 0.5f, () => _log.Add("c"));
        // The name "c" is used under two owners, and cancelling one must not touch the other. A
        // zero delay still waits for the next frame, hence "other c 1".
        App.Routines.Invoke("other", "c", 0, () => _log.Add($"other c {FrameCount}"));
        Assert.True(App.Routines.IsInvoking(owner, "b"));
        App.Routines.CancelInvoke(owner, "b");
        Assert.False(App.Routines.IsInvoking(owner, "b"));
        Frames(10);
        App.Routines.CancelInvoke("other");
        // Frame 10 is well before the call is due in frame 30, so "c" never reaches the log while
        // "a" does.
        App.Routines.CancelInvoke(owner, "c");
        Frames(60);
        Assert.Equal(["other c 1", "a 30"], _log);
        Assert.False(App.Routines.IsInvoking(owner, "a"));
    }

    [Fact]
    public void A_throwing_routine_is_stopped_and_the_error_surfaces()
    {
        var bad = App.Routines.Start(Throws());
        var good = App.Routines.Start(Ticker("good", 3));
        // The exception ends the routine pass of frame 1 before the good routine gets its turn. It
        // loses that one frame and finishes in frame 4 instead of 3, but is not stopped.
        Assert.Throws<InvalidOperationException>(() => App.Frame(Dt));
        Assert.False(bad.IsRunning);
        Frames(3);
        Assert.False(good.IsRunning);
        Assert.Contains("good done 4", _log);

        // Start itself runs the code before the first yield, so an error there reaches the caller
        // of Start rather than a later frame.
        Assert.Throws<InvalidOperationException>(() => App.Routines.Start(Throws(atOnce: true)));

        static IEnumerator Throws(bool atOnce = false)
        {
            if (!atOnce) yield return null;
            throw new InvalidOperationException("boom");
        }
    }
}
