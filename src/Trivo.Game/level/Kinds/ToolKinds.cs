/*
 * Builds the eight tools and lists them in Recipes, whose delegates run a builder only when Build
 * is called. Hammer, wrench and key are laid out in the ground plane directly; screwdriver, brush
 * and pencil are stacked upwards along y and tipped over by TurnZ at the end, so heights in their
 * code are distances along the tool. Parts are made to overlap a little where they join, which
 * means that changing one part's length calls for moving its neighbours. Paint callbacks run
 * before a part is moved and use its own coordinates.
 */
namespace Trivo.Game.Level.Kinds;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Game.Level.Kinds.Geometry;

using static KindPalette;

/// <summary>Tools: steel heads and shafts with coloured grips, lying flat as they would on a bench.</summary>
internal static class ToolKinds
{
    public static readonly KindRecipe[] Recipes =
    [
        new(35, "hammer", ItemCategory.Tools, 1.05f, Hammer),
        new(36, "wrench", ItemCategory.Tools, 1.05f, Wrench),
        new(37, "screwdriver", ItemCategory.Tools, 1.08f, Screwdriver),
        new(38, "brush", ItemCategory.Tools, 1.08f, Brush),
        new(39, "key", ItemCategory.Tools, 1.0f, Key),
        new(40, "pencil", ItemCategory.Tools, 1.08f, Pencil),
        new(41, "nut", ItemCategory.Tools, 0.8f, Nut),
        new(42, "bucket", ItemCategory.Tools, 0.9f, Bucket),
    ];

    private static Shape Hammer()
    {
        var shape = new Shape();
        // The middle point lies 0.35 / 0.85 = 0.41 of the way along, just under the 0.42 where the
        // red grip ends. The radius tapers from 0.08 to 0.066.
        var handle = Tube.Make(new List<Vector3> { new(-0.55f, 0, 0), new(-0.2f, 0, 0), new(0.3f, 0, 0) }, t => 0.08f - 0.014f * t, 10, Wood,
            (t, a) => t < 0.42f ? Red : Wood);
        shape.Add(handle);
        var head = Solids.RoundedBox(new Vector3(0.2f, 0.2f, 0.34f), 0.04f, Steel, 2);
        shape.Add(head.Move(0.3f, 0, 0.02f));
        var face = Solids.Cylinder(0.1f, 0.1f, Tone.Shade(Steel, 1.08f), 12).TurnX(-90).Move(0.3f, 0, 0.18f);
        shape.Add(face);
        // Claw: two tapered prongs curving back from the head.
        foreach (float x in new[] { -0.05f, 0.05f })
        {
            // The prongs start inside the head and bend towards -x, thinning from 0.06 to 0.018 at
            // the tip.
            var claw = Tube.Make(Tube.Curve(new Vector3(0.3f + x, 0, -0.12f), new Vector3(0.3f + x, 0, -0.3f), new Vector3(0.24f + x, 0, -0.4f), 6),
                t => 0.06f * (1 - 0.7f * t), 8, Grey);
            shape.Add(claw);
        }
        return shape.TurnY(20);
    }

    private static Shape Wrench()
    {
        var chrome = Color.Hex("#8493A8");
        var shape = new Shape();
        var shaft = Solids.RoundedBox(new Vector3(0.62f, 0.07f, 0.15f), 0.03f, chrome, 1);
        shape.Add(shaft);
        var grip = Solids.RoundedBox(new Vector3(0.38f, 0.1f, 0.18f), 0.045f, Blue, 1);
        shape.Add(grip.Move(-0.02f, 0, 0));
        // Ring end with a round hole, open jaw at the other.
        var ringOuter = LatheProfile.Circle(0.16f, 20);
        // Turned by half of the 18-degree step, so the hole's points sit between those of the
        // outer ring.
        var ringInner = LatheProfile.Circle(0.085f, 20, MathF.PI / 20);
        shape.Add(Band.Make(ringOuter, ringInner, 0.08f, chrome, closed: true).Move(-0.4f, 0, 0));
        // The arcs leave out the directions around +x, so the jaw opens away from the shaft: 80
        // degrees wide outside and 100 inside. Both have the same number of points.
        var jawOuter = LatheProfile.Arc(Vector2.Zero, 0.18f, 40, 320, 14).ToList();
        var jawInner = LatheProfile.Arc(Vector2.Zero, 0.09f, 50, 310, 14).ToList();
        shape.Add(Band.Make(jawOuter, jawInner, 0.08f, chrome, closed: true).Move(0.42f, 0, 0));
        return shape.TurnY(-25);
    }

    private static Shape Screwdriver()
    {
        var profile = new List<Vector2> { new(0, 0), new(0.07f, 0.005f), new(0.1f, 0.04f) };
        // The sample at t = 0 repeats the point (0.1, 0.04) already in the list and is skipped.
        // The sine swells the grip by 0.02 at its middle.
        profile.AddRange(LatheProfile.Sample(6, t => new Vector2(0.1f + 0.02f * MathF.Sin(t * MathF.PI), 0.04f + 0.42f * t)).Skip(1));
        profile.AddRange(new Vector2[] { new(0.08f, 0.5f), new(0.05f, 0.53f), new(0.05f, 0.53f), new(0, 0.53f) });
        // Six flutes that fade in over t from 0.1 to 0.2 and out from 0.7 to 0.85, leaving both
        // ends of the handle round.
        var handle = Lathe.Make(profile, 14, Red, radial: (a, t) => 1 + 0.08f * MathF.Cos(a * 6) * Tone.Smooth(0.1f, 0.2f, t) * Tone.Smooth(0.85f, 0.7f, t));
        handle.Paint((p, n, c) => p.Y > 0.2f && p.Y < 0.3f ? Yellow : c);
        var shape = new Shape().Add(handle);
        // Starts at 0.52, inside the handle that ends at 0.53, and reaches 0.98, within the blade
        // centred on 1.0.
        shape.Add(Solids.Cylinder(0.03f, 0.46f, Steel, 8).Move(0, 0.52f, 0));
        var tip = Solids.RoundedBox(new Vector3(0.085f, 0.1f, 0.025f), 0.01f, Grey, 1);
        shape.Add(tip.Move(0, 1.0f, 0));
        return shape.TurnZ(-90).TurnY(-15);
    }

    private static Shape Brush()
    {
        var handleProfile = LatheProfile.Sample(8, t => new Vector2(t <= 0 ? 0 : 0.06f + 0.045f * MathF.Sin(MathF.Min(1, t * 1.1f) * MathF.PI * 0.8f), 0.6f * t));
        handleProfile.Insert(0, new Vector2(0, 0));
        // After the insert, index 1 is the sampled start. It becomes a small step outwards, so
        // that the end is blunt instead of having two points in the same place.
        handleProfile[1] = new Vector2(0.03f, 0.005f);
        var shape = new Shape().Add(Lathe.Make(handleProfile, 12, Color.Hex("#2F7FE6")));
        // Past t = 0.3 the metal is squeezed more and more across one direction, down to 0.45 of
        // its radius at t = 1, which takes it from a round handle to a flat brush.
        var ferrule = Lathe.Make(new List<Vector2> { new(0, 0), new(0.1f, 0), new(0.1f, 0), new(0.11f, 0.1f), new(0.16f, 0.2f), new(0.16f, 0.2f), new(0, 0.2f) }, 14, Steel,
            radial: (a, t) => t > 0.3f ? 1 - 0.55f * MathF.Abs(MathF.Sin(a)) * t : 1);
        shape.Add(ferrule.Move(0, 0.58f, 0));
        // The sine falls from 1 to 0 as u rises, so the radius goes from 0.16, the same as the
        // ferrule's mouth, to 0.01 at the tip. The squeeze to 0.4 follows the ferrule's flat form.
        var bristles = Lathe.Make(LatheProfile.Body(8, 0.3f, u => 0.15f * MathF.Pow(MathF.Sin(MathF.PI * (0.5f + 0.5f * u)), 0.4f) + 0.01f), 12, Tan,
            radial: (a, t) => 1 - 0.6f * MathF.Abs(MathF.Sin(a)));
        bristles.Paint((p, n, c) => p.Y > 0.16f ? Color.Hex("#FF3D6E") : c);
        shape.Add(bristles.Move(0, 0.77f, 0));
        return shape.TurnZ(-90).TurnY(10);
    }

    private static Shape Key()
    {
        var shape = new Shape();
        var bow = Band.Make(LatheProfile.Circle(0.22f, 20), LatheProfile.Circle(0.1f, 20), 0.07f, Gold, closed: true);
        // The bow's edge comes to -0.32 + 0.22 = -0.10, past the blade's start at -0.12, so the
        // two join.
        shape.Add(bow.Move(-0.32f, 0, 0));
        // Corners in order round the outline: along the straight edge, then back over two teeth,
        // 0.14 and 0.16 high, with a notch at 0.08 between them.
        var blade = new List<Vector2>
        {
            new(-0.12f, -0.05f), new(0.5f, -0.05f), new(0.5f, 0.14f), new(0.43f, 0.14f), new(0.43f, 0.08f),
            new(0.36f, 0.08f), new(0.36f, 0.16f), new(0.28f, 0.16f), new(0.28f, 0.05f), new(-0.12f, 0.05f),
        };
        shape.Add(Extrude.Make(blade, 0.07f, 0.015f, Gold, bevelSteps: 1));
        // Painting the joined shape replaces the colour of both parts, so bow and blade shade
        // alike.
        shape.Paint((p, n, c) => Tone.Mix(Color.Hex("#C77800"), Gold, Tone.Smooth(-0.3f, 0.9f, n.Y)));
        return shape.TurnY(-20);
    }

    private static Shape Pencil()
    {
        var shape = new Shape();
        // A circle of six points is the hexagon. The body is centred on its origin, so the move by
        // half its length puts it between 0 and 0.62, where the tip begins.
        var hex = Extrude.Make(LatheProfile.Circle(0.1f, 6), 0.62f, 0, Yellow, sharp: true);
        // Only the end faces have normals along the axis; they get the bare wood colour.
        hex.Paint((p, n, c) => MathF.Abs(n.Y) > 0.9f ? Color.Hex("#F0C99A") : c);
        shape.Add(hex.Move(0, 0.31f, 0));
        var tip = Lathe.Make(new List<Vector2> { new(0.1f, 0), new(0.1f, 0), new(0.03f, 0.2f), new(0.03f, 0.2f), new(0.0f, 0.26f) }, 12, Color.Hex("#F0C99A"));
        tip.Paint((p, n, c) => p.Y > 0.19f ? DarkGrey : c);
        shape.Add(tip.Move(0, 0.62f, 0));
        // Fills -0.07 to 0 below the body; the eraser's top is moved to -0.06 and so sits slightly
        // inside the band.
        var band = Solids.Cylinder(0.1f, 0.07f, Steel, 12);
        band.Paint((p, n, c) => MathF.Sin(p.Y * 120f) > 0.5f ? Grey : c);
        shape.Add(band.Move(0, -0.07f, 0));
        var eraser = Lathe.Make(new List<Vector2> { new(0, -0.12f), new(0.07f, -0.115f), new(0.095f, -0.09f), new(0.095f, 0), new(0.095f, 0), new(0, 0) }, 12, Color.Hex("#FF7FA8"));
        shape.Add(eraser.Move(0, -0.06f, 0));
        return shape.TurnZ(-90).TurnY(18);
    }

    private static Shape Nut()
    {
        var steel = Color.Hex("#5C6F8C");
        var outer = new List<Vector2>();
        for (int side = 0; side < 6; side++)
        {
            float a0 = MathF.Tau * side / 6, a1 = MathF.Tau * (side + 1) / 6;
            var p0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.45f;
            var p1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.45f;
            // Cuts each side into four and stops at 3/4, because the next side supplies the shared
            // corner. That makes 24 points without duplicates.
            for (int k = 0; k < 4; k++) outer.Add(Vector2.Lerp(p0, p1, k / 4f));
        }
        var inner = new List<Vector2>();
        // Pulls each outer point straight in to radius 0.2, so the hole is round while its points
        // still match the hexagon's one for one.
        foreach (var p in outer) inner.Add(Vector2.Normalize(p) * 0.2f);
        var nut = Band.Make(outer, inner, 0.28f, steel, closed: true, bulge: 0.05f);
        nut.Paint((p, n, c) =>
        {
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            // Limits the thread to the hole's wall: close to the axis, with a normal pointing
            // sideways. The dark bands repeat every 2π / 60, about 0.105, giving between two and
            // three over the nut's 0.28.
            if (r < 0.21f && MathF.Abs(n.Y) < 0.5f) return MathF.Sin(p.Y * 60f) > 0 ? Tone.Shade(c, 0.6f) : Tone.Shade(c, 0.75f);
            return MathF.Abs(n.Y) > 0.9f ? Color.Hex("#7A8DAA") : c;
        });
        return nut.TurnY(8);
    }

    private static Shape Bucket()
    {
        var plastic = Color.Hex("#29B6F6");
        // Runs up the outside, over the rim and down the inside to 0.4, then across to the axis.
        // That inner floor is the surface of the sand.
        var profile = new List<Vector2> { new(0, 0), new(0.3f, 0), new(0.3f, 0), new(0.4f, 0.52f), new(0.44f, 0.55f), new(0.44f, 0.6f), new(0.4f, 0.61f), new(0.37f, 0.58f), new(0.32f, 0.4f), new(0.32f, 0.4f), new(0, 0.4f) };
        var bucket = Lathe.Make(profile, 22, plastic);
        bucket.Paint((p, n, c) =>
        {
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            // The narrow height range alone would also catch the walls near 0.4, so the normal has
            // to point up as well.
            if (p.Y > 0.39f && p.Y < 0.41f && n.Y > 0.9f) return Tone.Speckle(Color.Hex("#F2C76B"), p, 0.1f);
            if (p.Y > 0.5f && r > 0.41f) return Yellow;
            return c;
        });
        var shape = new Shape().Add(bucket);
        // A half circle from +x to -x that leans forward. Its ends, at 0.43 from the axis and
        // height 0.56, lie within the rim, and its highest point is near 0.77.
        var handle = Tube.Make(Tube.Arc(new Vector3(0, 0.56f, 0), Vector3.UnitX, Vector3.Normalize(new Vector3(0, 0.5f, 0.9f)), 0.43f, 0, 180, 12), _ => 0.02f, 6, Yellow);
        shape.Add(handle);
        // A little castle of sand peeking over the rim.
        shape.Add(Lathe.Make(LatheProfile.Body(6, 0.18f, u => 0.14f * MathF.Sqrt(1 - u), 0.38f), 12, Color.Hex("#F2C76B")).Move(-0.08f, 0, -0.06f));
        return shape;
    }
}
