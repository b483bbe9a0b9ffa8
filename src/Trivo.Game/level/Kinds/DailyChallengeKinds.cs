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
        // An old cash coin: a wide square hole through the middle, characters round it.
        var outer = LatheProfile.Circle(0.45f, 36);
        var inner = new List<Vector2> { new(-0.17f, -0.17f), new(0.17f, -0.17f), new(0.17f, 0.17f), new(-0.17f, 0.17f) };
        var ring = Band.Make(outer, Subdivide(inner, 9), 0.12f, Gold, closed: true, bulge: 0.02f);
        ring.Paint((p, n, c) =>
        {
            float r = new Vector2(p.X, p.Z).Length();
            bool rim = r > 0.38f;
            bool mark = !rim && r > 0.26f && (int)((MathF.Atan2(p.Z, p.X) + MathF.PI) / (MathF.PI / 2f) + 0.5f) % 1 == 0
                && MathF.Abs(MathF.Sin(MathF.Atan2(p.Z, p.X) * 2f)) < 0.25f;
            if (MathF.Abs(n.Y) < 0.6f) return GoldDark;
            return mark ? Color.Hex("#C97E00") : rim ? Color.Hex("#FFE06B") : Gold;
        });
        return ring;
    }

    private static Shape Gem()
    {
        // A long cut gem: a diamond outline, faceted top.
        var outline = Subdivide(new List<Vector2> { new(0f, -0.5f), new(0.3f, 0f), new(0f, 0.5f), new(-0.3f, 0f) }, 8);
        var gem = Solids.Puffy(outline, 0.26f, 0.12f, Color.Hex("#29C6F2"), 0.05f);
        gem.Paint((p, n, c) =>
        {
            int facet = (int)((MathF.Atan2(n.Z, n.X) + MathF.PI) / (MathF.PI / 4f)) % 8;
            var light = facet % 2 == 0 ? Color.Hex("#9FF0FF") : Color.Hex("#45D6FF");
            return Tone.Mix(Color.Hex("#1468C9"), light, Tone.Smooth(-0.3f, 0.9f, n.Y));
        });
        return gem.TurnY(30);
    }

    /// <summary>The outline with each edge cut into <paramref name="steps"/> pieces, for smooth shading and enough points.</summary>
    private static List<Vector2> Subdivide(List<Vector2> corners, int steps)
    {
        var points = new List<Vector2>();
        for (int i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            for (int k = 0; k < steps; k++) points.Add(Vector2.Lerp(a, b, k / (float)steps));
        }
        return points;
    }
}
