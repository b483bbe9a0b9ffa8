/*
 * Paints icons by evaluating signed distance functions at pixel centres: a shape is negative
 * inside its edge and positive outside. The static factories return such functions as closures,
 * and Union and Subtract combine them into new ones. Fill turns a distance into edge coverage and
 * blends the colour into a float buffer through Over; it returns the same painter, so calls chain
 * and their order is the stacking order. ToTexture copies the buffer out at the end. Y grows
 * downwards, as the heart's tip at cy + r shows.
 */
namespace Trivo.Game;

using System.Numerics;
using Trivo.Engine;

/// <summary>
/// Paints small interface icons from distance-field shapes into a texture, each shape laid over the
/// ones before it with an anti-aliased edge. Coordinates are in pixels of a square icon.
/// </summary>
public sealed class PopupIconPainter
{
    /// <summary>
    /// Four floats per pixel, row by row: red, green, blue, alpha. Colour is stored unmultiplied by
    /// alpha, and a new buffer is fully transparent.
    /// </summary>
    private readonly float[] _rgba;

    public PopupIconPainter(int size)
    {
        Size = size;
        _rgba = new float[size * size * 4];
    }

    public int Size { get; }

    public delegate float Shape(Vector2 p);

    /// <summary>Fills where the distance is negative; <paramref name="outline"/> pixels of <paramref name="rim"/> around the edge inside.</summary>
    public PopupIconPainter Fill(Shape shape, Color color, float outline = 0f, Color? rim = null, Color? bottom = null)
    {
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float d = shape(new Vector2(x + 0.5f, y + 0.5f));
            // The edge is a ramp one pixel wide: a distance of -0.5 or less covers fully, 0 covers
            // half, and 0.5 or more not at all. This holds only if shapes return distances in
            // pixels.
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            if (cover <= 0f) continue;
            // The gradient runs over the whole icon, not the shape: on 128 pixels, a shape from
            // row 32 to 96 shows only the blend's middle half.
            var c = bottom is { } b ? Color.Lerp(color, b, (y + 0.5f) / Size) : color;
            // With an outline of 3, a distance of -3.5 keeps the fill colour, -3 mixes half and
            // half, and -2.5 up to the edge is pure rim.
            if (outline > 0f && rim is { } r) c = Color.Lerp(c, r, Math.Clamp(d + outline + 0.5f, 0f, 1f));
            Over(x, y, c, cover * c.A);
        }
        return this;
    }

    private void Over(int x, int y, Color c, float a)
    {
        int i = (y * Size + x) * 4;
        float da = _rgba[i + 3];
        // Source-over blending. The colour sums are divided by the new alpha to undo the
        // weighting: half-covering an empty pixel stores the full colour with alpha 0.5, while
        // half-covering an opaque one averages the two.
        float oa = a + da * (1f - a);
        // Nothing is visible here, and the divisions below would be by zero.
        if (oa <= 0f) return;
        _rgba[i] = (c.R * a + _rgba[i] * da * (1f - a)) / oa;
        _rgba[i + 1] = (c.G * a + _rgba[i + 1] * da * (1f - a)) / oa;
        _rgba[i + 2] = (c.B * a + _rgba[i + 2] * da * (1f - a)) / oa;
        _rgba[i + 3] = oa;
    }

    public TextureData ToTexture(string name)
    {
        var tex = new TextureData(Size, Size, name: name);
        for (int i = 0, n = Size * Size; i < n; i++)
            tex.SetPixel(i % Size, i / Size, new Color(_rgba[i * 4], _rgba[i * 4 + 1], _rgba[i * 4 + 2], _rgba[i * 4 + 3]));
        return tex;
    }

    // ---- distance functions ----

    public static Shape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Shape Ring(float cx, float cy, float r, float width) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width * 0.5f;

    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => p =>
    {
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        // Projects the point onto the segment and clamps to its ends, which rounds both caps. The
        // two ends must differ, since this divides by the squared length.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    };

    public static Shape Box(float cx, float cy, float hw, float hh, float radius = 0f) => p =>
    {
        // hw and hh are half sizes that include the rounding: the core box shrinks by the radius,
        // and subtracting the radius below grows it back with round corners.
        var q = Vector2.Abs(p - new Vector2(cx, cy)) - new Vector2(hw - radius, hh - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A convex polygon (points in either winding).</summary>
    public static Shape Polygon(params Vector2[] points) => p =>
    {
        float d = Vector2.DistanceSquared(p, points[0]);
        float s = 1f;
        // j trails i and starts at the last point, so the closing edge is measured too.
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var e = points[j] - points[i];
            var w = p - points[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= points[i].Y, c2 = p.Y < points[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // The sign flips for each edge that a horizontal ray from the point crosses; an odd
            // number of crossings leaves it negative, meaning inside.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A heart centred at (cx, cy), about 2r wide.</summary>
    public static Shape Heart(float cx, float cy, float r)
    {
        // For r = 100, two circles of radius 56 sit 50 to either side and 25 above the centre, and
        // the triangle runs from 5 above it down to a tip 100 below.
        var left = Circle(cx - r * 0.5f, cy - r * 0.25f, r * 0.56f);
        var right = Circle(cx + r * 0.5f, cy - r * 0.25f, r * 0.56f);
        var tip = Polygon(new Vector2(cx - r * 1.02f, cy - r * 0.05f), new Vector2(cx + r * 1.02f, cy - r * 0.05f), new Vector2(cx, cy + r * 1.0f));
        return Union(left, right, tip);
    }

    public static Shape Star(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Starts straight up and steps 36 degrees, so even indices are the tips and odd ones
            // the notches.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        // Five triangles from the centre keep every piece convex.
        var parts = new Shape[5];
        // Each triangle is centre, notch, tip, notch's neighbour side: k = 0 takes points 9, 0 and
        // 1, the modulo wrapping the index before the first tip.
        for (int k = 0; k < 5; k++)
            parts[k] = Polygon(new Vector2(cx, cy), pts[(2 * k + 9) % 10], pts[2 * k], pts[2 * k + 1]);
        return Union(parts);
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        // The nearest shape wins; with no shapes the distance stays huge and nothing is painted.
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary>
    /// Negative only where the point is inside a and outside b.
    /// </summary>
    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));
}
