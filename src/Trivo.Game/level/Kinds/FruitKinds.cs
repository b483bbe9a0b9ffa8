/*
 * Builds the geometry and vertex colours of fourteen fruit and vegetables from formulas, with no
 * model data to load. The recipe table pairs an id and a name with a builder, and a builder
 * returns a new Shape put together from lathed, swept, extruded or blob parts. Parts are modelled
 * around the y axis or in the xz plane and painted before they are moved, because the colour
 * formulas read positions in the part's own frame. Turns that lay a finished fruit on its side
 * come last, so stems, leaves and seeds go with it. LeafShape and Stem are the shared pieces.
 */
namespace Trivo.Game.Level.Kinds;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Game.Level.Kinds.Geometry;

using static KindPalette;

/// <summary>Fruit and vegetables. Round fruit keep their stems up; long ones lie on their side as they would in a bowl.</summary>
internal static class FruitKinds
{
    /// <summary>
    /// The builders are passed as methods, so filling this table creates no geometry. The ids must
    /// stay distinct from one another.
    /// </summary>
    public static readonly KindRecipe[] Recipes =
    [
        new(1, "apple", ItemCategory.Fruit, 0.9f, Apple),
        new(2, "pear", ItemCategory.Fruit, 1.0f, Pear),
        new(3, "orange", ItemCategory.Fruit, 0.9f, OrangeFruit),
        new(4, "banana", ItemCategory.Fruit, 1.08f, Banana),
        new(5, "cherries", ItemCategory.Fruit, 0.92f, Cherries),
        new(6, "strawberry", ItemCategory.Fruit, 0.9f, Strawberry),
        new(7, "lemon", ItemCategory.Fruit, 0.95f, LemonFruit),
        new(8, "grapes", ItemCategory.Fruit, 0.98f, Grapes),
        new(9, "watermelon", ItemCategory.Fruit, 1.0f, Watermelon),
        new(10, "peach", ItemCategory.Fruit, 0.84f, Peach),
        new(11, "carrot", ItemCategory.Fruit, 1.08f, Carrot),
        new(12, "mushroom", ItemCategory.Fruit, 0.9f, Mushroom),
        new(13, "eggplant", ItemCategory.Fruit, 1.05f, Eggplant),
        new(14, "avocado", ItemCategory.Fruit, 1.0f, Avocado),
    ];

    /// <summary>A flat leaf along +x from its root, curled up a little, with a paler midrib.</summary>
    internal static Shape LeafShape(float length, float width, Color color)
    {
        // The midrib is the strip near z = 0: full tint at the centre line, gone at 0.22 of the
        // width, which is 0.044 for a leaf 0.2 wide. The curl grows with the square of x, so the
        // root stays put and the tip rises by 0.35 of the length. Length must not be zero.
        var leaf = Extrude.Make(LatheProfile.Leaf(length, width, 6), 0.035f, 0.012f, color, bevelSteps: 1);
        leaf.Paint((p, _, c) => Tone.Mix(Tone.Shade(c, 1.25f), c, Tone.Smooth(0.0f, width * 0.22f, MathF.Abs(p.Z))));
        leaf.Warp(p => new Vector3(p.X, p.Y + 0.35f * p.X * p.X / length, p.Z));
        return leaf;
    }

    /// <summary>
    /// The radius shrinks evenly to three quarters at the far end. Callers start the stem slightly
    /// inside the fruit so its lower end is hidden.
    /// </summary>
    internal static Shape Stem(Vector3 from, Vector3 control, Vector3 to, float radius, Color color) =>
        Tube.Make(Tube.Curve(from, control, to, 5), t => radius * (1 - 0.25f * t), 6, color);

    private static Shape Apple()
    {
        // Runs from the bottom pole to the top one. The dimple term is 1 on the axis and almost 0
        // at the equator, so only the poles are pushed in: the top from 0.46 to 0.34, the bottom
        // from -0.46 to -0.39. The factor on r makes the upper half wider than the lower. The stem
        // below starts at 0.3, under the dimple's floor.
        var profile = LatheProfile.Sample(16, t =>
        {
            float phi = -MathF.PI / 2 + MathF.PI * t;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            float dimple = MathF.Exp(-(c / 0.28f) * (c / 0.28f));
            float r = 0.5f * c * (1 + 0.1f * s);
            float y = 0.46f * s - (s > 0 ? 0.12f : 0.07f) * dimple * MathF.Sign(s);
            return new Vector2(r, y);
        });
        var body = Lathe.Make(profile, 20, Red);
        body.Paint((p, n, c) => Tone.Speckle(Tone.Mix(c, Color.Hex("#FF6A3D"), Tone.Smooth(-0.1f, 0.45f, p.X + p.Z * 0.4f) * 0.45f), p, 0.04f));
        var shape = new Shape().Add(body);
        shape.Add(Stem(new Vector3(0, 0.3f, 0), new Vector3(0, 0.5f, 0), new Vector3(0.07f, 0.56f, 0.02f), 0.035f, Brown));
        // The leaf's root is at the origin, so it is tilted first, then turned to its heading, and
        // moved last; moving it earlier would swing the root away from the stem.
        shape.Add(LeafShape(0.42f, 0.2f, Leaf).TurnZ(12).TurnY(35).Move(0.03f, 0.42f, 0));
        return shape;
    }

    private static Shape Pear()
    {
        // Half-width at height y of a circle centred at c; zero outside it, which also keeps the
        // root's argument from going negative.
        static float CircleAt(float y, float c, float r) => y > c - r && y < c + r ? MathF.Sqrt(r * r - (y - c) * (y - c)) : 0;
        var profile = LatheProfile.Body(15, 1.1f, u =>
        {
            float y = u * 1.1f;
            float a = CircleAt(y, 0.4f, 0.4f), b = CircleAt(y, 0.86f, 0.24f);
            // A smooth maximum of the two circles, which rounds the waist where they meet. At y =
            // 0.7 the half-widths are 0.265 and 0.179 and the result is about 0.282. The -1 makes
            // it exactly zero where both are zero, and exactly the one circle where the other is
            // zero.
            return MathF.Log(MathF.Exp(14 * a) + MathF.Exp(14 * b) - 1) / 14;
        });
        var body = Lathe.Make(profile, 16, Lime);
        body.Paint((p, _, c) => Tone.Speckle(Tone.Mix(c, Color.Hex("#E9D23A"), Tone.Smooth(0.9f, 0.2f, p.Y) * 0.6f + Tone.Smooth(0.1f, 0.35f, p.X) * 0.3f), p, 0.05f));
        var shape = new Shape().Add(body);
        shape.Add(Stem(new Vector3(0, 1.05f, 0), new Vector3(0, 1.2f, 0), new Vector3(0.06f, 1.26f, 0), 0.03f, Brown));
        shape.Add(LeafShape(0.3f, 0.15f, Leaf).TurnZ(20).TurnY(-50).Move(0.02f, 1.14f, 0));
        return shape.TurnZ(-90).TurnY(-10);
    }

    private static Shape OrangeFruit()
    {
        // Flattening puts the pole at 0.5 * 0.92 = 0.46, the height the calyx is moved to; change
        // them together.
        var body = Blob.Sphere(0.5f, Tangerine, 20, 12).Resize(1, 0.92f, 1);
        body.Paint((p, _, c) => Tone.Speckle(Tone.Mix(c, Color.Hex("#FFA53A"), Tone.Smooth(0f, 0.5f, p.Y) * 0.4f), p, 0.09f));
        var shape = new Shape().Add(body);
        var calyx = Extrude.Make(LatheProfile.Star(5, 0.16f, 0.06f), 0.04f, 0.012f, Leaf, bevelSteps: 1);
        shape.Add(calyx.Move(0, 0.46f, 0));
        shape.Add(Blob.Sphere(0.04f, DarkGreen, 8, 5).Move(0, 0.485f, 0));
        shape.Add(LeafShape(0.26f, 0.13f, Green).TurnZ(18).TurnY(-140).Move(0, 0.47f, 0));
        return shape;
    }

    private static Shape Banana()
    {
        var path = Tube.Arc(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, 0.75f, 200, 345, 14);
        // Up to t = 0.9 this is the fruit, about 0.045 thick at the ends and 0.19 in the middle;
        // beyond it is the thin stalk. The 0.98 and 0.03 hold the sine's angle between 0.03 and
        // 3.11, short of pi, since a fractional power of a negative number is NaN. In the colours
        // the dark tips are tested first, so they win over the fade to green.
        var body = Tube.Make(path, t => t > 0.9f ? 0.055f : 0.17f * MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(t / 0.9f, 1) * 0.98f + 0.03f), 0.55f) + 0.02f,
            10, Yellow, (t, a) => t < 0.04f || t > 0.965f ? DarkBrown : t > 0.86f ? Tone.Mix(Yellow, Lime, (t - 0.86f) / 0.1f) : Yellow);
        body.Paint((p, n, c) => Tone.Mix(c, Tone.Shade(c, 0.82f), Tone.Smooth(0.2f, 0.9f, -n.Y) * 0.7f));
        return body;
    }

    private static Shape Cherries()
    {
        var shape = new Shape();
        // Both stems end at this point and the leaf hangs from it, so moving it keeps the bunch
        // joined.
        var joint = new Vector3(0.06f, 0.32f, -0.42f);
        foreach (var (x, z) in new[] { (-0.23f, 0.16f), (0.23f, 0.22f) })
        {
            var fruit = Lathe.Make(LatheProfile.Sample(10, t =>
            {
                float phi = -MathF.PI / 2 + MathF.PI * t;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                // Dimpled at the top only: the pole drops from 0.21 to 0.16, and the stem starts
                // at 0.14, just inside.
                return new Vector2(0.22f * c, 0.21f * s - (s > 0 ? 0.05f : 0) * MathF.Exp(-(c / 0.3f) * (c / 0.3f)));
            }), 14, Cherry);
            fruit.Paint((p, n, c) => Tone.Mix(c, Color.Hex("#FF4D6D"), Tone.Smooth(0.3f, 0.9f, n.Y - n.X * 0.5f) * 0.5f));
            shape.Add(fruit.Move(x, 0, z));
            shape.Add(Stem(new Vector3(x, 0.14f, z), new Vector3(x * 0.6f, 0.42f, z - 0.1f), joint, 0.022f, Color.Hex("#6E8B2F")));
        }
        shape.Add(LeafShape(0.34f, 0.16f, Leaf).TurnZ(10).TurnY(160).Move(joint.X, joint.Y - 0.02f, joint.Z));
        return shape;
    }

    private static Shape Strawberry()
    {
        // The first power opens the fruit from its tip at the bottom, the root closes it at the
        // top, and 0.02 keeps the radius above zero at both ends. Halfway up it is about 0.33.
        var profile = LatheProfile.Body(14, 1.0f, u => 0.46f * MathF.Pow(u, 0.55f) * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow(u, 5))) + 0.02f);
        var body = Lathe.Make(profile, 18, Red);
        body.Paint((p, _, c) => Tone.Mix(Tone.Shade(c, 0.9f), Color.Hex("#FF4A4A"), Tone.Smooth(0.2f, 0.9f, p.Y)));
        var shape = new Shape().Add(body);
        // Seeds: little pale flecks spread over the skin.
        for (int i = 0; i < 26; i++)
        {
            // Steps of 0.618, wrapped at 1, scatter the heights between 0.12 and 0.88 while the
            // angle advances 2.4 radians, so neighbours in the sequence land far apart. Seed 1
            // sits at 0.59, seed 2 at 0.30.
            float u = 0.12f + 0.76f * ((i * 0.618f) % 1f);
            float a = i * 2.4f;
            // Repeats the body's profile formula; if the two differ, the seeds sink into the skin
            // or float off it. The small step along n lifts them clear of the surface.
            float r = 0.46f * MathF.Pow(u, 0.55f) * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow(u, 5))) + 0.02f;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(a), 0.15f, MathF.Sin(a)));
            var p = new Vector3(r * MathF.Cos(a), u, r * MathF.Sin(a)) + n * 0.006f;
            shape.Add(Decal.Disc(p, n, 0.022f, 5, Color.Hex("#FFE27A"), 1.6f, Vector3.UnitY));
        }
        var calyx = Extrude.Make(LatheProfile.Star(6, 0.34f, 0.1f), 0.04f, 0.012f, Leaf, bevelSteps: 1);
        calyx.Warp(p => new Vector3(p.X, p.Y - 0.25f * (p.X * p.X + p.Z * p.Z), p.Z));
        shape.Add(calyx.Move(0, 1.0f, 0));
        shape.Add(Stem(new Vector3(0, 0.98f, 0), new Vector3(0, 1.1f, 0), new Vector3(0.04f, 1.14f, 0), 0.03f, DarkGreen));
        return shape.TurnZ(90).TurnY(15);
    }

    private static Shape LemonFruit()
    {
        var profile = LatheProfile.Body(18, 1.15f, u =>
        {
            float body = 0.42f * MathF.Pow(MathF.Sin(MathF.PI * u), 0.9f);
            // Two narrow bumps near the ends form the lemon's tips. Each adds at most 0.03 after
            // the halving below, taking the radius at u = 0.03 from 0.05 to 0.08.
            float nub = 0.06f * MathF.Exp(-MathF.Pow((u - 0.03f) / 0.05f, 2)) + 0.06f * MathF.Exp(-MathF.Pow((u - 0.97f) / 0.05f, 2));
            return body + nub * 0.5f;
        });
        var body = Lathe.Make(profile, 18, Lemon);
        body.Paint((p, _, c) => Tone.Speckle(c, p, 0.06f));
        var shape = new Shape().Add(body);
        shape.Add(LeafShape(0.3f, 0.14f, Leaf).TurnZ(-20).TurnY(90).Move(0, 1.13f, 0));
        return shape.TurnZ(-90).TurnY(20);
    }

    private static Shape Grapes()
    {
        var shape = new Shape();
        var grape = Color.Hex("#8A3FC9");
        int row = 0;
        foreach (int count in new[] { 4, 3, 2, 1 })
        {
            for (int i = 0; i < count; i++)
            {
                // Centres the row on x = 0: four grapes fall at -0.405, -0.135, 0.135 and 0.405.
                // The next row has one fewer, so it shifts by half a step and nests in the gaps.
                // The 0.27 spacing is below the 0.3 diameter, so neighbours overlap.
                float x = (i - (count - 1) / 2f) * 0.27f;
                float z = -0.3f + row * 0.25f;
                var ball = Blob.Sphere(0.15f, grape, 8, 5);
                ball.Paint((p, n, c) => Tone.Mix(c, Color.Hex("#B57BF0"), Tone.Smooth(0.4f, 1f, n.Y - n.X * 0.4f) * 0.6f));
                shape.Add(ball.Move(x, 0, z + (i % 2) * 0.02f));
            }
            row++;
        }
        foreach (var x in new[] { 0f })
        {
            // An eleventh grape, raised to rest between the two widest rows so the bunch is not
            // flat.
            var ball = Blob.Sphere(0.15f, grape, 8, 5);
            ball.Paint((p, n, c) => Tone.Mix(c, Color.Hex("#B57BF0"), Tone.Smooth(0.4f, 1f, n.Y - n.X * 0.4f) * 0.6f));
            shape.Add(ball.Move(x, 0.16f, -0.2f));
        }
        shape.Add(Stem(new Vector3(0, 0.15f, -0.35f), new Vector3(0, 0.3f, -0.5f), new Vector3(0.05f, 0.25f, -0.62f), 0.03f, Brown));
        shape.Add(LeafShape(0.36f, 0.22f, Leaf).TurnY(200).Move(0.02f, 0.28f, -0.48f));
        return shape;
    }

    private static Shape Watermelon()
    {
        const float angle = 64f;
        // An arc centred on +z, from 58 to 122 degrees. Flesh, pale layer and rind meet at shared
        // radii, 0.86 and 0.9, so no gap opens between them.
        List<Vector2> Arc(float r, int n) => LatheProfile.Arc(Vector2.Zero, r, 90 - angle / 2, 90 + angle / 2, n).ToList();
        var shape = new Shape();
        var flesh = Band.Make(Arc(0.86f, 12), Arc(0.03f, 12), 0.2f, Color.Hex("#FF4052"), closed: false);
        var pale = Band.Make(Arc(0.9f, 12), Arc(0.86f, 12), 0.19f, Color.Hex("#F4F1B8"), closed: false);
        var rind = Band.Make(Arc(1.0f, 12), Arc(0.9f, 12), 0.2f, Color.Hex("#2F9E3A"), closed: false);
        rind.Paint((p, _, c) => MathF.Sin(MathF.Atan2(p.Z, p.X) * 60f) > 0.2f ? Tone.Shade(c, 0.7f) : c);
        shape.Add(flesh).Add(pale).Add(rind);
        for (int i = 0; i < 7; i++)
        {
            // Spreads seven seeds from 67.6 to 112.4 degrees, inside the slice's edges,
            // alternating between two radii. Their height of 0.102 is just above half the flesh's
            // 0.2 thickness.
            float a = (90 - angle * 0.35f + angle * 0.7f * i / 6f) * MathF.PI / 180f;
            float r = i % 2 == 0 ? 0.52f : 0.66f;
            var p = new Vector3(r * MathF.Cos(a), 0.102f, r * MathF.Sin(a));
            shape.Add(Decal.Disc(p, Vector3.UnitY, 0.03f, 6, Color.Hex("#2A1A14"), 1.6f, new Vector3(p.X, 0, p.Z)));
        }
        // Brings the slice back over the origin; done last because the stripes and seeds are
        // worked out from angles about the circle's centre.
        return shape.Move(0, 0, -0.55f);
    }

    private static Shape Peach()
    {
        var body = Blob.Sphere(0.5f, Color.Hex("#FFB27A"), 20, 12);
        body.Warp(p =>
        {
            // A narrow groove along x = 0, fading out towards the back and underside, at most 7
            // percent deep. It reaches the top pole, which ends near 0.44 after the resize, where
            // the stem starts.
            float crease = MathF.Exp(-MathF.Pow(p.X / 0.09f, 2)) * Tone.Smooth(-0.25f, 0.35f, p.Z + p.Y * 0.6f);
            return p * (1 - 0.07f * crease);
        });
        body.Paint((p, _, c) => Tone.Mix(c, Color.Hex("#F2546B"), Tone.Smooth(-0.2f, 0.45f, -p.X * 0.8f + p.Y * 0.5f) * 0.75f));
        var shape = new Shape().Add(body.Resize(1, 0.95f, 1));
        shape.Add(Stem(new Vector3(0, 0.44f, 0), new Vector3(0, 0.52f, 0), new Vector3(-0.03f, 0.55f, 0), 0.03f, Brown));
        shape.Add(LeafShape(0.3f, 0.15f, Leaf).TurnZ(15).TurnY(-110).Move(0, 0.48f, 0));
        shape.Add(LeafShape(0.22f, 0.12f, Green).TurnZ(15).TurnY(-40).Move(0, 0.48f, 0));
        return shape;
    }

    private static Shape Carrot()
    {
        // Tapers to a point at the bottom; the tenth power leaves the width alone until near the
        // top, then rounds the shoulder off quickly.
        var profile = LatheProfile.Body(14, 1.0f, u => 0.26f * MathF.Pow(u, 0.75f) * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow(u, 10))) + 0.012f);
        var body = Lathe.Make(profile, 14, Orange);
        body.Paint((p, _, c) => MathF.Sin(p.Y * 42f) > 0.8f ? Tone.Shade(c, 0.82f) : c);
        var shape = new Shape().Add(body);
        foreach (var (yaw, len) in new[] { (-28f, 0.42f), (0f, 0.5f), (28f, 0.4f) })
        {
            // At 82 degrees the leaf stands almost upright, so the yaw only fans out the slight
            // lean that is left.
            var frond = LeafShape(len, 0.11f, Green).TurnZ(90 - 8).TurnY(yaw);
            shape.Add(frond.Move(0, 0.96f, 0));
        }
        return shape.TurnZ(-90).TurnY(-12);
    }

    private static Shape Mushroom()
    {
        // The cap's top is half an ellipse: radius 0.5 across, 0.34 high above the rim.
        const float capR = 0.5f, capH = 0.34f, rim = 0.28f;
        var capProfile = new List<Vector2> { new(0.14f, 0.30f), new(0.3f, 0.27f), new(0.45f, 0.25f), new(capR, rim), new(capR, rim) };
        // The first sample equals the rim point, already listed twice above, so it is skipped; the
        // stalk's profile does the same with its bottom corner.
        capProfile.AddRange(LatheProfile.Sample(8, t => new Vector2(capR * MathF.Cos(t * MathF.PI / 2), rim + capH * MathF.Sin(t * MathF.PI / 2))).Skip(1));
        var cap = Lathe.Make(capProfile, 20, Red);
        cap.Paint((p, n, c) => n.Y < -0.3f ? Color.Hex("#F1D9B5") : Tone.Mix(c, Color.Hex("#FF5A4A"), Tone.Smooth(0.5f, 1f, n.Y) * 0.5f));
        var stalkProfile = new List<Vector2> { new(0, 0), new(0.18f, 0), new(0.18f, 0) };
        stalkProfile.AddRange(LatheProfile.Sample(6, t => new Vector2(0.18f - 0.05f * t + 0.03f * MathF.Sin(t * 3f), t * 0.32f)).Skip(1));
        var stalk = Lathe.Make(stalkProfile, 12, Cream);
        var shape = new Shape().Add(cap).Add(stalk);
        var spots = new[] { (0f, 0.05f, 0.07f), (0.27f, 0.12f, 0.06f), (-0.22f, 0.2f, 0.06f), (-0.1f, -0.28f, 0.07f), (0.25f, -0.22f, 0.055f), (-0.36f, -0.06f, 0.055f), (0.07f, 0.36f, 0.05f) };
        foreach (var (x, z, r) in spots)
        {
            float d = MathF.Sqrt(x * x + z * z);
            // Finds the spot's place on the dome from its distance to the axis: for (0.27, 0.12) d
            // is 0.295 and y comes to about 0.55. The limit of 0.99 keeps a far spot off the very
            // rim and the arcsine in range.
            float th = MathF.Asin(MathF.Min(d / capR, 0.99f));
            float y = rim + capH * MathF.Cos(th);
            var radial = d > 1e-4f ? new Vector2(x, z) / d : Vector2.Zero;
            // The normal of an ellipse divides by each radius, so it is steeper than the direction
            // from the centre. A spot on the axis would have no radial direction and gets a normal
            // straight up.
            float nr = MathF.Sin(th) / capR, ny = MathF.Cos(th) / capH;
            var n = Vector3.Normalize(new Vector3(radial.X * nr, ny, radial.Y * nr));
            shape.Add(Decal.Disc(new Vector3(x, y, z) + n * 0.008f, n, r, 8, White));
        }
        return shape.TurnX(-60);
    }

    private static Shape Eggplant()
    {
        // The sine closes both ends, while the factor falls from 0.36 low down to 0.19 near the
        // top, which puts the weight at the end away from the stem.
        var profile = LatheProfile.Body(16, 1.2f, u => MathF.Pow(MathF.Sin(MathF.PI * u), 0.6f) * (0.36f - 0.17f * Tone.Smooth(0.2f, 0.85f, u)));
        var body = Lathe.Make(profile, 18, Purple);
        body.Paint((p, n, c) => Tone.Mix(Color.Hex("#4B1D6E"), Color.Hex("#9B55D6"), Tone.Smooth(-0.2f, 0.9f, n.X * 0.3f - n.Z * 0.6f)));
        var shape = new Shape().Add(body);
        var calyx = Extrude.Make(LatheProfile.Star(5, 0.27f, 0.11f), 0.05f, 0.015f, Leaf, bevelSteps: 1);
        // Droops the star over the shoulder: its points, 0.27 out, fall by about 0.066.
        calyx.Warp(p => new Vector3(p.X, p.Y - 0.9f * (p.X * p.X + p.Z * p.Z), p.Z));
        shape.Add(calyx.Move(0, 1.12f, 0));
        shape.Add(Stem(new Vector3(0, 1.1f, 0), new Vector3(0, 1.25f, 0), new Vector3(0.05f, 1.33f, 0), 0.045f, DarkGreen));
        return shape.TurnZ(-90).TurnY(15);
    }

    private static Shape Avocado()
    {
        static float R(float u) => MathF.Pow(MathF.Sin(MathF.PI * u), 0.7f) * (0.4f - 0.14f * Tone.Smooth(0.25f, 0.85f, u));
        const float h = 1.1f;
        var profile = LatheProfile.Body(16, h, R);
        // Only half a turn, leaving the side towards +z open for the cut face.
        var skin = Lathe.Make(profile, 10, Color.Hex("#2F5A24"), fromAngle: MathF.PI, toAngle: MathF.Tau);
        skin.Paint((p, _, c) => Tone.Speckle(c, p, 0.12f));
        var shape = new Shape().Add(skin);
        // The cut face: rows across the profile so the flesh can fade from yellow to green at the rim.
        var face = new Shape();
        const int cols = 8;
        var rows = profile;
        for (int k = 0; k < rows.Count; k++)
        for (int i = 0; i <= cols; i++)
        {
            float s = -1 + 2f * i / cols;
            // Stretches nine columns from edge to edge of the same profile as the skin; 0.985
            // leaves a thin border of skin visible round the flesh.
            var p = new Vector3(rows[k].X * s * 0.985f, rows[k].Y, 0);
            face.Vertex(p, Vector3.UnitZ, Tone.Mix(Color.Hex("#E6EE8A"), Color.Hex("#86B63A"), Tone.Smooth(0.6f, 0.97f, MathF.Abs(s))));
        }
        for (int k = 0; k + 1 < rows.Count; k++)
        for (int i = 0; i < cols; i++)
        {
            // Vertices were added row by row, nine to a row, so the first quad is 0, 1, 10, 9.
            // This numbering counts from zero, which is why the face is built as its own shape
            // before it is added.
            int a = k * (cols + 1) + i;
            face.Quad(a, a + 1, a + cols + 2, a + cols + 1);
        }
        shape.Add(face);
        var stone = Blob.Ellipsoid(new Vector3(0.2f, 0.22f, 0.15f), Color.Hex("#8A5428"), 14, 8);
        stone.Paint((p, n, c) => Tone.Mix(c, Color.Hex("#B87A44"), Tone.Smooth(0.3f, 1f, n.Z + n.Y * 0.3f) * 0.7f));
        // Centred on the cut plane, so half the stone stands out and the rest is hidden behind the
        // flesh.
        shape.Add(stone.Move(0, 0.36f, 0));
        // The first turn brings the cut face from +z to face up; the other two only set its
        // heading.
        return shape.TurnX(-90).TurnY(90).TurnY(15);
    }
}
