namespace Trivo.Game.Live.Streaks;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.Ui;

using static Trivo.Game.Ui.IconPainter;

/// <summary>The duck-dash egg, cracked in two halves that open apart, painted once per shell colour.</summary>
public static class EggPictures
{
    private static readonly Color Ink = Color.Hex("#24305E");
    private static readonly PictureCache Cache = new();

    /// <summary>
    /// One half of the duck dash egg, split along a zigzag crack so the halves fit together; the
    /// shell and spot colours make the skin of each streak level.
    /// </summary>
    public static TextureData Half(bool top, Color shell, Color spots) =>
        Cached($"egg_{(top ? "top" : "bottom")}_{shell.R8:X2}{shell.G8:X2}{shell.B8:X2}", () =>
        {
            const int w = 160, h = 200;
            var p = new IconPainter(w, h);
            var egg = Union(Ellipse(new Vector2(80, 112), new Vector2(66, 80)), Ellipse(new Vector2(80, 96), new Vector2(56, 86)));
            // The crack: a zigzag across the middle; the top half is above it.
            IconPainter.Shape crack = q =>
            {
                float x = q.X / 20f;
                float zig = MathF.Abs(x - MathF.Floor(x) - 0.5f) * 2f;
                float line = 104f + (zig - 0.5f) * 22f;
                return top ? q.Y - line : line - q.Y;
            };
            var half = Intersect(egg, crack);
            p.Fill(Grow(half, 5f), Ink);
            p.Fill(half, Vertical(Color.Lerp(shell, Color.White, 0.45f), shell, 10, 190));
            foreach (var (x, y, r) in new[] { (52f, 60f, 10f), (98f, 44f, 7f), (108f, 92f, 11f), (58f, 128f, 12f), (100f, 150f, 9f), (70f, 170f, 7f) })
                p.Fill(Intersect(Circle(new Vector2(x, y), r), half), spots);
            p.Fill(Intersect(Ellipse(new Vector2(56, 62), new Vector2(10, 22)), half), Color.White.WithAlpha(0.55f));
            return p.ToTexture(top ? "egg_top" : "egg_bottom");
        });

    private static TextureData Cached(string name, Func<TextureData> make) => Cache.Get(name, make);
}
