/*
 * Builds the two special-category shapes and lists them in Recipes, which refers to the builders
 * as delegates, so geometry is made only when Build is called. Each builder paints its parts about
 * their own origin and then moves them into one Shape. The wand is laid out flat from the start,
 * while the hourglass is built upright along y and tipped over as its last step.
 */
namespace Trivo.Game.Level.Kinds;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Game.Level.Kinds.Geometry;

using static KindPalette;

/// <summary>The booster pick-ups: a star-tipped magic wand and an hourglass.</summary>
internal static class SpecialKinds
{
    public static readonly KindRecipe[] Recipes =
    [
        new(ItemKinds.MagicWandId, "wand", ItemCategory.Special, 1.05f, Wand),
        new(ItemKinds.HourGlassId, "hourglass", ItemCategory.Special, 1.0f, HourGlass),
    ];

    private static Shape Wand()
    {
        var shape = new Shape();
        var stick = Tube.Make(Enumerable.Range(0, 13).Select(i => Vector3.Lerp(new Vector3(-0.5f, 0, 0.25f), new Vector3(0.12f, 0, -0.06f), i / 12f)).ToList(), _ => 0.065f, 10, Purple,
            (t, a) => t < 0.09f || (t > 0.4f && t < 0.5f) ? Gold : Purple);
        shape.Add(stick);
        var star = Solids.Puffy(LatheProfile.Star(5, 0.38f, 0.18f), 0.12f, 0.08f, Gold, 0.04f);
        star.Paint((p, n, c) => Tone.Mix(GoldDark, Color.Hex("#FFF08A"), Tone.Smooth(-0.2f, 0.9f, n.Y)));
        // The centre continues the stick's own line, z = -x / 2, beyond its end at (0.12, -0.06).
        // If the stick changes direction, this offset has to follow.
        shape.Add(star.TurnY(-20).Move(0.36f, 0.02f, -0.18f));
        // Sparkles: small four-pointed stars around the tip.
        foreach (var (x, z, s) in new[] { (0.0f, -0.5f, 0.1f), (0.72f, 0.1f, 0.09f), (0.7f, -0.55f, 0.07f) })
        {
            var sparkle = Extrude.Make(LatheProfile.Star(4, s, s * 0.3f), 0.03f, 0.01f, Violet, bevelSteps: 1);
            sparkle.Paint((p, n, c) => Tone.Mix(Violet, White, Tone.Smooth(0.3f, 1f, n.Y) * 0.5f));
            shape.Add(sparkle.Move(x, 0.05f, z));
        }
        return shape;
    }

    private static Shape HourGlass()
    {
        var wood = Color.Hex("#A8572C");
        var shape = new Shape();
        var glass = Lathe.Make(LatheProfile.Body(14, 0.8f, u =>
        {
            float w = MathF.Abs(u - 0.5f) * 2;
            // The radius is 0.10 at the neck (w = 0) and again at both ends (w = 1), where the
            // root falls to zero. Between them it bulges: w = 0.8 gives about 0.28.
            return 0.04f + 0.22f * MathF.Sin(MathF.Min(1, w) * MathF.PI * 0.5f) * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow(w, 6))) + 0.06f;
        }, 0.1f), 16, Color.Hex("#BFEFFF"));
        // Sand fills the glass below 0.34 and a layer from 0.55 to 0.62 above the neck. These
        // heights are for the upright glass.
        glass.Paint((p, n, c) => p.Y < 0.34f || (p.Y > 0.55f && p.Y < 0.72f && MathF.Abs(n.Y) < 0.95f && p.Y < 0.62f) ? Tone.Speckle(Color.Hex("#F7B43D"), p, 0.08f) : Tone.Mix(c, White, Tone.Smooth(0.2f, 0.9f, -n.X) * 0.5f));
        shape.Add(glass);
        foreach (float y in new[] { 0f, 0.9f })
        {
            var cap = Solids.Cylinder(0.34f, 0.1f, wood, 18);
            cap.Paint((p, n, c) => MathF.Abs(n.Y) > 0.9f ? Tone.Shade(c, 1.15f) : c);
            shape.Add(cap.Move(0, y, 0));
        }
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * i / 3 + 0.5f;
            // The posts stand a third of a turn apart; 0.28 + 0.03 keeps them within the caps'
            // radius of 0.34.
            shape.Add(Solids.Cylinder(0.03f, 0.8f, Tone.Shade(wood, 0.85f), 6).Move(0.28f * MathF.Cos(a), 0.1f, 0.28f * MathF.Sin(a)));
        }
        return shape.TurnZ(-90).TurnY(12);
    }
}
