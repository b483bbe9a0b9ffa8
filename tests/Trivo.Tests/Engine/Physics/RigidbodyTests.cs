/*
 * Checks how single bodies respond to layers, gravity, forces, node movement and scale. Each test
 * starts its own TestEngine, places boxes or hulls with PhysicsFixture, and advances the world
 * with the local Simulate helper, so no frames run. Resting heights are the usual evidence: a unit
 * box settles with its centre 0.5 above the surface it lands on, and the asserted ranges allow a
 * few hundredths for contact softness. Tests about forces set gravity to zero first, so that the
 * applied change is the one seen.
 */
using static Trivo.Tests.Engine.Physics.PhysicsFixture;

namespace Trivo.Tests.Engine.Physics;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Physics;
using Trivo.Tests.Support;

public class RigidbodyTests
{
    private static void Simulate(float seconds)
    {
        for (float t = 0; t < seconds; t += Step) App.Physics.Simulate(Step);
    }

    [Theory]
    [InlineData(11, true, -2f)]  // a thrown-back item passes the floor wall and lands on the platform below
    [InlineData(7, true, 0f)]    // an ordinary item still lands on the floor wall
    [InlineData(11, false, 0f)]  // with the default matrix everything collides
    public void Ignored_layer_pairs_never_touch(int itemLayer, bool ignore, float surfaceY)
    {
        // The slab tops are at y = 0 and y = -2, so the height at which the item rests tells which
        // of them stopped it.
        using var host = new TestEngine();
        if (ignore) App.Physics.IgnoreLayerCollision(11, 6);
        StaticBox("floor wall", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6), layer: 6);
        StaticBox("platform", new Vector3(0, -2.5f, 0), new Vector3(6, 1, 6), layer: 8);
        var item = Box("item", new Vector3(0, 3, 0), layer: itemLayer);

        Simulate(3f);

        Assert.InRange(item.Transform.Position.Y, surfaceY + 0.45f, surfaceY + 0.56f);
        // Set as (11, 6) and read as (6, 11): the pair must mean the same in either order.
        Assert.Equal(ignore, App.Physics.GetIgnoreLayerCollision(6, 11));
    }

    [Fact]
    public void Changing_a_nodes_layer_mid_flight_applies_on_the_next_step()
    {
        using var host = new TestEngine();
        App.Physics.IgnoreLayerCollision(10, 7);
        var below = Box("below", new Vector3(0, 0.5f, 0), setup: b => b.IsStatic = true);
        var item = Box("item", new Vector3(0, 3, 0), layer: 10);
        // The fixed box spans y from 0 to 1, so a centre below -0.5 means the item has gone right
        // through it.
        Simulate(1.2f);
        Assert.True(item.Transform.Position.Y < -0.5f, "layer 10 passes through items");

        item.Node.Layer = 7;
        item.MovePosition(new Vector3(0, 3, 0));
        // The first fall built up speed; clearing it makes the second one start from rest at the
        // same height. With the layers now colliding, the item stops on the box's top at 1, with
        // its centre at 1.5.
        item.Velocity = Vector3.Zero;
        Simulate(2f);
        Assert.InRange(item.Transform.Position.Y, 1.45f, 1.56f);
        Assert.NotNull(below);
    }

    [Theory]
    [InlineData(true, true)]    // kinematic: gravity ignored
    [InlineData(false, false)]  // dynamic without gravity: floats
    public void Bodies_that_must_not_fall_stay_put(bool kinematic, bool useGravity)
    {
        using var host = new TestEngine();
        var rb = Box("item", new Vector3(1, 5, 2), setup: b => { b.IsKinematic = kinematic; b.UseGravity = useGravity; });
        Simulate(1f);
        // The comparison is exact, so even a tiny drift over the second would fail.
        Assert.Equal(new Vector3(1, 5, 2), rb.Transform.Position);
    }

    [Fact]
    public void Kinematic_body_follows_its_node_and_pushes_dynamic_bodies()
    {
        using var host = new TestEngine();
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var pusher = Box("pusher", new Vector3(-3, 0.5f, 0), setup: b => b.IsKinematic = true);
        var crate = Box("crate", new Vector3(0, 0.5f, 0));
        Simulate(0.5f);
        // Sixty moves of 0.05 carry the pusher from x = -3 to 0. Its right face ends at 0.5, so a
        // crate of half width 0.5 should be near x = 1. One step follows each move, so the body
        // sees a steady motion instead of one jump.
        for (int i = 0; i < 60; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            App.Physics.Simulate(Step);
        }
        Assert.Equal(0f, pusher.Transform.Position.X, 3);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
        Assert.True(crate.Transform.Position.X > 0.8f, $"crate pushed to {crate.Transform.Position.X}");

        // A jump is a placement, not a sweep: the crate in between stays where it is.
        Simulate(1f);
        // Recorded after a second of rest, so that any sliding left from the push is not blamed on
        // the jumps. The pusher then passes over the crate's place twice, there and back, and must
        // not drag it along.
        var crateAt = crate.Transform.Position;
        pusher.Transform.Position = new Vector3(6, 0.5f, 0);
        App.Physics.Simulate(Step);
        pusher.Transform.Position = new Vector3(-3, 0.5f, 0);
        Simulate(0.2f);
        Assert.Equal(crateAt.X, crate.Transform.Position.X, 2);

        // Switching back to dynamic hands the body to gravity again.
        pusher.IsKinematic = false;
        // Placed at y = 3 after the switch, so the body has to fall by itself to reach its resting
        // height of 0.5.
        pusher.Transform.Position = new Vector3(-5, 3, 0);
        Simulate(2f);
        Assert.InRange(pusher.Transform.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void Velocity_changes_impulses_and_torques_follow_mass_rules()
    {
        using var host = new TestEngine();
        // Without gravity, and with the boxes 5 units apart, nothing but the applied change can
        // alter a velocity.
        App.Physics.Gravity = Vector3.Zero;
        Rigidbody Make(string n, float x) => Box(n, new Vector3(x, 0, 0), setup: b => b.Mass = 2f);
        var vc = Make("vc", 0);
        var imp = Make("imp", 5);
        var atPoint = Make("atPoint", 10);
        var spin = Make("spin", 15);

        vc.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        imp.AddForce(new Vector3(0, 4, 0), ForceMode.Impulse);
        // The push acts 0.5 to the right of the centre, so it adds an angular impulse of 0.5 × 4 =
        // 2 about z, while the linear result stays the same as for a push at the centre.
        atPoint.AddForceAtPosition(new Vector3(0, 4, 0), new Vector3(10.5f, 0, 0), ForceMode.Impulse);
        spin.AddRelativeTorque(new Vector3(0, 3, 0), ForceMode.VelocityChange);

        // Velocities are read before any step, so forces of these modes must take effect at once.
        // A velocity change ignores the mass and gives 5, while an impulse of 4 on a mass of 2
        // gives 2.
        Assert.Equal(5f, vc.Velocity.Y, 4);
        Assert.Equal(2f, imp.Velocity.Y, 4);
        Assert.Equal(2f, atPoint.Velocity.Y, 4);
        // An upward push on the +x side turns the body counter-clockwise seen from +z.
        Assert.True(atPoint.AngularVelocity.Z > 1f, $"spin {atPoint.AngularVelocity}");
        Assert.Equal(0f, imp.AngularVelocity.Length(), 4);
        Assert.Equal(3f, spin.AngularVelocity.Y, 4);

        Simulate(1f);
        // Five units per second for one second; the lower bound leaves room for a slight loss of
        // speed.
        Assert.InRange(vc.Transform.Position.Y, 4.8f, 5.05f);
        Assert.NotEqual(Quaternion.Identity, atPoint.Transform.Rotation);
    }

    [Fact]
    public void Hull_bodies_turn_about_their_centre_of_mass_and_keep_the_node_origin()
    {
        using var host = new TestEngine();
        App.Physics.Gravity = Vector3.Zero;
        // A hull whose points sit off the node origin: the body spins in place about its centre.
        var pts = new List<Vector3>();
        foreach (var h in ItemHulls()[0].Points) pts.Add(h + new Vector3(2, 0, 0));
        var rb = Body("offset", Vector3.Zero, new ConvexHullShape(pts.ToArray()));
        Assert.Equal(2f, rb.CenterOfMass.X, 1);
        // Two radians per second for 0.75 s is about 1.5 radians, nearly a quarter turn, so the
        // node's origin moves far around the centre at x = 2.
        rb.AddTorque(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        Simulate(0.75f);
        Assert.Equal(2f, rb.WorldCenterOfMass.X, 2);
        // The same centre reached through the node's pose. It agrees with the body's own value
        // only if the offset between origin and centre is allowed for when the pose is written
        // back.
        Assert.Equal(2f, rb.Transform.TransformPoint(rb.CenterOfMass).X, 2);
        Assert.True(MathF.Abs(rb.Transform.Position.X - 2f) > 0.1f, "the node origin swings around the centre");
    }

    [Fact]
    public void Shapes_follow_the_node_scale_once_collisions_are_on()
    {
        using var host = new TestEngine();
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // Starts without collisions, so that the scale changes while the shape is out of use.
        var rb = Box("item", new Vector3(0, 3, 0), setup: b => b.DetectCollisions = false);
        rb.Transform.LocalScale = new Vector3(2f);
        // Holds the item at its height during the wait, or it would fall before its collisions are
        // switched on.
        rb.UseGravity = false;
        Simulate(0.2f);
        rb.DetectCollisions = true;
        rb.UseGravity = true;
        Simulate(2f);
        // A unit box at scale 2 has a half height of 1, so it rests at y = 1; a shape that kept
        // its old size would rest at 0.5.
        Assert.InRange(rb.Transform.Position.Y, 0.95f, 1.06f);
    }
}
