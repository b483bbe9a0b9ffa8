namespace Trivo.Game.Level.Kinds;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Game.Level.Kinds.Geometry;

using static KindPalette;

/// <summary>
/// The weekly event's collectables, one per theme: a sunflower, a gift box, a scallop shell, a
/// snowflake and, for the special week, a crown. Each reads as itself from above at a glance and
/// looks like no matchable kind.
/// </summary>
internal static class WeeklyKinds
{
    /// <summary>
    /// Ids come from ItemKinds constants, so they are changed there and not in this table.
    /// </summary>
    public static readonly KindRecipe[] Recipes =
    [
        new(ItemKinds.SunflowerId, "sunflower", ItemCategory.Special, 1.0f, Sunflower),
        new(ItemKinds.GiftBoxId, "giftbox", ItemCategory.Special, 0.9f, GiftBox),
        new(ItemKinds.SeashellId, "seashell", ItemCategory.Special, 0.95f, Seashell),
        new(ItemKinds.SnowflakeId, "snowflake", ItemCategory.Special, 1.0f, Snowflake),
        new(ItemKinds.CrownId, "crown", ItemCategory.Special, 0.92f, Crown),
    ];

    private static Shape Sunflower()
    {
        var shape = new Shape();
        var petals = Solids.Puffy(LatheProfile.Star(14, 0.5f, 0.3f), 0.08f, 0.04f, Yellow, 0.03f);
        petals.Paint((p, n, c) => Tone.Mix(GoldDark, Lemon, Tone.Smooth(0.2f, 0.5f, new Vector2(p.X, p.Z).Length())));
        shape.Add(petals);
        var centre = Blob.Ellipsoid(new Vector3(0.25f, 0.07f, 0.25f), DarkBrown, 18, 6);
        centre.Paint((p, n, c) => Tone.Speckle(Tone.Mix(DarkBrown, Brown, Tone.Smooth(0.05f, 0.22f, new Vector2(p.X, p.Z).Length())), p * 9f, 0.25f));
        shape.Add(centre.Move(0, 0.08f, 0));
        // The back has its seed head too: face down it is still a sunflower, not a yellow star.
        var back = Blob.Ellipsoid(new Vector3(0.25f, 0.07f, 0.25f), DarkBrown, 12, 4);
        back.Paint((p, n, c) => Tone.Speckle(Tone.Mix(DarkBrown, Brown, Tone.Smooth(0.05f, 0.22f, new Vector2(p.X, p.Z).Length())), p * 9f, 0.25f));
        shape.Add(back.Move(0, -0.08f, 0));
        return shape;
    }

    private static Shape GiftBox()
    {
        var paper = Color.Hex("#E8314F");
        var ribbon = Gold;
        var shape = new Shape();
        var box = Solids.RoundedBox(new Vector3(0.72f, 0.56f, 0.72f), 0.06f, paper, 2);
        box.Paint((p, n, c) => MathF.Abs(p.X) < 0.08f || MathF.Abs(p.Z) < 0.08f ? ribbon : c);
        shape.Add(box.Move(0, 0.28f, 0));
        // The ribbon crosses underneath as well: a box lying on its lid still reads as a present.
        foreach (var (x, z) in new[] { (0.37f, 0.08f), (0.08f, 0.37f) })
        {
            var strip = new List<Vector2> { new(-x, -z), new(x, -z), new(x, z), new(-x, z) };
            shape.Add(Extrude.Make(strip, 0.012f, 0.002f, ribbon, bevelSteps: 1).Move(0, x > z ? -0.004f : -0.005f, 0));
        }
        var lid = Solids.RoundedBox(new Vector3(0.8f, 0.14f, 0.8f), 0.05f, Tone.Shade(paper, 1.08f), 2);
        lid.Paint((p, n, c) => MathF.Abs(p.X) < 0.08f || MathF.Abs(p.Z) < 0.08f ? ribbon : c);
        shape.Add(lid.Move(0, 0.6f, 0));
        foreach (float side in new[] { -1f, 1f })
        {
            var loop = Blob.Torus(0.12f, 0.04f, ribbon, 14, 8).TurnX(90).TurnY(side * 35f);
            shape.Add(loop.Move(side * 0.11f, 0.76f, 0));
        }
        shape.Add(Blob.Sphere(0.06f, GoldDark, 8, 6).Move(0, 0.72f, 0));
        return shape;
    }

    private static Shape Seashell()
    {
        // A scallop: a fan of ribs spreading from a small hinge.
        var outline = new List<Vector2>();
        // Steps 0 to 40 sweep the angle from 18° to 162°. The cosine makes nine full waves on the
        // way, moving the edge in and out by 5%.
        for (int i = 0; i <= 40; i++)
        {
            float a = MathF.PI * (0.1f + 0.8f * i / 40f);
            float ribs = 1f + 0.05f * MathF.Cos(i / 40f * MathF.PI * 18f);
            outline.Add(new Vector2(MathF.Cos(a), MathF.Sin(a) - 0.35f) * 0.5f * ribs);
        }
        outline.Add(new Vector2(0.08f, -0.3f));
        outline.Add(new Vector2(0.14f, -0.4f));
        outline.Add(new Vector2(-0.14f, -0.4f));
        outline.Add(new Vector2(-0.08f, -0.3f));
        var shell = Solids.Puffy(outline, 0.1f, 0.09f, Pink, 0.04f);
        shell.Paint((p, n, c) =>
        {
            // The outline was shifted by 0.35 · 0.5 = 0.175, and 0.17 nearly undoes that, so the
            // stripes fan out from about the same centre as the ribs.
            float angle = MathF.Atan2(-p.Z + 0.17f, p.X);
            float stripe = 0.5f + 0.5f * MathF.Cos(angle * 18f);
            return Tone.Mix(Color.Hex("#FFB3A1"), Color.Hex("#FF7F6E"), stripe * 0.7f);
        });
        return shell.TurnY(180);
    }

    private static Shape Snowflake()
    {
        var ice = Color.Hex("#BFE9FF");
        var shape = new Shape();
        for (int i = 0; i < 6; i++)
        {
            var arm = new Shape().Add(Solids.Cylinder(0.05f, 0.5f, ice, 6).TurnZ(-90));
            foreach (float side in new[] { -50f, 50f })
                arm.Add(Solids.Cylinder(0.035f, 0.17f, ice, 6).TurnZ(-90).TurnY(side).Move(0.28f, 0, 0));
            shape.Add(arm.TurnY(i * 60f));
        }
        shape.Add(Solids.Cylinder(0.12f, 0.1f, White, 6).Move(0, -0.05f, 0));
        // Frosted on both faces alike.
        shape.Paint((p, n, c) => Tone.Mix(c, White, Tone.Smooth(0.4f, 1f, MathF.Abs(n.Y)) * 0.6f));
        return shape;
    }

    private static Shape Crown()
    {
        var shape = new Shape();
        var ring = Lathe.Make(LatheProfile.Body(8, 0.32f, _ => 0.34f, 0.02f), 24, Gold);
        // Five points rise from the band.
        ring.Warp(p =>
        {
            if (p.Y < 0.2f) return p;
            float a = MathF.Atan2(p.Z, p.X);
            float peak = MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f);
            return p with { Y = p.Y + peak * 0.22f - 0.05f };
        });
        ring.Paint((p, n, c) => Tone.Mix(GoldDark, Color.Hex("#FFE887"), Tone.Smooth(-0.3f, 0.8f, n.Y + p.Y)));
        shape.Add(ring);
        // The velvet cap shows through the base, so a crown lying on its points is no golden biscuit.
        shape.Add(Decal.Disc(new Vector3(0, ring.Bounds().Min.Y - 0.004f, 0), -Vector3.UnitY, 0.26f, 18, Color.Hex("#B0203A")));
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var tip = new Vector3(MathF.Cos(a) * 0.34f, 0.5f, MathF.Sin(a) * 0.34f);
            shape.Add(Blob.Sphere(0.05f, Color.Hex("#FFF3B0"), 8, 6).Move(tip));
            var gem = new Vector3(MathF.Cos(a + 0.63f) * 0.355f, 0.14f, MathF.Sin(a + 0.63f) * 0.355f);
            shape.Add(Decal.Disc(gem, Vector3.Normalize(gem with { Y = 0 }), 0.05f, 8, i % 2 == 0 ? Color.Hex("#E8314F") : Blue));
        }
        return shape;
    }
}
