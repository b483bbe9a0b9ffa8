/*
 * Checks when collision enter and exit events are raised, to whom, and what a handler may do while
 * it runs. Each test starts a TestEngine, builds bodies with PhysicsFixture, attaches a handler
 * behaviour to a body's node and then steps App.Physics by hand through Simulate. ContactLog keeps
 * the events for later assertions, while LayerOnContact and DisableOnContact change the scene from
 * inside the callback. Floors are one unit thick and centred at y = -0.5, so their top is at y =
 * 0.
 */
using static Trivo.Tests.Engine.Physics.PhysicsFixture;

namespace Trivo.Tests.Engine.Physics;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Physics;
using Trivo.Tests.Support;

public class CollisionEventTests
{
    private sealed class ContactLog : Behaviour, ICollisionEnterHandler, ICollisionExitHandler
    {
        public readonly List<Collision> Enters = new();
        public readonly List<Collision> Exits = new();
        public void OnCollisionEnter(Collision c) => Enters.Add(c);
        public void OnCollisionExit(Collision c) => Exits.Add(c);
    }

    private static void Simulate(float seconds)
    {
        // Runs whole fixed steps until the time is covered, rounding up: 0.1 s is 4.2 steps, so
        // five are run.
        for (float t = 0; t < seconds; t += Step) App.Physics.Simulate(Step);
    }

    [Fact]
    public void First_contact_is_reported_once_per_pair_to_both_sides()
    {
        using var host = new TestEngine();
        var floor = StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.Node.AddBehaviour<ContactLog>();
        var a = Box("a", new Vector3(-1, 1.5f, 0));
        var b = Box("b", new Vector3(1.5f, 2.5f, 0));
        var aLog = a.Node.AddBehaviour<ContactLog>();

        Simulate(3f); // falls, bounces a little and rests: still one contact per pair

        Assert.Single(aLog.Enters);
        var hit = aLog.Enters[0];
        Assert.Same(floor.Node, hit.Other);
        Assert.Same(a, hit.Body);
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal} points from the floor to the item");
        // The velocity is the other body's minus this one's, so a floor at rest and an item
        // falling at -v give +v.
        Assert.True(hit.RelativeVelocity.Y > 1f, "the floor rises towards the falling item");
        Assert.InRange(hit.Point.Y, -0.1f, 0.1f);
        // Sorted by name because b starts a unit higher than a and touches down later; the test is
        // about who made contact, not when.
        Assert.Equal(new[] { a.Node, b.Node }, floorLog.Enters.Select(c => c.Other).OrderBy(n => n.Name));
        Assert.Empty(aLog.Exits);

        // Lifting the box clear must end the contact within a few steps, and the fall back must
        // then count as a new one.
        a.MovePosition(new Vector3(-1, 5, 0));
        Simulate(0.1f);
        Assert.Single(aLog.Exits);
        Simulate(2f);
        Assert.Equal(2, aLog.Enters.Count);
    }

    [Fact]
    public void Compound_shapes_touching_with_several_parts_still_count_as_one_contact()
    {
        using var host = new TestEngine();
        var floor = StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var log = floor.Node.AddBehaviour<ContactLog>();
        var node = new Node("dumbbell") { Layer = 7 };
        node.Transform.Position = new Vector3(0, 1, 0);
        // Two balls joined by a thin bar. The balls reach 0.4 below the origin and the bar 0.1, so
        // the floor is touched in two separate places but never by the bar.
        var rb = new Rigidbody()
            .AddShape(new SphereShape(0.4f) { Center = new Vector3(-1, 0, 0) })
            .AddShape(new SphereShape(0.4f) { Center = new Vector3(1, 0, 0) })
            .AddShape(new BoxShape(new Vector3(2, 0.2f, 0.2f)));
        node.AddBehaviour(rb);
        Simulate(2f);
        Assert.Single(log.Enters);
        Assert.InRange(node.Transform.Position.Y, 0.35f, 0.45f);
    }

    [Fact]
    public void Contacts_through_ignored_layers_and_disabled_colliders_raise_nothing()
    {
        using var host = new TestEngine();
        App.Physics.IgnoreLayerCollision(11, 8);
        var floor = StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var log = floor.Node.AddBehaviour<ContactLog>();
        Box("ghost", new Vector3(-2, 1, 0), layer: 11);
        // The setup runs before the body joins its node, so this box never has collisions on, not
        // even for its first step.
        Box("off", new Vector3(2, 1, 0), setup: b => b.DetectCollisions = false);
        Simulate(1.5f);
        Assert.Empty(log.Enters);
    }

    [Fact]
    public void A_handler_may_change_layers_and_disable_bodies_while_contacts_are_delivered()
    {
        using var host = new TestEngine();
        // Layer 11 ignores layer 6, so the thrown box drops through the upper slab and its first
        // contact is the platform, whose top is at y = -3. The doomed box is on layer 7 and lands
        // on the upper slab.
        App.Physics.IgnoreLayerCollision(11, 6);
        StaticBox("floor wall", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 6);
        StaticBox("platform", new Vector3(0, -3.5f, 0), new Vector3(10, 1, 10), layer: 8);
        var thrown = Box("thrown", new Vector3(0, 1, 0), layer: 11);
        var landing = thrown.Node.AddBehaviour(new LayerOnContact());
        var doomed = Box("doomed", new Vector3(3, 1, 0));
        doomed.Node.AddBehaviour(new DisableOnContact());

        Simulate(3f);
        Assert.Equal(7, thrown.Node.Layer);
        // Changing the layer during the contact must not end it and raise a second enter for the
        // same pair.
        Assert.Equal(1, landing.Count);
        Assert.False(doomed.Node.ActiveInHierarchy);
        Assert.False(doomed.IsSimulated);
    }

    private sealed class LayerOnContact : Behaviour, ICollisionEnterHandler
    {
        public int Count;
        public void OnCollisionEnter(Collision c)
        {
            Count++;
            Node.Layer = 7;
        }
    }

    private sealed class DisableOnContact : Behaviour, ICollisionEnterHandler
    {
        public void OnCollisionEnter(Collision c) => Node.SetActive(false);
    }
}
