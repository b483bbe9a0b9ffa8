/*
 * Generates ten sweet and baked item meshes in code and lists their methods in a recipe table that
 * the item catalogue builds from. Parts are lathed, extruded, swept as tubes or made as blobs,
 * then painted, placed and merged into one shape. Painting sets colours per vertex and reads
 * current positions, so its order relative to moves, turns and squashes matters, and a pattern is
 * only as fine as the vertices under it. Several kinds repeat their detail on the underside,
 * because items can land either way up.
 */
namespace Trivo.Game.Level.Kinds;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Game.Level.Kinds.Geometry;

using static KindPalette;

/// <summary>Sweets and baked things: swirls, wrappers, icing and sprinkles.</summary>
internal static class SweetKinds
{
    /// <summary>
    /// Ice cream overrides the default damping of 3.5, because a cone would otherwise roll in
    /// circles for longer.
    /// </summary>
    public static readonly KindRecipe[] Recipes =
    [
        new(15, "lollipop", ItemCategory.Sweets, 1.05f, Lollipop),
        new(16, "candy", ItemCategory.Sweets, 1.0f, Candy),
        new(17, "donut", ItemCategory.Sweets, 0.92f, Donut),
        new(18, "cupcake", ItemCategory.Sweets, 0.86f, Cupcake),
        new(19, "cookie", ItemCategory.Sweets, 0.92f, Cookie),
        new(20, "icecream", ItemCategory.Sweets, 1.05f, IceCream) { AngularDamping = 4f },
        new(21, "gumdrop", ItemCategory.Sweets, 0.7f, Gumdrop),
        new(22, "candycane", ItemCategory.Sweets, 1.0f, CandyCane),
        new(23, "chocolate", ItemCategory.Sweets, 1.0f, Chocolate),
        new(24, "macaron", ItemCategory.Sweets, 0.76f, Macaron),
    ];

    private static Shape Lollipop()
    {
        // A flat disc with a rounded rim; the swirl is painted by angle and radius.
        var profile = new List<Vector2> { new(0, -0.09f) };
        // The flat face gets rings at 0.1, 0.2, 0.3 and 0.4 instead of one span from centre to
        // rim, because the swirl is coloured per vertex and needs points in between.
        for (int i = 1; i <= 4; i++) profile.Add(new Vector2(0.4f * i / 4, -0.09f));
        profile.AddRange(LatheProfile.Arc(new Vector2(0.4f, 0), 0.09f, -70, 70, 4));
        for (int i = 4; i >= 0; i--) profile.Add(new Vector2(0.4f * i / 4, 0.09f));
        var candy = Lathe.Make(profile, 28, HotPink);
        candy.Paint((p, _, _) =>
        {
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            // Three arms round the disc; the radius term winds them. From the centre to r = 0.4 it
            // adds 6.4 radians, which bends each arm by a third of that, about 122°.
            float swirl = MathF.Sin(MathF.Atan2(p.Z, p.X) * 3 + r * 16f);
            return swirl > 0 ? HotPink : r > 0.43f ? Color.Hex("#FFD0E4") : Color.Hex("#FFF4FA");
        });
        var shape = new Shape().Add(candy.Resize(1, 0.8f, 1));
        // Starts at z = 0.3, well inside the disc, and its radius of 0.045 is less than the
        // squashed half thickness of 0.072, so the buried end stays hidden.
        shape.Add(Tube.Make(new List<Vector3> { new(0, 0, 0.3f), new(0, 0, 0.6f), new(0, 0, 0.95f) }, _ => 0.045f, 8, White));
        return shape.TurnY(25);
    }

    private static Shape Candy()
    {
        var wrapper = Color.Hex("#2FB7F0");
        var body = Blob.Ellipsoid(new Vector3(0.3f, 0.2f, 0.24f), wrapper, 16, 10);
        body.Paint((p, _, c) => MathF.Sin((p.X + p.Z * 0.6f) * 30f) > 0.3f ? White : c);
        var shape = new Shape().Add(body);
        foreach (float side in new[] { -1f, 1f })
        {
            // Twisted ends: a pleated fan flaring out from the neck, flattened like pinched paper.
            var profile = new List<Vector2> { new(0, 0), new(0.05f, 0), new(0.05f, 0), new(0.09f, 0.1f), new(0.17f, 0.2f), new(0.22f, 0.24f), new(0.22f, 0.24f), new(0, 0.25f) };
            // The pleats scale with t, so the neck stays round and the outer edge varies by up to
            // 20 %.
            var end = Lathe.Make(profile, 16, wrapper, radial: (a, t) => 1 + 0.2f * MathF.Cos(a * 6) * t);
            end.Paint((p, n, c) => MathF.Cos(MathF.Atan2(p.Z, p.X) * 6) > 0.3f ? Color.Hex("#8FE0FF") : c);
            // Squashed while still upright, then turned so that +Y points outwards on its own
            // side, then moved. The neck lands at 0.26, inside the body's half length of 0.3,
            // which hides the joint.
            shape.Add(end.Resize(1, 1, 0.5f).TurnZ(-90 * side).Move(side * 0.26f, 0, 0));
        }
        return shape.TurnY(-18);
    }

    private static Shape Donut()
    {
        var icing = Color.Hex("#FF6FAE");
        var dough = Color.Hex("#E0A15A");
        var ring = Blob.Torus(0.32f, 0.16f, dough, 22, 12);
        // Glazed on both faces, so a donut that lands upside down still shows its icing; the dough
        // shows as a band round the rim.
        ring.Paint((p, n, c) =>
        {
            float wave = 0.02f * MathF.Sin(MathF.Atan2(p.Z, p.X) * 7);
            // Leaves a band of dough 0.08 high whose edges ripple together, seven times round. The
            // heights are those before the 0.85 squash below.
            return p.Y > -0.02f + wave || p.Y < -0.1f + wave ? icing : c;
        });
        var shape = new Shape().Add(ring.Resize(1, 0.85f, 1));
        Color[] sprinkles = [Yellow, Color.Hex("#4FD1FF"), White, Color.Hex("#7BE05A"), Color.Hex("#B06CF0")];
        for (int i = 0; i < 14; i++)
        {
            float a = i * 2.39996f;
            float r = 0.32f + 0.09f * MathF.Sin(i * 1.7f);
            float dr = r - 0.32f;
            // Height of the tube's surface at this distance from its centre line, times the same
            // 0.85 squash as the ring; change one and the other must follow. At dr = 0 it is
            // 0.136, at dr = 0.09 about 0.112.
            float y = MathF.Sqrt(MathF.Max(0, 0.16f * 0.16f - dr * dr)) * 0.85f;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(a) * dr, 0.15f, MathF.Sin(a) * dr));
            var p = new Vector3(r * MathF.Cos(a), y + 0.008f, r * MathF.Sin(a));
            var colour = sprinkles[i % sprinkles.Length];
            var along = new Vector3(MathF.Cos(i), 0, MathF.Sin(i));
            shape.Add(Decal.Disc(p, Vector3.Normalize(n + Vector3.UnitY), 0.018f, 4, colour, 2.4f, along));
            // The same sprinkles on the underside, mirrored.
            var under = new Vector3(p.X, -p.Y, -p.Z);
            // Flipping both Y and Z is a half turn about the X axis, so position, normal and
            // direction stay consistent with each other.
            var nUnder = new Vector3(n.X, -n.Y, -n.Z);
            shape.Add(Decal.Disc(under, Vector3.Normalize(nUnder - Vector3.UnitY), 0.018f, 4, colour, 2.4f, along with { Z = -along.Z }));
        }
        return shape;
    }

    private static Shape Cupcake()
    {
        var paper = Color.Hex("#3FA9F5");
        var cupProfile = new List<Vector2> { new(0, 0), new(0.28f, 0), new(0.28f, 0), new(0.4f, 0.34f), new(0.4f, 0.34f), new(0, 0.34f) };
        // Ten pleats on twenty segments leave two columns of vertices for each, just enough for a
        // ridge and a valley; fewer segments would lose them.
        var cup = Lathe.Make(cupProfile, 20, paper, radial: (a, t) => 1 + 0.04f * MathF.Cos(a * 10));
        cup.Paint((p, n, c) => MathF.Cos(MathF.Atan2(p.Z, p.X) * 10) > 0 ? c : Tone.Shade(c, 0.78f));
        // Piped frosting: three stacked rolls getting smaller towards a peak.
        var frosting = LatheProfile.Body(15, 0.5f, u =>
        {
            float roll = MathF.Abs(MathF.Sin(u * MathF.PI * 3f));
            // The radius shrinks with height while three humps modulate it; the square root rounds
            // the rolls and sharpens the creases between them. It gives 0.318 at u = 0, 0.34 on
            // the first roll at u = 1/6 and 0.078 at the peak.
            return (0.36f - 0.3f * u) * (0.8f + 0.2f * MathF.Sqrt(roll)) + 0.03f;
        }, 0.32f);
        var cream = Lathe.Make(frosting, 20, Color.Hex("#FF8CC0"));
        cream.Paint((p, n, c) => Tone.Mix(c, Color.Hex("#FFD6E8"), Tone.Smooth(0.2f, 1f, n.Y) * 0.55f));
        var shape = new Shape().Add(cup).Add(cream);
        var cherry = Blob.Sphere(0.1f, Cherry, 8, 6);
        cherry.Paint((p, n, c) => Tone.Mix(c, Color.Hex("#FF5A6E"), Tone.Smooth(0.3f, 1f, n.Y - n.X) * 0.5f));
        shape.Add(cherry.Move(0.0f, 0.86f, 0.0f));
        shape.Add(FruitKinds.Stem(new Vector3(0, 0.92f, 0), new Vector3(0.04f, 1.0f, 0), new Vector3(0.1f, 1.03f, -0.03f), 0.015f, Color.Hex("#6E8B2F")));
        return shape;
    }

    private static Shape Cookie()
    {
        var dough = Color.Hex("#E0A55E");
        var outline = LatheProfile.Circle(0.48f, 26);
        for (int i = 0; i < outline.Count; i++) outline[i] *= 1 + 0.04f * MathF.Sin(i * 2.3f) + 0.03f * MathF.Cos(i * 5.1f);
        var body = Extrude.Make(outline, 0.13f, 0.05f, dough, bevelSteps: 2);
        // The edges are given in falling order, so the blend grows as the normal turns sideways:
        // nothing from 0.3 up, and about 22 % browner where the normal is level.
        body.Paint((p, n, c) => Tone.Speckle(Tone.Mix(c, Color.Hex("#C9853E"), Tone.Smooth(0.3f, -0.5f, MathF.Abs(n.Y)) * 0.7f), p, 0.08f));
        var shape = new Shape().Add(body);
        // Spots as (x, z) on the top. The underside uses (-z, x), a quarter turn, so (0.05, 0.02)
        // becomes (-0.02, 0.05) and the two faces differ.
        var chips = new[] { (0.05f, 0.02f), (0.25f, -0.14f), (-0.22f, -0.18f), (-0.05f, -0.32f), (0.18f, 0.26f), (-0.26f, 0.16f), (0.32f, 0.08f), (-0.05f, 0.3f), (0.02f, -0.14f) };
        for (int i = 0; i < chips.Length; i++)
        {
            var (x, z) = chips[i];
            var chip = Blob.Ellipsoid(new Vector3(0.06f, 0.035f, 0.05f), Color.Hex("#4A2614"), 7, 4);
            shape.Add(chip.TurnY(i * 40).Move(x, 0.06f, z));
            // Chips show on the underside too (flat spots, few triangles), so the cookie reads as one
            // whichever side it lands on.
            shape.Add(Decal.Disc(new Vector3(-z, -0.067f, x), -Vector3.UnitY, 0.05f, 6, Color.Hex("#4A2614"), 1.2f, new Vector3(MathF.Cos(i), 0, MathF.Sin(i))));
        }
        return shape;
    }

    private static Shape IceCream()
    {
        var coneProfile = new List<Vector2> { new(0, 0), new(0.02f, 0.02f), new(0.27f, 0.62f), new(0.27f, 0.62f), new(0, 0.62f) };
        var cone = Lathe.Make(coneProfile, 16, Color.Hex("#E6A552"));
        cone.Paint((p, _, c) =>
        {
            float a = MathF.Atan2(p.Z, p.X);
            bool line = MathF.Sin(a * 4 + p.Y * 14) > 0.75f || MathF.Sin(a * 4 - p.Y * 14) > 0.75f;
            return line ? Color.Hex("#B8742E") : c;
        });
        var scoop = Lathe.Make(LatheProfile.Sample(11, t =>
        {
            float phi = -MathF.PI * 0.3f + MathF.PI * 0.8f * t;
            float r = 0.33f * MathF.Cos(phi);
            float drip = t < 0.15f ? 0.03f : 0;
            // The last sample is set to radius 0 outright, since the cosine of a rounded π/2 is
            // not exactly zero and the top would not quite close.
            return t >= 1 ? new Vector2(0, 0.33f * MathF.Sin(phi)) : new Vector2(r + drip, 0.33f * MathF.Sin(phi));
        }).Prepend(new Vector2(0, -0.1f)).ToList(), 18, Color.Hex("#FF9CC8"), radial: (a, t) => t < 0.25f ? 1 + 0.07f * MathF.Cos(a * 6) : 1);
        scoop.Paint((p, n, c) => Tone.Mix(c, Color.Hex("#FFD3E6"), Tone.Smooth(0.4f, 1f, n.Y - n.X * 0.3f) * 0.5f));
        // The scoop's lower edge comes to about 0.45, below the cone's rim at 0.62, so it hangs
        // over the rim like a drip.
        var shape = new Shape().Add(cone).Add(scoop.Move(0, 0.72f, 0));
        var cherry = Blob.Sphere(0.075f, Cherry, 8, 5);
        shape.Add(cherry.Move(0, 1.06f, 0));
        // Lays the cone along X with the scoop towards +X. The old -X side comes out on top, which
        // is why the scoop's highlight leans that way.
        return shape.TurnZ(-90).TurnY(12);
    }

    private static Shape Gumdrop()
    {
        var profile = new List<Vector2> { new(0, 0), new(0.42f, 0), new(0.42f, 0) };
        profile.AddRange(LatheProfile.Sample(8, t => new Vector2(0.42f * MathF.Cos(t * MathF.PI / 2) * (1 - 0.15f * t), 0.02f + 0.5f * MathF.Pow(MathF.Sin(t * MathF.PI / 2), 0.8f))).Skip(1));
        // The six lobes fade in from nothing at t = 0, reach about 9 % near t = 0.45 and sink to
        // 2.4 % at the top, so the base stays round.
        var drop = Lathe.Make(profile, 30, Green, radial: (a, t) => 1 + 0.12f * MathF.Cos(a * 6) * MathF.Min(1, t * 2.2f) * (1.2f - t));
        drop.Paint((p, n, c) => Tone.Speckle(Tone.Mix(Color.Hex("#2FAF3C"), Color.Hex("#9CF07A"), Tone.Smooth(0.2f, 1f, n.Y)), p, 0.12f));
        return drop;
    }

    private static Shape CandyCane()
    {
        var path = new List<Vector3>();
        for (int i = 0; i <= 5; i++) path.Add(new Vector3(-0.3f, 0, 0.7f - 0.14f * i));
        // The leg already ends at x = -0.3, where the arc of radius 0.25 about x = -0.05 begins,
        // so its first point is skipped to avoid a segment of zero length.
        path.AddRange(Tube.Arc(new Vector3(-0.05f, 0, 0), -Vector3.UnitX, -Vector3.UnitZ, 0.25f, 0, 180, 10).Skip(1));
        path.Add(new Vector3(0.2f, 0, 0.14f));
        float length = 0;
        for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1], path[i]);
        // Multiplying by the length keeps the stripe pitch near 2π/22, about 0.29 units, however
        // long the path is. Adding the angle slants the stripes, and a full turn adds one whole
        // period, so they meet without a seam.
        var cane = Tube.Make(path, _ => 0.08f, 10, White, (t, a) => MathF.Sin(t * length * 22f + a) > 0 ? Red : White);
        return cane.Move(0.05f, 0, -0.3f);
    }

    private static Shape Chocolate()
    {
        var dark = Color.Hex("#6B3A1E");
        var shape = new Shape();
        shape.Add(Extrude.Make(LatheProfile.RoundedRect(0.62f, 1.0f, 0.05f, 2), 0.06f, 0.02f, Tone.Shade(dark, 0.85f), bevelSteps: 1).Move(0, -0.02f, 0));
        for (int i = 0; i < 2; i++)
        for (int j = 0; j < 2; j++)
        {
            var square = Extrude.Make(LatheProfile.RoundedRect(0.26f, 0.2f, 0.04f, 2), 0.08f, 0.03f, dark, bevelSteps: 2);
            square.Paint((p, n, c) => Tone.Mix(c, Color.Hex("#8C5230"), Tone.Smooth(0.5f, 1f, n.Y) * 0.6f));
            // The pitches leave grooves 0.02 wide. Each square reaches down to -0.02, into the
            // slab whose top is at 0.01, and the last row ends at z = -0.06, short of the wrapper.
            shape.Add(square.Move(-0.14f + 0.28f * i, 0.02f, -0.38f + 0.22f * j));
        }
        // The foil-lined paper wrapper round the other half, closed underneath as well, so a bar
        // lying face down still shows it.
        var wrap = Extrude.Make(LatheProfile.RoundedRect(0.66f, 0.56f, 0.04f, 2), 0.16f, 0.04f, Red, bevelSteps: 2);
        wrap.Paint((p, n, c) => MathF.Abs(p.Z + 0.0f) < 0.06f ? Gold : c);
        shape.Add(wrap.Move(0, 0.01f, 0.24f));
        shape.Add(Extrude.Make(LatheProfile.RoundedRect(0.68f, 0.06f, 0.02f, 1), 0.02f, 0.008f, Color.Hex("#E8EDF2"), bevelSteps: 1).Move(0, 0.0f, -0.05f));
        return shape.TurnY(-15);
    }

    private static Shape Macaron()
    {
        var shell = Color.Hex("#C59BFF");
        var cream = Color.Hex("#FFF4E0");
        // One profile from the bottom pole: lower shell, its ruffled foot, the filling, the upper foot and shell.
        var profile = new List<Vector2>();
        profile.AddRange(LatheProfile.Sample(5, t => new Vector2(0.4f * MathF.Sin(t * MathF.PI / 2), -0.21f + 0.07f * (1 - MathF.Cos(t * MathF.PI / 2)))));
        profile.AddRange(new Vector2[] { new(0.41f, -0.12f), new(0.39f, -0.06f), new(0.37f, -0.05f), new(0.38f, 0), new(0.37f, 0.05f), new(0.39f, 0.06f), new(0.41f, 0.12f) });
        profile.AddRange(LatheProfile.Sample(5, t => new Vector2(0.4f * MathF.Cos(t * MathF.PI / 2), 0.14f + 0.07f * MathF.Sin(t * MathF.PI / 2))));
        // Ruffles only the two feet, where t is 0.08 to 0.2 away from the middle; the filling and
        // the shells stay round.
        var macaron = Lathe.Make(profile, 24, shell, radial: (a, t) => t > 0.3f && t < 0.7f && MathF.Abs(t - 0.5f) > 0.08f ? 1 + 0.03f * MathF.Cos(a * 14) : 1);
        // Absolute heights and normals treat both halves alike, so the macaron looks the same
        // whichever side is up.
        macaron.Paint((p, n, c) => MathF.Abs(p.Y) < 0.055f ? cream : MathF.Abs(p.Y) < 0.13f ? Tone.Shade(c, 0.86f) : Tone.Mix(c, Color.Hex("#E6D2FF"), Tone.Smooth(0.6f, 1f, MathF.Abs(n.Y)) * 0.4f));
        return macaron;
    }
}
