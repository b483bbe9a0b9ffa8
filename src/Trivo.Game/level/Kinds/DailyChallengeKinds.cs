namespace Trivo.Game.Level.Kinds;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Game.Level.Kinds.Geometry;

using static KindPalette;

/// <summary>The daily challenges' items: a gold coin for the coin challenge, a cut gem for the booster bonanza.</summary>
internal static class DailyChallengeKinds
{
    public static readonly KindRecipe[] Recipes =
    [
        new(ItemKinds.ChallengeCoinId, "challengecoin", ItemCategory.Special, 0.85f, Coin),
        new(ItemKinds.ChallengeGemId, "challengegem", ItemCategory.Special, 0.8f, Gem),
    ];

    private static Shape Coin()
    {
        var shape = new Shape();
        var rim = Solids.Cylinder(0.45f, 0.12f, GoldDark, 28);
        rim.Paint((p, n, c) => MathF.Abs(n.Y) > 0.9f ? Gold : Tone.Shade(GoldDark, 0.95f));
        shape.Add(rim);
        var star = Extrude.Make(LatheProfile.Star(5, 0.27f, 0.12f), 0.05f, 0.02f, Color.Hex("#FFE887"), bevelSteps: 1);
        shape.Add(star.Move(0, 0.12f, 0));
        return shape;
    }

    private static Shape Gem()
    {
        // Eight facets round a flat table, coming to a point below.
        var profile = new List<Vector2> { new(0f, 0f), new(0.42f, 0.34f), new(0.3f, 0.5f), new(0f, 0.5f) };
        var gem = Lathe.Make(profile, 8, Color.Hex("#29C6F2"));
        gem.Paint((p, n, c) => Tone.Mix(Color.Hex("#1468C9"), Color.Hex("#9FF0FF"), Tone.Smooth(-0.4f, 0.9f, n.Y + n.X * 0.3f)));
        return gem;
    }
}
