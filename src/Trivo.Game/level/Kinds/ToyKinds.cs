/*
 * Builds the ten toy items as geometry in code. The table pairs each id and name with a builder
 * method, and each builder makes primitives, colours them, moves them into place and collects them
 * in one Shape, most ending with a turn that sets the resting pose. Builders share no mutable
 * state, so one toy can change without touching another. Order matters inside them: Paint and Warp
 * callbacks test positions in a part's own coordinates, so they run before that part is moved.
 */
namespace Trivo.Game.Level.Kinds;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Game.Level.Kinds.Geometry;

using static KindPalette;

/// <summary>Toys: bright plastic and painted wood, chunky enough to read at a glance.</summary>
internal static class ToyKinds
{
    /// <summary>
    /// Each entry holds its builder as a method reference, so filling the table builds no geometry.
    /// Ids run from 25 to 34 without repeats.
    /// </summary>
    public static readonly KindRecipe[] Recipes =
    [
        new(25, "duck", ItemCategory.Toys, 0.92f, Duck),
        new(26, "dice", ItemCategory.Toys, 0.78f, Dice),
        new(27, "ball", ItemCategory.Toys, 0.88f, Ball),
        new(28, "block", ItemCategory.Toys, 0.98f, Block),
        new(29, "top", ItemCategory.Toys, 0.9f, SpinningTop),
        new(30, "yoyo", ItemCategory.Toys, 0.96f, Yoyo) { AngularDamping = 5f },
        new(31, "rocket", ItemCategory.Toys, 1.08f, Rocket),
        new(32, "star", ItemCategory.Toys, 0.95f, StarToy),
        new(33, "heart", ItemCategory.Toys, 0.92f, HeartToy),
        new(34, "car", ItemCategory.Toys, 1.02f, Car),
    ];

    private static Shape Duck()
    {
        var shape = new Shape();
        var body = Blob.Ellipsoid(new Vector3(0.44f, 0.27f, 0.33f), Yellow, 18, 10);
        // Lifts the tail. The lift is 0.5·(x + 0.1)²·(1 + 2y), which starts from zero at x = -0.1
        // and so leaves no crease there; at the tip, x = -0.44 and y = 0, it is about 0.058. The y
        // factor raises upper points more than lower ones.
        body.Warp(p => p.X < -0.1f ? p + new Vector3(0, 0.5f * (p.X + 0.1f) * (p.X + 0.1f) * (1 + p.Y * 2), 0) : p);
        shape.Add(body.Move(0, 0.27f, 0));
        var wing = Blob.Ellipsoid(new Vector3(0.2f, 0.1f, 0.05f), Color.Hex("#FFB800"), 8, 5);
        shape.Add(wing.TurnZ(-15).Move(-0.05f, 0.33f, 0.3f));
        shape.Add(Blob.Ellipsoid(new Vector3(0.2f, 0.1f, 0.05f), Color.Hex("#FFB800"), 8, 5).TurnZ(-15).Move(-0.05f, 0.33f, -0.3f));
        var head = Blob.Sphere(0.21f, Yellow, 14, 8);
        shape.Add(head.Move(0.24f, 0.64f, 0));
        var beak = Blob.Ellipsoid(new Vector3(0.13f, 0.045f, 0.1f), Orange, 10, 6);
        shape.Add(beak.Move(0.44f, 0.6f, 0));
        foreach (float side in new[] { -1f, 1f })
        {
            // n points from the head's centre to an eye, mirrored by side. The head's radius is
            // 0.21, so the eye at 0.212 floats just clear of the surface, and the white glint goes
            // a little further out to stay in front of the black.
            var n = Vector3.Normalize(new Vector3(0.55f, 0.45f, side * 0.7f));
            var c = new Vector3(0.24f, 0.64f, 0) + n * 0.212f;
            shape.Add(Decal.Disc(c, n, 0.04f, 8, Black));
            shape.Add(Decal.Disc(c + n * 0.002f + new Vector3(0.01f, 0.012f, 0), n, 0.013f, 5, White));
        }
        return shape.TurnY(-20);
    }

    private static Shape Dice()
    {
        var shape = new Shape().Add(Solids.RoundedBox(new Vector3(0.8f), 0.14f, White, 3));
        var pip = Color.Hex("#24305E");
        // Pip layouts on a 3×3 grid, opposite faces adding up to seven.
        var faces = new (Vector3 Normal, Vector3 U, int Count)[]
        {
            (Vector3.UnitY, Vector3.UnitX, 5), (-Vector3.UnitY, Vector3.UnitX, 2),
            (Vector3.UnitX, Vector3.UnitZ, 3), (-Vector3.UnitX, Vector3.UnitZ, 4),
            (Vector3.UnitZ, Vector3.UnitX, 1), (-Vector3.UnitZ, Vector3.UnitX, 6),
        };
        foreach (var (n, u, count) in faces)
        {
            // n and u are perpendicular unit vectors, so v is the second unit axis lying in the
            // face.
            var v = Vector3.Cross(n, u);
            foreach (var (a, b) in PipSpots(count))
            {
                // The cube's half size is 0.4, so 0.402 lifts the pips just off the face. Grid
                // steps of -1, 0 and 1 become offsets of -0.2, 0 and 0.2 along u and v.
                var c = n * 0.402f + (u * a + v * b) * 0.2f;
                shape.Add(Decal.Disc(c, n, count == 1 ? 0.11f : 0.07f, 8, count == 1 ? Red : pip));
            }
        }
        return shape.TurnY(12);
    }

    /// <summary>
    /// Returns pip positions in grid steps from the face's centre. The last arm serves six, but
    /// also takes any other count without an error, so callers must pass 1 to 6.
    /// </summary>
    private static IEnumerable<(float, float)> PipSpots(int count) => count switch
    {
        1 => [(0, 0)],
        2 => [(-1, -1), (1, 1)],
        3 => [(-1, -1), (0, 0), (1, 1)],
        4 => [(-1, -1), (1, 1), (-1, 1), (1, -1)],
        5 => [(-1, -1), (1, 1), (-1, 1), (1, -1), (0, 0)],
        _ => [(-1, -1), (1, 1), (-1, 1), (1, -1), (-1, 0), (1, 0)],
    };

    private static Shape Ball()
    {
        Color[] gores = [Red, White, Blue, Yellow, Color.Hex("#2FBF4A"), White];
        // Half a circle from the bottom pole to the top one: t = 0 gives (0, -0.44), t = 0.5 gives
        // (0.44, 0) and t = 1 gives (0, 0.44).
        var profile = LatheProfile.Sample(10, t => new Vector2(0.44f * MathF.Sin(t * MathF.PI), -0.44f * MathF.Cos(t * MathF.PI)));
        var shape = new Shape();
        // Each 60° wedge is its own mesh with one flat colour, which keeps the seams sharp. One
        // wedge's end angle uses the same formula as the next one's start, so they meet without a
        // gap.
        for (int g = 0; g < 6; g++)
        {
            float a0 = MathF.Tau * g / 6, a1 = MathF.Tau * (g + 1) / 6;
            shape.Add(Lathe.Make(profile, 4, gores[g], fromAngle: a0, toAngle: a1));
        }
        // The caps cover the poles, where all six wedges come to a point.
        shape.Add(Decal.Disc(new Vector3(0, 0.442f, 0), Vector3.UnitY, 0.09f, 10, White));
        shape.Add(Decal.Disc(new Vector3(0, -0.442f, 0), -Vector3.UnitY, 0.09f, 10, White));
        return shape.TurnX(-25).TurnY(10);
    }

    private static Shape Block()
    {
        var color = Blue;
        var shape = new Shape().Add(Solids.RoundedBox(new Vector3(0.96f, 0.36f, 0.64f), 0.04f, color, 1));
        // Studs stand at x = -0.32, 0 and 0.32 and z = -0.16 and 0.16. The 0.18 is half the
        // brick's height, its top face.
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 2; j++)
        {
            var stud = Solids.Cylinder(0.1f, 0.09f, Tone.Mix(color, White, 0.12f), 14);
            shape.Add(stud.Move(-0.32f + 0.32f * i, 0.18f, -0.16f + 0.32f * j));
        }
        return shape.TurnY(-10);
    }

    private static Shape SpinningTop()
    {
        var profile = new List<Vector2> { new(0, 0), new(0.03f, 0.02f), new(0.2f, 0.2f), new(0.42f, 0.34f), new(0.45f, 0.38f), new(0.44f, 0.42f), new(0.3f, 0.5f), new(0.12f, 0.54f), new(0.09f, 0.55f), new(0.09f, 0.55f), new(0.07f, 0.72f), new(0.07f, 0.72f), new(0, 0.73f) };
        Color[] bands = [Red, Yellow, Blue];
        var top = Lathe.Make(profile, 22, Red);
        // The tests run from the ends inwards: stem, tip, then the upper face with eight
        // alternating 45° sectors, since sin(4a) changes sign eight times a turn. What remains is
        // banded every 0.14 of height, so y = 0.2 gives index 1, Yellow; the % 3 keeps the index
        // valid near y = 0.42.
        top.Paint((p, n, c) =>
        {
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            if (p.Y > 0.545f) return Color.Hex("#C8894A");
            if (p.Y < 0.03f) return DarkGrey;
            float a = MathF.Atan2(p.Z, p.X);
            return p.Y > 0.42f ? (MathF.Sin(a * 4) > 0 ? Yellow : Red) : bands[(int)(p.Y / 0.14f) % 3];
        });
        return top;
    }

    private static Shape Yoyo()
    {
        var profile = new List<Vector2> { new(0, -0.17f), new(0.2f, -0.17f), new(0.33f, -0.16f) };
        // The arc begins at (0.33, -0.16), already the last point of the list, so Skip(1) drops
        // the duplicate. The upper arc below starts at a new point and needs no skip.
        profile.AddRange(LatheProfile.Arc(new Vector2(0.33f, -0.1f), 0.06f, -90, 30, 4).Skip(1));
        profile.AddRange(new Vector2[] { new(0.12f, -0.025f), new(0.12f, 0.025f) });
        profile.AddRange(LatheProfile.Arc(new Vector2(0.33f, 0.1f), 0.06f, -30, 90, 4));
        profile.AddRange(new Vector2[] { new(0.2f, 0.17f), new(0, 0.17f) });
        var yoyo = Lathe.Make(profile, 22, Red);
        // Darkens the axle, whose radius is 0.12. The test also catches the middle of both faces,
        // but the yellow discs of radius 0.2 hide that.
        yoyo.Paint((p, n, c) => MathF.Sqrt(p.X * p.X + p.Z * p.Z) < 0.13f ? Color.Hex("#9E1B24") : c);
        var shape = new Shape().Add(yoyo);
        // Crisp face rings: flat discs on both faces rather than painted gradients.
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(0, side, 0);
            shape.Add(Decal.Disc(new Vector3(0, side * 0.172f, 0), n, 0.2f, 18, Yellow));
            shape.Add(Decal.Disc(new Vector3(0, side * 0.174f, 0), n, 0.09f, 12, White));
        }
        // The string leaves the axle at its radius, 0.12, level with the middle of the groove.
        var path = Tube.Curve(new Vector3(0.12f, 0, 0.02f), new Vector3(0.55f, 0, -0.1f), new Vector3(0.56f, 0, 0.36f), 8);
        shape.Add(Tube.Make(path, _ => 0.018f, 5, White));
        shape.Add(Solids.Cylinder(0.05f, 0.04f, White, 8).TurnZ(90).Move(0.6f, 0, 0.36f));
        return shape.TurnY(-30);
    }

    private static Shape Rocket()
    {
        var profile = new List<Vector2> { new(0, 0), new(0.1f, 0), new(0.1f, 0), new(0.13f, 0.08f), new(0.13f, 0.08f), new(0.2f, 0.12f) };
        // Both samples start where the profile already ends, at (0.2, 0.12) and (0.2, 0.62), hence
        // each Skip(1).
        profile.AddRange(LatheProfile.Sample(8, t => new Vector2(0.2f + 0.02f * MathF.Sin(t * MathF.PI), 0.12f + 0.5f * t)).Skip(1));
        profile.AddRange(LatheProfile.Sample(6, t => new Vector2(0.2f * MathF.Cos(t * MathF.PI / 2), 0.62f + 0.32f * MathF.Sin(t * MathF.PI / 2))).Skip(1));
        var body = Lathe.Make(profile, 16, White);
        body.Paint((p, n, c) => p.Y > 0.68f ? Red : p.Y < 0.09f ? DarkGrey : p.Y < 0.16f ? Red : c);
        var shape = new Shape().Add(body);
        var fin = new List<Vector2> { new(0, 0.1f), new(0.36f, -0.02f), new(0.38f, 0.16f), new(0, 0.42f) };
        // The fins are 120° apart, and none points along +X, where the window goes.
        foreach (float a in new[] { 90f, 210f, 330f })
        {
            var f = Extrude.Make(fin, 0.05f, 0.015f, Red, bevelSteps: 1);
            // The fin outline is drawn in (x = out from the body, z = along it); stand it in the (x, y) plane.
            shape.Add(f.TurnX(90).Resize(1, -1, 1).Move(0.12f, 0.42f, 0).TurnY(a));
        }
        var n = Vector3.UnitX;
        // At y = 0.5 the hull's radius is about 0.2137, so 0.214 only just clears it. Widening the
        // hull means moving both discs out.
        shape.Add(Decal.Disc(new Vector3(0.214f, 0.5f, 0), n, 0.085f, 12, Color.Hex("#24305E")));
        shape.Add(Decal.Disc(new Vector3(0.218f, 0.5f, 0), n, 0.06f, 12, Sky));
        // The rocket is modelled upright: the first turn lays its long axis along X, the second
        // rolls it about that axis and the third sets its heading.
        return shape.TurnZ(-90).TurnX(-90).TurnY(15);
    }

    private static Shape StarToy()
    {
        var star = Solids.Puffy(LatheProfile.Star(5, 0.5f, 0.23f), 0.16f, 0.1f, Gold, 0.05f);
        // The callback ignores c, so it replaces the Gold given above. Colour follows the normal
        // alone: dark orange facing down, bright yellow facing up.
        star.Paint((p, n, c) => Tone.Mix(Color.Hex("#F29A00"), Color.Hex("#FFCE2E"), Tone.Smooth(-0.2f, 0.9f, n.Y)));
        return star.TurnY(8);
    }

    private static Shape HeartToy()
    {
        var heart = Solids.Puffy(LatheProfile.Smooth(LatheProfile.Heart(1f, 36), 3), 0.16f, 0.12f, Color.Hex("#FF4D6D"), 0.05f);
        heart.Paint((p, n, c) => Tone.Mix(Color.Hex("#C8143C"), Color.Hex("#FF3D64"), Tone.Smooth(-0.2f, 1f, n.Y)));
        return heart;
    }

    private static Shape Car()
    {
        var paint = Red;
        var shape = new Shape();
        var body = Solids.RoundedBox(new Vector3(1.0f, 0.26f, 0.52f), 0.1f, paint, 2);
        // The n.Y test keeps the stripe to upward surfaces, off the nose and tail.
        body.Paint((p, n, c) => MathF.Abs(p.Z) < 0.06f && n.Y > 0.5f ? White : c);
        shape.Add(body.Move(0, 0.2f, 0));
        var cabin = Solids.RoundedBox(new Vector3(0.5f, 0.22f, 0.44f), 0.08f, paint, 2);
        // Glass goes on the sides only: the roof fails the normal test, and the lowest 0.03 of the
        // cabin, whose half height is 0.11, stays in body paint.
        cabin.Paint((p, n, c) => n.Y < 0.6f && p.Y > -0.08f ? Color.Hex("#8FE3FF") : c);
        shape.Add(cabin.Move(-0.08f, 0.4f, 0));
        foreach (float x in new[] { -0.3f, 0.3f })
        foreach (float z in new[] { -0.26f, 0.26f })
        {
            var wheel = Solids.Cylinder(0.14f, 0.12f, Black, 14);
            wheel.Paint((p, n, c) => MathF.Abs(n.Y) > 0.9f && p.X * p.X + p.Z * p.Z < 0.07f * 0.07f ? Steel : c);
            // The first move centres the 0.12 thick wheel on its origin, so after the turn it
            // straddles z evenly. Its centre height equals its radius, 0.14, so it touches y = 0.
            shape.Add(wheel.Move(0, -0.06f, 0).TurnX(90).Move(x, 0.14f, z));
        }
        foreach (float z in new[] { -0.16f, 0.16f })
            shape.Add(Decal.Disc(new Vector3(0.502f, 0.22f, z), Vector3.UnitX, 0.045f, 8, Yellow));
        return shape.TurnY(-12);
    }
}
