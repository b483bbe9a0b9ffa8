/*
 * Sets out the rules of UpdateManager's update, fixed and late callback lists: one entry per
 * object and method, new entries waiting for the next pass, and removals made during a dispatch
 * taking effect when the frame is over. Callbacks append a name to _calls, so a test steps frames
 * and then reads the order and number of calls.
 */
namespace Trivo.Tests.App;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Game.App;

public sealed class UpdateManagerTests : IDisposable
{
    private readonly AppTestHost _host = new();
    /// <summary>
    /// Field initialisers run in textual order, so the host's engine exists before Make is called.
    /// </summary>
    private readonly UpdateManager _um = UpdateManager.Make();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    private void A() => _calls.Add("A");
    private void B() => _calls.Add("B");

    [Fact]
    public void Registering_the_same_object_and_method_twice_leaves_one_entry()
    {
        _um.RegisterUpdate(A);
        // This is another delegate object, but delegates with the same target and method are
        // equal, so it counts as already registered.
        _um.RegisterUpdate(new FrameCallback(A));
        _um.RegisterUpdate(B);
        _host.Frames(1);
        Assert.Equal(["A", "B"], _calls);
        Assert.Equal(2, _um.UpdateCount);
    }

    [Fact]
    public void Unregistering_outside_a_dispatch_removes_at_once()
    {
        _um.RegisterUpdate(A);
        _um.UnregisterUpdate(new FrameCallback(A));
        Assert.Equal(0, _um.UpdateCount);
    }

    [Fact]
    public void Each_list_runs_on_its_hook()
    {
        _um.RegisterUpdate(() => _calls.Add("update"));
        _um.RegisterFixedUpdate(() => _calls.Add("fixed"));
        _um.RegisterLateUpdate(() => _calls.Add("late"));
        // Two physics steps' worth of time in one frame.
        App.Frame(2 * GameTime.DefaultFixedDeltaTime);
        Assert.Equal(["fixed", "fixed", "update", "late"], _calls);
    }

    [Fact]
    public void A_callback_registered_during_dispatch_first_runs_in_the_next_pass()
    {
        _um.RegisterUpdate(() => { _calls.Add("first"); _um.RegisterUpdate(B); });
        _host.Frames(1);
        Assert.Equal(["first"], _calls);
        // In this frame the first callback registers B again, which adds no second entry, and B
        // runs once.
        _host.Frames(1);
        Assert.Equal(["first", "first", "B"], _calls);
    }

    [Fact]
    public void A_callback_that_unregisters_itself_is_removed_at_the_end_of_the_frame()
    {
        FrameCallback? self = null;
        // The count is still 1 here because removal is put off while a dispatch runs.
        self = () => { _calls.Add("self"); _um.UnregisterUpdate(self!); Assert.Equal(1, _um.UpdateCount); };
        _um.RegisterUpdate(self);
        _host.Frames(1);
        Assert.Equal(0, _um.UpdateCount);
        _host.Frames(2);
        Assert.Equal(["self"], _calls);
    }

    [Fact]
    public void A_callback_removed_by_an_earlier_one_still_runs_in_that_pass_only()
    {
        _um.RegisterUpdate(() => { _calls.Add("remover"); _um.UnregisterUpdate(B); });
        _um.RegisterUpdate(B);
        _um.RegisterLateUpdate(A);
        _um.RegisterUpdate(() => _um.UnregisterLateUpdate(A)); // removal from another list, same frame
        _host.Frames(1);
        // A runs too although it was removed during the update pass: removals wait for the end of
        // the frame, not of the pass.
        Assert.Equal(["remover", "B", "A"], _calls);
        _calls.Clear();
        _host.Frames(1);
        Assert.Equal(["remover"], _calls);
    }

    [Fact]
    public void Unregistered_then_registered_again_in_one_dispatch_stays_registered()
    {
        _um.RegisterUpdate(B);
        // Registering again has to cancel the pending removal, or B would be missing from the
        // second frame.
        _um.RegisterUpdate(() => { _um.UnregisterUpdate(B); _um.RegisterUpdate(B); });
        _host.Frames(2);
        Assert.Equal(["B", "B"], _calls);
    }

    [Fact]
    public void A_destroyed_dispatcher_stops_dispatching()
    {
        _um.RegisterUpdate(A);
        UpdateManager.Destroy();
        _host.Frames(2);
        Assert.Single(_calls); // the frame of the destroy still dispatches; the node goes at its end
        Assert.Null(UpdateManager.Instance);
    }
}
