using System.Numerics;
using Trivo.Engine;
using static Trivo.Tests.EnginePhysics.PhysicsFixture;

namespace Trivo.Tests.EnginePhysics;

[Collection("Engine")]
public class SimulationTests
{
    private const float Width = 7f, Depth = 9f;

    [Fact]
    public void Same_seed_and_setup_give_identical_poses()
    {
        static Vector3[] Run()
        {
            using var host = new TestEngine(seed: 7);
            Assert.True(App.Physics.Deterministic);
            WalledTray(Width, Depth);
            var items = SpawnPile(60, Width, Depth, App.Random);
            for (int i = 0; i < 200; i++) App.Physics.Simulate(Step);
            return items.Select(r => r.Transform.Position).ToArray();
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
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
        Assert.InRange(afterManual, 9.9f, 9.999f);

        App.Physics.AutoSimulation = true;
        host.Step(30);
        Assert.True(rb.Transform.Position.Y < afterManual - 0.5f);
    }

    [Fact]
    public void A_pile_of_150_items_settles_inside_the_walls()
    {
        using var host = new TestEngine();
        WalledTray(Width, Depth);
        var items = SpawnPile(150, Width, Depth, App.Random);
        App.Physics.AutoSimulation = false;
        for (int i = 0; i < 3; i++) App.Physics.Simulate(1f / 30f);
        App.Physics.AutoSimulation = true;

        host.StepSeconds(6f);

        int moving = 0;
        foreach (var rb in items)
        {
            var p = rb.Transform.Position;
            Assert.InRange(p.X, -Width / 2, Width / 2);
            Assert.InRange(p.Z, -Depth / 2, Depth / 2);
            Assert.InRange(p.Y, 0f, 8f);
            if (rb.Velocity.Length() > 0.1f || rb.AngularVelocity.Length() > 0.3f) moving++;
        }
        Assert.True(moving <= 3, $"{moving} items still moving");
    }
}
