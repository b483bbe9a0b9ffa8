/*
 * Runs whole engine instances to check how the physics world behaves: repeatable results, who
 * advances time, background steps, disposal, and a pile coming to rest. Each test creates its own
 * TestEngine first, because bodies, App.Physics and App.Random are reached through the static App.
 * It then steps by hand with Simulate, by frames through host, or both, turning AutoSimulation off
 * where frames must add no steps. The thread count and the contact log are static and outlive an
 * engine, so the tests that use them restore or clear them.
 */
using static Trivo.Tests.Engine.Physics.PhysicsFixture;

namespace Trivo.Tests.Engine.Physics;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Physics;
using Trivo.Engine.Rendering;
using Trivo.Tests.Support;

[Collection("Engine")]
public class SimulationTests
{
    private const float Width = 7f, Depth = 9f;

    [Fact]
    public void Same_seed_and_setup_give_identical_poses_whatever_the_thread_count()
    {
        static Vector3[] Run(int threads)
        {
            // Set before the engine is created, so that spawning and every step happen under this
            // thread count.
            PhysicsWorld.Threads = threads;
            using var host = new TestEngine(seed: 7);
            Assert.True(App.Physics.Deterministic);
            WalledTray(Width, Depth);
            var items = SpawnPile(100, Width, Depth, App.Random);
            for (int i = 0; i < 200; i++) App.Physics.Simulate(Step);
            return items.Select(r => r.Transform.Position).ToArray();
        }

        int before = PhysicsWorld.Threads;
        try
        {
            var first = Run(4);
            // Equality is exact, with no tolerance. The second run with 4 threads shows that a run
            // repeats; the run with 2 shows that the way work is split does not matter.
            Assert.Equal(first, Run(4));
            Assert.Equal(first, Run(2));
        }
        finally
        {
            PhysicsWorld.Threads = before;
        }
    }

    [Fact]
    public void Frames_step_physics_only_while_automatic_simulation_is_on()
    {
        using var host = new TestEngine();
        var rb = Box("item", new Vector3(0, 10, 0));
        App.Physics.AutoSimulation = false;
        host.Step(30);
        Assert.Equal(10f, rb.Transform.Position.Y);

        // The level's opening settle: three manual steps of 1/30 s with automatic simulation off.
        for (int i = 0; i < 3; i++) App.Physics.Simulate(1f / 30f);
        float afterManual = rb.Transform.Position.Y;
        // With a gravity of 9.81, 0.1 s of free fall is 0.05 to 0.07 units depending on how the
        // steps integrate, so about 9.94 is expected. The upper bound proves that manual steps run
        // while automatic simulation is off.
        Assert.InRange(afterManual, 9.9f, 9.999f);

        App.Physics.AutoSimulation = true;
        host.Step(30);
        Assert.True(rb.Transform.Position.Y < afterManual - 0.5f);
    }

    private sealed class FirstContacts : Behaviour, ICollisionEnterHandler
    {
        /// <summary>
        /// Static, so that all the instances AddBehaviour creates write to one list; Settle must
        /// clear it before each run.
        /// </summary>
        public static readonly List<string> Log = new();
        public void OnCollisionEnter(Collision collision) => Log.Add($"{Node.Name} {collision.Other.Name}");
    }

    [Fact]
    public void Steps_solved_in_the_background_give_the_same_poses_and_contacts_as_steps_in_place()
    {
        static (Vector3[] Positions, Quaternion[] Rotations, string[] Contacts) Settle(bool background)
        {
            using var host = new TestEngine(seed: 3);
            // Worker threads find new contacts in any order, so only which contacts began is compared.
            FirstContacts.Log.Clear();
            WalledTray(Width, Depth);
            var items = SpawnPile(120, Width, Depth, App.Random);
            foreach (var item in items) item.Node.AddBehaviour<FirstContacts>();
            App.Physics.AutoSimulation = false;
            for (int i = 0; i < 3; i++)
            {
                if (!background) App.Physics.Simulate(1f / 30f);
                else
                {
                    App.Physics.BeginStepInBackground(1f / 30f);
                    App.Physics.FinishBackgroundStep();
                }
            }
            // Copies the results out before the engine is disposed and the next run clears the
            // log. Sorting keeps duplicates, so a contact reported twice in only one run still
            // fails the comparison.
            return (items.Select(r => r.Transform.Position).ToArray(), items.Select(r => r.Transform.Rotation).ToArray(), FirstContacts.Log.Order().ToArray());
        }

        var inPlace = Settle(background: false);
        var behind = Settle(background: true);
        // Without this, two empty contact lists would compare equal and prove nothing.
        Assert.NotEmpty(inPlace.Contacts);
        Assert.Equal(inPlace.Positions, behind.Positions);
        Assert.Equal(inPlace.Rotations, behind.Rotations);
        Assert.Equal(inPlace.Contacts, behind.Contacts);
    }

    [Fact]
    public void The_world_finishes_a_background_step_before_it_steps_casts_or_takes_a_body()
    {
        var down = new Ray(new Vector3(0, 20, 0), -Vector3.UnitY);
        // The calls look up App.Physics when they run, so each one meets the unfinished step of
        // the engine created in its own pass.
        foreach (var call in new Action<Rigidbody>[]
        {
            _ => App.Physics.Simulate(Step),
            _ => App.Physics.Raycast(down, out RaycastHit _),
            _ => Box("late", new Vector3(5, 5, 5)),
            rb => rb.Enabled = false,
        })
        {
            using var host = new TestEngine();
            var rb = Box("item", new Vector3(0, 10, 0), setup: r => r.Velocity = new Vector3(0, -30, 0));
            App.Physics.AutoSimulation = false;
            App.Physics.BeginStepInBackground(0.1f);
            call(rb);
            Assert.False(App.Physics.IsSolvingInBackground);
            // The step's pose was written back: the body moved about 3 units down (a little more after a second step).
            Assert.InRange(rb.Transform.Position.Y, 5.5f, 7.5f);
        }
    }

    [Fact]
    public void A_disposed_world_lets_go_of_its_bodies_and_no_longer_steps()
    {
        using var host = new TestEngine();
        var rb = Box("item", new Vector3(0, 5, 0));
        App.Physics.Dispose();
        Assert.False(rb.IsSimulated);
        App.Physics.Simulate(Step);
        host.Step(5);
        // Exactly the starting height: neither the manual step nor the five frames may move the
        // body.
        Assert.Equal(5f, rb.Transform.Position.Y);
        rb.Enabled = false;
        rb.Enabled = true;
        Assert.False(rb.IsSimulated);
    }

    [Fact]
    public void A_pile_of_150_items_settles_inside_the_walls_and_again_after_being_blown_up()
    {
        using var host = new TestEngine();
        App.Physics.IgnoreLayerCollision(10, 7);
        // The walls must outreach the blow below: at 30 units/s upwards and a gravity of 9.81 an
        // item rises about 900 / 19.62 = 46 units.
        WalledTray(Width, Depth, wallHeight: 60f);
        var items = SpawnPile(150, Width, Depth, App.Random);
        App.Physics.AutoSimulation = false;
        for (int i = 0; i < 3; i++) App.Physics.Simulate(1f / 30f);
        App.Physics.AutoSimulation = true;

        host.StepSeconds(6f);
        AssertSettledInside(items, "after spawning");

        // A blow of the dryer: items pass through each other for a moment at up to 30 units/s,
        // then fall back from high up onto the floor and the pile.
        foreach (var rb in items)
        {
            rb.Node.Layer = 10;
            var r = App.Random;
            rb.Velocity = new Vector3(10 * r.NextSingle() - 5, 30 * r.NextSingle(), 10 * r.NextSingle() - 5);
        }
        host.StepSeconds(0.2f);
        foreach (var rb in items) rb.Node.Layer = 7;
        host.StepSeconds(10f);
        AssertSettledInside(items, "after the blow");
    }

    private static void AssertSettledInside(List<Rigidbody> items, string when)
    {
        int moving = 0;
        foreach (var rb in items)
        {
            var p = rb.Transform.Position;
            // Centres are compared with half the tray, 3.5 in X and 4.5 in Z. A NaN coordinate
            // fails as well, since comparisons with NaN are false.
            Assert.True(MathF.Abs(p.X) < Width / 2 && MathF.Abs(p.Z) < Depth / 2 && p.Y > 0f && p.Y < 8f,
                $"{rb.Node.Name} at {p} {when}");
            if (rb.Velocity.Length() > 0.1f || rb.AngularVelocity.Length() > 0.3f) moving++;
        }
        Assert.True(moving <= 3, $"{moving} items still moving {when}");
    }
}
