/*
 * Tests the event bus: who is called, in which order, with which payload, and what happens when
 * listeners change during a raise. Every test starts with a new engine and an empty bus from the
 * constructor. Listeners A and B write their letter to a list, so the expected call order can be
 * compared directly.
 */
namespace Trivo.Tests.App;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Game.App;

public class EventManagerTests
{
    private const int Id = Events.GameEvents.LevelStarted;
    private readonly List<string> _calls = new();

    public EventManagerTests()
    {
        App.Use(new EngineInstance());
        EventManager.Init();
    }

    /// <summary>
    /// Looked up on each use, because Init replaces the instance.
    /// </summary>
    private static EventManager Bus => EventManager.Instance;

    private void A(EventData _) => _calls.Add("A");
    private void B(EventData _) => _calls.Add("B");

    [Fact]
    public void Instance_and_i_are_the_same_bus_and_init_starts_empty()
    {
        Bus.Listen(Id, A);
        var before = EventManager.i;
        EventManager.Init();
        Assert.NotSame(before, EventManager.Instance);
        Assert.Same(EventManager.Instance, EventManager.i);
        // A was registered on the replaced bus, so it hears nothing.
        Bus.Dispatch(Id);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Raising_or_removing_where_nobody_listens_does_nothing_and_creates_no_entry()
    {
        Bus.Dispatch(Id);
        Bus.RemoveListener(Events.UIEvents.PopupOpened, A);
        // Neither raising nor removing may add an entry for the event id.
        Assert.False(Bus.HasEvent(Id));
        Assert.False(Bus.HasEvent(Events.UIEvents.PopupOpened));

        Bus.Listen(Id, A);
        Bus.RemoveListener(Id, B); // never added
        Bus.Dispatch(Id);
        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void Listeners_run_in_order_added_twice_runs_twice_and_removal_matches_object_and_method()
    {
        // Must come before the Listen calls: its constructor installs another engine and bus,
        // which would drop listeners added earlier.
        var other = new EventManagerTests();
        Bus.Listen(Id, A);
        Bus.Listen(Id, B);
        Bus.Listen(Id, A);
        Bus.Dispatch(Id);
        Assert.Equal(["A", "B", "A"], _calls);

        _calls.Clear();
        Bus.RemoveListener(Id, other.A); // same method, another object: not ours
        // Delegates are equal when target and method match, so a new one still finds the listener.
        // From A, B, A the last A goes, leaving A, B.
        Bus.RemoveListener(Id, new Action<EventData>(A)); // a fresh delegate for ours removes one
        Bus.Dispatch(Id);
        Assert.Equal(["A", "B"], _calls);
        Assert.Empty(other._calls);
    }

    [Fact]
    public void Changes_during_a_raise_take_effect_from_the_next_raise()
    {
        void Remover(EventData _) { _calls.Add("remover"); Bus.RemoveListener(Id, B); Bus.Listen(Id, A); }
        Bus.Listen(Id, Remover);
        Bus.Listen(Id, B);

        Bus.Dispatch(Id);
        Assert.Equal(["remover", "B"], _calls); // B removed by an earlier listener still runs; A added does not

        _calls.Clear();
        Bus.RemoveListener(Id, Remover);
        Bus.Dispatch(Id);
        // The first raise removed B and added A, and Remover has just been taken off, so A alone
        // remains.
        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void A_listener_can_raise_another_event_inside_its_own()
    {
        Bus.Listen(Id, _ => { _calls.Add("outer"); Bus.Dispatch(Events.GameEvents.LevelEnded); _calls.Add("outer end"); });
        Bus.Listen(Events.GameEvents.LevelEnded, _ => _calls.Add("inner"));
        Bus.Dispatch(Id);
        // The inner raise runs to its end before the outer listener continues.
        Assert.Equal(["outer", "inner", "outer end"], _calls);
    }

    [Fact]
    public void Dispatch_overloads_wrap_their_payloads()
    {
        var seen = new List<EventData>();
        Bus.Listen(Id, seen.Add);
        var custom = new EventItemPurchaseData(3, 12);

        Bus.Dispatch(Id);
        Bus.Dispatch(Id, "pack_1");
        Bus.Dispatch(Id, 42);
        Bus.Dispatch(Id, 1.5f);
        Bus.Dispatch(Id, true);
        Bus.Dispatch(Id, 1f, 2f, 3f);
        Bus.Dispatch(Id, custom);

        // A raise without a payload passes the shared empty object, not null or a new instance.
        Assert.Same(EventData.Empty, seen[0]);
        Assert.Equal("pack_1", Assert.IsType<EventDataString>(seen[1]).value);
        Assert.Equal(42, Assert.IsType<EventDataInt>(seen[2]).value);
        Assert.Equal(1.5f, Assert.IsType<EventDataFloat>(seen[3]).value);
        Assert.True(Assert.IsType<EventDataBool>(seen[4]).value);
        Assert.Equal(new Vector3(1, 2, 3), Assert.IsType<EventDataVector3>(seen[5]).value);
        Assert.Same(custom, seen[6]);
    }

    [Fact]
    public void Raising_allocates_nothing()
    {
        int count = 0;
        Bus.Listen(Id, _ => count++);
        Bus.Listen(Id, _ => count++);
        // Keeps one-time costs of the first raise out of the measurement.
        Bus.Dispatch(Id); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 1000; k++) Bus.Dispatch(Id);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Two listeners times 1,001 raises, the warm-up included.
        Assert.Equal(2002, count);
        Assert.Equal(0, allocated);
    }
}
