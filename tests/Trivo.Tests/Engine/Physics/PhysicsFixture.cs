/*
 * Builds the bodies that the physics tests share. StaticBox makes fixed scenery on layer 8 by
 * default, and Box passes through Body, which makes moving items on layer 7. WalledTray joins five
 * static boxes into an open container, and SpawnPile fills the space above its floor with items
 * that take the four ItemHulls shapes in turn. The builders only create nodes and bodies; the
 * caller needs a running engine first and steps the world afterwards.
 */
namespace Trivo.Tests.Engine.Physics;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Physics;

/// <summary>Small scene builders for physics tests: boxes, a walled tray and a pile of rounded hull items.</summary>
internal static class PhysicsFixture
{
    public const float Step = 1f / 42f;

    public static Rigidbody StaticBox(string name, Vector3 position, Vector3 size, int layer = 8)
    {
        var node = new Node(name) { Layer = layer };
        node.Transform.Position = position;
        return node.AddBehaviour(new Rigidbody { IsStatic = true }.SetShape(new BoxShape(size)));
    }

    /// <summary>
    /// The setup callback runs after the shape is set but before the body is added to its node, so
    /// settings such as IsStatic or DetectCollisions hold from the start.
    /// </summary>
    public static Rigidbody Body(string name, Vector3 position, PhysicsShape shape, int layer = 7, Action<Rigidbody>? setup = null)
    {
        var node = new Node(name) { Layer = layer };
        node.Transform.Position = position;
        var rb = new Rigidbody().SetShape(shape);
        setup?.Invoke(rb);
        return node.AddBehaviour(rb);
    }

    public static Rigidbody Box(string name, Vector3 position, float size = 1f, int layer = 7, Action<Rigidbody>? setup = null) =>
        Body(name, position, new BoxShape(new Vector3(size)), layer, setup);

    /// <summary>A floor with its top at y = 0 and four walls around a width × depth area.</summary>
    public static void WalledTray(float width, float depth, float wallHeight = 12f, float thickness = 1f)
    {
        StaticBox("floor", new Vector3(0, -thickness / 2, 0), new Vector3(width + 2 * thickness, thickness, depth + 2 * thickness));
        float y = wallHeight / 2;
        // Wall centres sit half a thickness outside the area, so the inner faces lie on its edge:
        // width 7 and thickness 1 give a centre at -4 and a face at -3.5. The side walls run two
        // thicknesses longer to close the corners.
        StaticBox("left", new Vector3(-(width + thickness) / 2, y, 0), new Vector3(thickness, wallHeight, depth + 2 * thickness));
        StaticBox("right", new Vector3((width + thickness) / 2, y, 0), new Vector3(thickness, wallHeight, depth + 2 * thickness));
        StaticBox("top", new Vector3(0, y, (depth + thickness) / 2), new Vector3(width, wallHeight, thickness));
        StaticBox("bottom", new Vector3(0, y, -(depth + thickness) / 2), new Vector3(width, wallHeight, thickness), layer: 6);
    }

    /// <summary>A few item-like hulls of about 40 points each: a ball, a squashed candy, a bottle and a rounded block.</summary>
    public static ConvexHullShape[] ItemHulls() => new[]
    {
        Hull(40, d => d * 0.45f),
        Hull(40, d => new Vector3(d.X * 0.5f, d.Y * 0.28f, d.Z * 0.5f)),
        Hull(42, d => new Vector3(d.X * 0.3f, d.Y * 0.55f, d.Z * 0.3f) + new Vector3(0, d.Y > 0.6f ? 0.15f : 0f, 0)),
        Hull(40, d => Rounded(d, 0.42f)),
    };

    /// <summary>Items placed in rising, widening rows above the tray, each with a spin, like a level's pile.</summary>
    public static List<Rigidbody> SpawnPile(int count, float width, float depth, Random random)
    {
        var hulls = ItemHulls();
        var items = new List<Rigidbody>(count);
        // Keeps items about a unit away from the walls. The width must be at least 3, or no column
        // fits and the loop below places nothing.
        int w = (int)MathF.Floor(width - 2), h = (int)MathF.Floor(depth - 2);
        const float step = 1.2f, jitter = 0.3f;
        for (float layer = 0; items.Count < count; layer += step)
        {
            // Rows spread by height until they reach half the usable depth. For a 7 by 9 tray the
            // layers hold 5, 15, 25 and then 35 items.
            float r = MathF.Min(layer, h / 2f);
            for (float z = -r; z < r + 1 && items.Count < count; z += step)
            for (float x = -w / 2f; x < w / 2f && items.Count < count; x += step)
            {
                // Each axis shifts by at most 0.15, so neighbours 1.2 apart stay at least 0.9
                // apart. The draws come in a fixed order, so a seeded Random gives the same pile
                // again.
                var pos = new Vector3(
                    x + (random.NextSingle() - 0.5f) * jitter,
                    layer + 0.5f + (random.NextSingle() - 0.5f) * jitter,
                    z + (random.NextSingle() - 0.5f) * jitter);
                var rb = Body($"item{items.Count}", pos, hulls[items.Count % hulls.Length]);
                rb.AddRelativeTorque(new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 10f, ForceMode.VelocityChange);
                items.Add(rb);
            }
        }
        return items;
    }

    /// <summary>
    /// Spreads n directions evenly over the unit sphere by turning a golden angle per point, then
    /// lets the callback shape each one.
    /// </summary>
    private static ConvexHullShape Hull(int n, Func<Vector3, Vector3> place)
    {
        var points = new Vector3[n];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < n; i++)
        {
            // The half step keeps points off the poles: with n = 40, y runs from 0.975 to -0.975,
            // so the radius is never zero.
            float y = 1f - 2f * (i + 0.5f) / n;
            float radius = MathF.Sqrt(1f - y * y);
            float a = golden * i;
            points[i] = place(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius));
        }
        return new ConvexHullShape(points);
    }

    private static Vector3 Rounded(Vector3 d, float size)
    {
        // Pushes sphere directions towards a cube: a block with soft edges.
        var v = new Vector3(MathF.Cbrt(d.X), MathF.Cbrt(d.Y), MathF.Cbrt(d.Z));
        // The cube roots keep the sign and lift small components towards large ones: 0.6 and 0.8
        // become about 0.84 and 0.93.
        return v / PhysicsShape.MaxAbs(v) * size;
    }
}
