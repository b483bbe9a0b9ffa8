/*
 * Drops one body of every item kind on a floor and checks that all come to rest, stay there, do
 * not sink in, and that the flat ones end up lying flat. The test steps the physics itself: about
 * four seconds to settle, then one more second in which the remaining movement is recorded. The
 * bodies collide with their hull points, but the final floor check uses the mesh vertices, which
 * are what the player sees.
 */
namespace Trivo.Tests.Kinds;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Physics;
using Trivo.Game.Level.Kinds;
using Trivo.Tests.Support;

public class ItemKindPhysicsTests
{
    private const float Step = 1f / 60f;

    [Fact]
    public void Every_kind_dropped_on_the_floor_settles_without_jitter_and_flat_kinds_lie_flat()
    {
        using var host = new TestEngine(seed: 3);
        // Leaves stepping to the Simulate calls below, so the simulated time is exactly what the
        // loops ask for.
        App.Physics.AutoSimulation = false;
        var floor = new Node("floor") { Layer = 8 };
        // The box is 1 high and centred at -0.5, so its top face is at height 0, the level the
        // sinking check measures from.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddBehaviour(new Rigidbody { IsStatic = true }.SetShape(new BoxShape(new Vector3(40, 1, 40))));

        // Each kind far enough from its neighbours that they never touch, dropped with a spin as in a level.
        var kinds = ItemKinds.All;
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < kinds.Count; i++)
        {
            var node = new Node(kinds[i].Name) { Layer = 7 };
            // Eight kinds to a row, 4 units apart both ways: kind 9 lands at x -11, z -11. The
            // division by 8 is in whole numbers and happens before the multiplication, which keeps
            // the rows straight.
            node.Transform.Position = new Vector3(-15 + i % 8 * 4f, 1.2f, -15 + i / 8 * 4f);
            node.Transform.LocalScale = new Vector3(1 + ItemKinds.PileSizeIncrease);
            var rb = node.AddBehaviour(new Rigidbody { Mass = kinds[i].Mass, AngularDamping = kinds[i].AngularDamping }.SetShape(new ConvexHullShape(kinds[i].HullPoints)));
            // The spin comes from the engine's random source, which is seeded above, so the kinds
            // tumble the same way in every run.
            rb.AddRelativeTorque(new Vector3(App.Random.NextSingle(), App.Random.NextSingle(), App.Random.NextSingle()) * 10f, ForceMode.VelocityChange);
            bodies.Add(rb);
        }

        // At rest by 4 s (most kinds by 3 s; rocking round ones take a little longer on an open floor), and
        // still: a jittering hull keeps creeping during the extra second after that.
        for (int s = 0; s < (int)(4f / Step); s++) App.Physics.Simulate(Step);
        var settled = bodies.Select(b => b.Position).ToArray();
        var restless = new float[kinds.Count];
        for (int s = 0; s < (int)(1f / Step); s++)
        {
            App.Physics.Simulate(Step);
            // Keeps the highest speed seen for each body during the extra second, so one twitch is
            // enough to be noticed; a sleeping body adds nothing.
            for (int i = 0; i < bodies.Count; i++)
                if (!bodies[i].IsSleeping) restless[i] = MathF.Max(restless[i], bodies[i].Velocity.Length() + bodies[i].AngularVelocity.Length() * 0.5f);
        }
        // Either sign is enough to fail: speed catches a body that shakes on the spot, and
        // distance catches one that slides away slowly.
        var moving = Enumerable.Range(0, kinds.Count)
            .Where(i => restless[i] >= 0.05f || Vector3.Distance(settled[i], bodies[i].Position) > 0.01f)
            .Select(i => $"{kinds[i].Name} speed {restless[i]:F2} crept {Vector3.Distance(settled[i], bodies[i].Position):F3}").ToList();
        Assert.Empty(moving);

        var flat = new HashSet<string> { "watermelon", "lollipop", "cookie", "chocolate", "macaron", "star", "heart", "key", "button", "nut" };
        for (int i = 0; i < kinds.Count; i++)
        {
            var name = kinds[i].Name;
            // Scale first, then rotation, then position: System.Numerics applies the leftmost
            // matrix first. The scale has to match the one given to the node above, or the lowest
            // vertex would come out wrong.
            var pose = Matrix4x4.CreateScale(1 + ItemKinds.PileSizeIncrease) * Matrix4x4.CreateFromQuaternion(bodies[i].Rotation)
                       * Matrix4x4.CreateTranslation(bodies[i].Position);
            float lowest = kinds[i].Mesh.Positions.Min(p => Vector3.Transform(p, pose).Y);
            Assert.True(lowest > -0.05f, $"{name} sinks {-lowest:F3} into the floor");
            if (flat.Contains(name))
            {
                // The absolute value accepts either face up. A value of 0.95 allows a tilt of
                // about 18 degrees.
                float up = MathF.Abs(Vector3.Transform(Vector3.UnitY, bodies[i].Rotation).Y);
                Assert.True(up > 0.95f, $"{name} rests on its edge (up {up:F2})");
            }
        }
    }
}
