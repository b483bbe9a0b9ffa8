/*
 * Generates eight household item meshes in code, one parameterless method per kind, and lists
 * those methods as delegates in a recipe table. The item catalogue runs them through KindFactory
 * in a parallel loop, so a generator must work on fresh shapes and keep no shared mutable state.
 * Each one lathes its main body upright round the Y axis, paints it while heights and radii still
 * match the profile, merges any other parts and turns the result last if it turns it at all. Only
 * proportions matter, because the factory recentres the shape and scales its longest side to the
 * recipe's size.
 */
namespace Trivo.Game.Level.Kinds;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Game.Level.Kinds.Geometry;

using static KindPalette;

/// <summary>Things from around the house: china, glass, wax and terracotta.</summary>
internal static class HouseholdKinds
{
    /// <summary>
    /// MeshId and name must be unique across all recipe tables, since the catalogue puts both in
    /// dictionaries with Add, which throws on a duplicate. The number is the finished longest side:
    /// the button's profile is 0.92 across, yet it comes out at 0.72.
    /// </summary>
    public static readonly KindRecipe[] Recipes =
    [
        new(43, "mug", ItemCategory.Household, 0.86f, Mug),
        new(44, "teapot", ItemCategory.Household, 1.02f, Teapot),
        new(45, "bottle", ItemCategory.Household, 1.08f, Bottle),
        new(46, "vase", ItemCategory.Household, 1.02f, Vase),
        new(47, "candle", ItemCategory.Household, 0.92f, Candle),
        new(48, "bell", ItemCategory.Household, 1.0f, Bell),
        new(49, "button", ItemCategory.Household, 0.72f, SewingButton),
        new(50, "plantpot", ItemCategory.Household, 0.95f, PlantPot),
    ];

    private static Shape Mug()
    {
        var china = Color.Hex("#FF6B4A");
        // Climbs the outside, crosses the rim at 0.57 and drops to a floor at 0.45, so the mug is
        // solid below the drink. Listing (0.26, 0.45) twice gives wall and drink separate normals,
        // hence a crisp edge.
        var profile = new List<Vector2> { new(0, 0), new(0.27f, 0), new(0.3f, 0.03f), new(0.3f, 0.55f), new(0.28f, 0.57f), new(0.26f, 0.55f), new(0.26f, 0.45f), new(0.26f, 0.45f), new(0, 0.45f) };
        var cup = Lathe.Make(profile, 22, china);
        cup.Paint((p, n, c) =>
        {
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            // Both copies of the doubled point pass the height and radius tests; only the one
            // whose normal points up turns brown, and the wall's copy falls through to white.
            if (p.Y > 0.44f && p.Y < 0.46f && r < 0.261f && n.Y > 0.9f) return Color.Hex("#6B3A1E");
            if (r < 0.265f && p.Y > 0.44f) return White;
            return p.Y > 0.18f && p.Y < 0.3f && r > 0.29f ? White : c;
        });
        var shape = new Shape().Add(cup);
        var handle = Tube.Make(Tube.Arc(new Vector3(0.3f, 0.28f, 0), Vector3.UnitY, Vector3.UnitX, 0.16f, -80, 80, 10), _ => 0.04f, 8, china);
        shape.Add(handle);
        return shape.TurnY(-30);
    }

    private static Shape Teapot()
    {
        var glaze = Teal;
        var shape = new Shape();
        // The sine's argument runs from 0.1π to 0.95π, so its value stays positive; a negative
        // base under the 0.7 power would give NaN. The radius starts near 0.18, peaks at 0.4 and
        // ends near 0.11.
        var body = Lathe.Make(LatheProfile.Body(10, 0.62f, u => 0.4f * MathF.Pow(MathF.Sin(MathF.PI * (0.1f + 0.85f * u)), 0.7f)), 16, glaze);
        // Painted before merging, so the spout and handle, which cross the same heights, keep the
        // plain glaze.
        body.Paint((p, n, c) => p.Y > 0.24f && p.Y < 0.32f ? White : c);
        shape.Add(body);
        var lid = Lathe.Make(LatheProfile.Body(6, 0.1f, u => 0.22f * MathF.Cos(u * MathF.PI / 2) + 0.01f, 0.56f), 16, Tone.Shade(glaze, 1.1f));
        shape.Add(lid);
        shape.Add(Blob.Sphere(0.06f, White, 10, 6).Move(0, 0.7f, 0));
        var spout = Tube.Make(Tube.Curve(new Vector3(0.3f, 0.18f, 0), new Vector3(0.52f, 0.22f, 0), new Vector3(0.6f, 0.44f, 0), 6), t => 0.08f - 0.045f * t, 10, glaze);
        shape.Add(spout);
        var handle = Tube.Make(Tube.Arc(new Vector3(-0.38f, 0.32f, 0), Vector3.UnitY, -Vector3.UnitX, 0.16f, -85, 85, 9), _ => 0.04f, 8, glaze);
        shape.Add(handle);
        return shape.TurnY(25);
    }

    private static Shape Bottle()
    {
        var glass = Color.Hex("#2EAF5E");
        var profile = new List<Vector2> { new(0, 0), new(0.16f, 0), new(0.19f, 0.03f), new(0.19f, 0.45f), new(0.17f, 0.55f), new(0.09f, 0.66f), new(0.07f, 0.75f), new(0.07f, 0.75f), new(0.08f, 0.76f), new(0.08f, 0.86f), new(0.08f, 0.86f), new(0, 0.86f) };
        var bottle = Lathe.Make(profile, 16, glass);
        bottle.Paint((p, n, c) =>
        {
            if (p.Y > 0.745f) return Red;
            if (p.Y > 0.14f && p.Y < 0.38f && MathF.Sqrt(p.X * p.X + p.Z * p.Z) > 0.185f) return p.Y > 0.22f && p.Y < 0.3f ? Red : Cream;
            return Tone.Mix(c, Color.Hex("#7BE39A"), Tone.Smooth(0.4f, 1f, n.Z * -0.5f + n.Y * 0.5f) * 0.5f);
        });
        // The first turn sends +Y to +X and the second rolls the bottle about its own length, so
        // it lies with its neck along +X and its old -Z side on top, the side the highlight
        // favours.
        return bottle.TurnZ(-90).TurnX(90).TurnY(-15);
    }

    private static Shape Vase()
    {
        var blue = Color.Hex("#3566D9");
        var profile = new List<Vector2> { new(0, 0), new(0.14f, 0), new(0.14f, 0) };
        profile.AddRange(LatheProfile.Sample(12, t =>
        {
            float y = 0.02f + 0.96f * t;
            // Three terms make the outline: a belly reaching 0.36 at t = 0.31, a neck that takes
            // off 0.05 by t = 0.75, and a lip that adds 0.12 from t = 0.8, ending at 0.21. The
            // belly's sine is back at zero at t = 0.62, so cutting it off there leaves no step.
            float r = 0.14f + 0.22f * MathF.Sin(MathF.Min(1, t / 0.62f) * MathF.PI) * (t < 0.62f ? 1 : 0) + Tone.Smooth(0.55f, 0.75f, t) * -0.05f + 0.12f * Tone.Smooth(0.8f, 1f, t);
            return new Vector2(MathF.Max(0.09f, r), y);
        }).Skip(1));
        profile.AddRange(new Vector2[] { new(0.19f, 1.0f), new(0.15f, 0.97f), new(0.09f, 0.8f), new(0.09f, 0.8f), new(0, 0.8f) });
        var vase = Lathe.Make(profile, 16, blue);
        vase.Paint((p, n, c) =>
        {
            float a = MathF.Atan2(p.Z, p.X);
            // Signed height above a wavy centre line with six waves per turn. At a = 15° the sine
            // is 1, so the white band runs from 0.29 to 0.39.
            float band = p.Y - 0.3f - 0.04f * MathF.Sin(a * 6);
            if (MathF.Abs(band) < 0.05f) return White;
            if (p.Y > 0.85f && n.Y < 0.5f) return Gold;
            return c;
        });
        return vase.TurnZ(-90).TurnX(90).TurnY(18);
    }

    private static Shape Candle()
    {
        var shape = new Shape();
        var dish = new List<Vector2> { new(0, 0), new(0.36f, 0), new(0.42f, 0.05f), new(0.44f, 0.1f), new(0.42f, 0.11f), new(0.36f, 0.07f), new(0.36f, 0.07f), new(0, 0.07f) };
        shape.Add(Lathe.Make(dish, 22, Gold).Paint((p, n, c) => Tone.Mix(Color.Hex("#C77800"), Gold, Tone.Smooth(-0.2f, 1f, n.Y))));
        var wax = Lathe.Make(new List<Vector2> { new(0, 0.05f), new(0.15f, 0.05f), new(0.15f, 0.05f), new(0.15f, 0.5f), new(0.13f, 0.53f), new(0, 0.52f) }, 16, Color.Hex("#FF5C7A"),
            radial: (a, t) => 1 + (t > 0.55f ? 0.08f * MathF.Max(0, MathF.Sin(a * 5)) : 0));
        wax.Paint((p, n, c) => p.Y > 0.5f ? Color.Hex("#FFB3C4") : c);
        shape.Add(wax);
        var flame = Lathe.Make(LatheProfile.Body(8, 0.22f, u => 0.07f * MathF.Pow(MathF.Sin(MathF.PI * u), 1.2f) * (1.3f - u), 0.56f), 10, Orange);
        flame.Paint((p, n, c) => Tone.Mix(Color.Hex("#FF7A12"), Color.Hex("#FFE94D"), Tone.Smooth(0.58f, 0.72f, p.Y)));
        shape.Add(flame);
        // The wick spans 0.51 to 0.57, starting inside the wax (0.52 at its centre) and ending
        // just inside the flame, so no gap shows at either end.
        shape.Add(Solids.Cylinder(0.012f, 0.06f, DarkGrey, 5).Move(0, 0.51f, 0));
        // Stood upright before it is moved: turns are about the origin, so the other order would
        // swing the ring away from the rim.
        var ring = Blob.Torus(0.09f, 0.03f, Gold, 12, 6).TurnX(90).Move(0.5f, 0.08f, 0);
        shape.Add(ring);
        return shape.TurnY(-40);
    }

    private static Shape Bell()
    {
        var profile = new List<Vector2> { new(0, 0.02f), new(0.2f, 0.06f), new(0.2f, 0.06f), new(0.24f, 0.0f), new(0.27f, -0.02f) };
        // At t = 0 the formula repeats the last listed point, (0.27, -0.02); Skip(1) drops it, as
        // a doubled point would crease the lip.
        profile.AddRange(LatheProfile.Sample(10, t => new Vector2(0.27f - 0.1f * t - 0.05f * MathF.Sin(t * MathF.PI), -0.02f + 0.5f * t)).Skip(1));
        profile.AddRange(LatheProfile.Arc(new Vector2(0, 0.48f), 0.12f, 0, 90, 4).Skip(1));
        var bell = Lathe.Make(profile, 18, Gold);
        bell.Paint((p, n, c) => Tone.Mix(GoldDark, Color.Hex("#FFE27A"), Tone.Smooth(-0.3f, 1f, n.Y * 0.6f - n.X * 0.4f)));
        var shape = new Shape().Add(bell);
        shape.Add(Blob.Sphere(0.07f, DarkGrey, 8, 5).Move(0, 0.03f, 0));
        var handle = Lathe.Make(LatheProfile.Body(8, 0.36f, u => 0.06f + 0.02f * MathF.Sin(u * MathF.PI) + (u < 0.15f ? 0.02f : 0), 0.56f), 10, Color.Hex("#B0472E"));
        shape.Add(handle);
        return shape.TurnZ(90).TurnY(15);
    }

    private static Shape SewingButton()
    {
        var profile = new List<Vector2> { new(0, -0.05f), new(0.4f, -0.05f), new(0.45f, -0.02f), new(0.46f, 0.03f), new(0.42f, 0.07f), new(0.36f, 0.06f), new(0.32f, 0.03f), new(0.2f, 0.02f), new(0, 0.02f) };
        var button = Lathe.Make(profile, 26, Purple);
        button.Paint((p, n, c) => Tone.Mix(c, Color.Hex("#B07CF0"), Tone.Smooth(0.3f, 0.42f, MathF.Sqrt(p.X * p.X + p.Z * p.Z)) * 0.6f));
        var shape = new Shape().Add(button);
        // The holes go through: they show on the back as well.
        foreach (var (x, z) in new[] { (-0.1f, -0.1f), (0.1f, -0.1f), (-0.1f, 0.1f), (0.1f, 0.1f) })
        {
            // Sits 0.002 above the face at 0.02, as its twin does below the back at -0.05, so the
            // surfaces don't coincide and flicker.
            shape.Add(Decal.Disc(new Vector3(x, 0.022f, z), Vector3.UnitY, 0.055f, 10, Color.Hex("#2B1450")));
            shape.Add(Decal.Disc(new Vector3(x, -0.052f, z), -Vector3.UnitY, 0.055f, 10, Color.Hex("#2B1450")));
        }
        // A loop of thread through two of the holes.
        shape.Add(Tube.Make(new List<Vector3> { new(-0.1f, 0.02f, -0.1f), new(-0.1f, 0.05f, 0), new(-0.1f, 0.02f, 0.1f) }, _ => 0.018f, 5, Yellow));
        shape.Add(Tube.Make(new List<Vector3> { new(0.1f, 0.02f, -0.1f), new(0.1f, 0.05f, 0), new(0.1f, 0.02f, 0.1f) }, _ => 0.018f, 5, Yellow));
        return shape;
    }

    private static Shape PlantPot()
    {
        var clay = Color.Hex("#D9683A");
        var profile = new List<Vector2> { new(0, 0), new(0.22f, 0), new(0.22f, 0), new(0.3f, 0.36f), new(0.3f, 0.36f), new(0.35f, 0.37f), new(0.35f, 0.47f), new(0.35f, 0.47f), new(0.31f, 0.47f), new(0.31f, 0.47f), new(0.3f, 0.42f), new(0.3f, 0.42f), new(0, 0.42f) };
        var pot = Lathe.Make(profile, 20, clay);
        pot.Paint((p, n, c) => p.Y > 0.41f && p.Y < 0.43f && n.Y > 0.9f && MathF.Sqrt(p.X * p.X + p.Z * p.Z) < 0.301f ? Color.Hex("#5A3A22") : p.Y > 0.36f ? Tone.Shade(c, 1.08f) : c);
        var shape = new Shape().Add(pot);
        // The unglazed base and its drainage hole: upside down the pot is a pot, not an orange.
        shape.Add(Decal.Disc(new Vector3(0, -0.003f, 0), -Vector3.UnitY, 0.2f, 16, Color.Hex("#F2C9A8")));
        // Lies 0.003 below the base disc, so from underneath the hole shows in front of it.
        shape.Add(Decal.Disc(new Vector3(0, -0.006f, 0), -Vector3.UnitY, 0.06f, 10, Color.Hex("#3A2416")));
        for (int i = 0; i < 5; i++)
        {
            float yaw = i * 72 + 15;
            // Tilted first, then spun to its own yaw in 72° steps. Transforms change a shape in
            // place, so each pass needs a new leaf.
            var leaf = FruitKinds.LeafShape(0.42f, 0.2f, i % 2 == 0 ? Leaf : Green).TurnZ(30).TurnY(yaw);
            shape.Add(leaf.Move(0, 0.45f, 0));
        }
        shape.Add(Blob.Sphere(0.07f, Color.Hex("#FF5C9A"), 10, 6).Move(0, 0.6f, 0));
        return shape;
    }
}
