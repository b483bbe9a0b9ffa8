/*
 * Draws the star on the first Get and hands the same TextureData to every caller, so a change made
 * to it shows wherever it is used. Draw lays out ten outline points, then takes two measures per
 * pixel: Inside, over a grid of samples, gives the opacity, and DistanceToSegment tells rim from
 * body.
 */
namespace Trivo.Game.Ui;

using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>A five-pointed star drawn once into a texture (gold with a darker rim), for rewards and the splash.</summary>
public static class StarPicture
{
    private const int Size = 128;
    private static readonly Lazy<TextureData> _texture = new(Draw, LazyThreadSafetyMode.ExecutionAndPublication);

    public static TextureData Get() => _texture.Value;

    private static TextureData Draw()
    {
        var tex = new TextureData(Size, Size, name: "star");
        const int ss = 4;
        float c = Size / 2f, outer = Size * 0.48f, inner = outer * 0.48f;
        Span<float> px = stackalloc float[10];
        Span<float> py = stackalloc float[10];
        // Even points are tips and odd ones notches, 36 degrees apart; the shift of 3.84 pixels
        // makes the star span about 6.4 to 117.5 of the 128 rows.
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            px[i] = c + r * MathF.Cos(a);
            py[i] = c + r * MathF.Sin(a) + Size * 0.03f;
        }
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            int cover = 0;
            float edge = float.MaxValue;
            for (int sy = 0; sy < ss; sy++)
            for (int sx = 0; sx < ss; sx++)
            {
                float fx = x + (sx + 0.5f) / ss, fy = y + (sy + 0.5f) / ss;
                if (Inside(fx, fy, px, py)) cover++;
            }
            if (cover == 0) continue;
            float cx = x + 0.5f, cy = y + 0.5f;
            for (int i = 0; i < 10; i++) edge = MathF.Min(edge, DistanceToSegment(cx, cy, px[i], py[i], px[(i + 1) % 10], py[(i + 1) % 10]));
            var colour = edge < 6f ? Palette.CoinRim : Color.Lerp(Palette.Star, Palette.Coin, MathUtil.Clamp01((cy - c * 0.4f) / Size));
            // With 8 of the 16 samples inside, alpha is 0.5, which smooths the outline.
            tex.SetPixel(x, y, colour.WithAlpha(cover / (float)(ss * ss)));
        }
        return tex;
    }

    private static bool Inside(float x, float y, ReadOnlySpan<float> px, ReadOnlySpan<float> py)
    {
        // Flips at each edge crossed to the right of the point; an edge counts only if its ends
        // lie on different sides of y, so the division never meets zero.
        bool inside = false;
        for (int i = 0, j = px.Length - 1; i < px.Length; j = i++)
            if ((py[i] > y) != (py[j] > y) && x < (px[j] - px[i]) * (y - py[i]) / (py[j] - py[i]) + px[i]) inside = !inside;
        return inside;
    }

    private static float DistanceToSegment(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        // The clamp keeps the nearest point on the segment; the two ends must differ, or this
        // divides zero by zero.
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = ax + t * dx - x, ey = ay + t * dy - y;
        return MathF.Sqrt(ex * ex + ey * ey);
    }
}
