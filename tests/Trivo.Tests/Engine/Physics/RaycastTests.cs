/*
 * Checks ray queries against the physics world: the nearest hit, the list of all hits, and a ray
 * made from a screen pixel by a camera. Boxes from PhysicsFixture are one unit wide, so each
 * expected distance follows from a box's centre plus half a unit. The layer argument is a bit
 * mask, where ~0 accepts all layers and 1 << 8 accepts layer 8 alone.
 */
using static Trivo.Tests.Engine.Physics.PhysicsFixture;

namespace Trivo.Tests.Engine.Physics;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Physics;
using Trivo.Engine.Rendering;
using Trivo.Tests.Support;

public class RaycastTests
{
    /// <summary>
    /// Starts at y = 10 and points straight down the y axis, so a hit's distance is 10 minus the
    /// height of the surface.
    /// </summary>
    private static readonly Ray Down = new(new Vector3(0, 10, 0), -Vector3.UnitY);

    [Fact]
    public void Nearest_hit_honours_the_layer_mask_and_skips_bodies_without_collisions()
    {
        using var host = new TestEngine();
        var upper = Box("upper", new Vector3(0, 3, 0), layer: 7, setup: b => b.IsStatic = true);
        var lower = Box("lower", new Vector3(0, 0, 0), layer: 8, setup: b => b.IsStatic = true);

        Assert.True(App.Physics.Raycast(Down, 100f, ~0, out var hit));
        Assert.Same(upper.Node, hit.Node);
        // The upper box is centred at 3 and its top is at 3.5, hence 10 - 3.5 = 6.5. That is also
        // why a limit of 6 finds nothing further down.
        Assert.Equal(6.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 3.5f, 0), hit.Point);
        Assert.True(hit.Normal.Y > 0.99f);

        Assert.True(App.Physics.Raycast(Down, 100f, 1 << 8, out hit));
        Assert.Same(lower, hit.Body);
        Assert.False(App.Physics.Raycast(Down, 100f, 1 << 3, out _));
        Assert.False(App.Physics.Raycast(Down, 6f, ~0, out _), "beyond max distance");

        // Switching collisions off uncovers the box below, and disabling that body as well leaves
        // nothing to hit.
        upper.DetectCollisions = false;
        Assert.True(App.Physics.Raycast(Down, 100f, ~0, out hit));
        Assert.Same(lower, hit.Body);
        lower.Enabled = false;
        Assert.False(App.Physics.Raycast(Down, 100f, ~0, out _));
    }

    [Fact]
    public void RaycastAll_lists_every_body_nearest_first_and_finds_sleeping_ones()
    {
        using var host = new TestEngine();
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6));
        var a = Box("a", new Vector3(0, 0.5f, 0));
        var b = Box("b", new Vector3(0, 1.5f, 0));
        // About 4.8 seconds, long enough for the stack to fall asleep; a query that looked at
        // moving bodies alone would then miss it.
        for (int i = 0; i < 200; i++) App.Physics.Simulate(Step);
        Assert.True(a.IsSleeping && b.IsSleeping, "the stack has gone to sleep");

        var hits = new List<RaycastHit>();
        Assert.Equal(3, App.Physics.RaycastAll(Down, 100f, ~0, hits));
        Assert.Equal(new[] { "b", "a", "floor" }, hits.Select(h => h.Node.Name));
        Assert.True(hits[0].Distance < hits[1].Distance && hits[1].Distance < hits[2].Distance);
        // Both boxes are on layer 7, so the mask leaves just the floor.
        Assert.Equal(1, App.Physics.RaycastAll(Down, 100f, 1 << 8, hits));
    }

    [Fact]
    public void A_tap_through_the_top_down_camera_picks_the_box_under_the_finger()
    {
        using var host = new TestEngine();
        var camNode = new Node("camera");
        camNode.Transform.Position = new Vector3(0, 30, 0);
        // A quarter turn about x points the camera down the y axis, with +x still to the right on
        // screen.
        camNode.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var camera = camNode.AddBehaviour(new Camera { Projection = CameraProjection.Orthographic, OrthographicSize = 6f, FarClip = 100f });
        var box = Box("target", new Vector3(1.5f, 0.5f, -2f), setup: b => b.IsStatic = true);

        var pixel = camera.WorldToScreenPoint(box.Transform.Position, App.Screen);
        Assert.True(pixel.X > App.Screen.Width / 2f, "the box is right of centre on screen");
        var ray = camera.ScreenPointToRay(pixel, App.Screen);
        Assert.True(App.Physics.Raycast(ray, 100f, ~0, out var hit));
        Assert.Same(box.Node, hit.Node);
        // The pixel comes from the box's centre at y = 0.5, but the ray must stop at the top face,
        // at y = 1.
        Assert.Equal(1f, hit.Point.Y, 2);

        // The orthographic size is half the visible height, so the screen spans 12 units. Moving
        // 0.8 units sideways then clears the box's half width of 0.5.
        float pixelsPerUnit = App.Screen.Height / (2f * camera.OrthographicSize);
        var beside = pixel + new Vector2(pixelsPerUnit * 0.8f, 0);
        Assert.False(App.Physics.Raycast(camera.ScreenPointToRay(beside, App.Screen), 100f, ~0, out _));
    }
}
