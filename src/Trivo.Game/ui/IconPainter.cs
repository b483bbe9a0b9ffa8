namespace Trivo.Game.Ui;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>
/// Paints the game's flat pictures (icons, badges, chests, gift boxes) from shapes given by their
/// distance fields, each edge smoothed over one pixel, composited front over back.
/// </summary>
public sealed class IconPainter
{
    private readonly int _w, _h;
    private readonly float[] _rgba;

    /// <summary>The distance from a pixel position to a shape's edge, negative inside.</summary>
    public delegate float Shape(Vector2 p);

    public IconPainter(int size) : this(size, size) { }

    public IconPainter(int width, int height)
    {
        _w = width;
        _h = height;
        _rgba = new float[width * height * 4];
    }

    public int Width => _w;
    public int Height => _h;
    public int Size => _w;

    /// <summary>
    /// Fills the inside of <paramref name="shape"/>; with <paramref name="bottom"/> the colour shades towards it down the
    /// picture, with <paramref name="outline"/> pixels of <paramref name="rim"/> along the edge inside.
    /// </summary>
    public IconPainter Fill(Shape shape, Color color, float outline = 0f, Color? rim = null, Color? bottom = null)
    {
        if (bottom == null && (outline <= 0f || rim == null)) return Paint(shape, _ => color);
        return Paint(shape, p =>
        {
            var c = bottom is { } b ? Color.Lerp(color, b, p.Y / _h) : color;
            return outline > 0f && rim is { } r ? Color.Lerp(c, r, Math.Clamp(shape(p) + outline + 0.5f, 0f, 1f)) : c;
        });
    }

    public IconPainter Fill(Shape shape, Func<Vector2, Color> color) => Paint(shape, color);

    private IconPainter Paint(Shape shape, Func<Vector2, Color> color)
    {
        for (int y = 0; y < _h; y++)
        for (int x = 0; x < _w; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float cover = Math.Clamp(0.5f - shape(p), 0f, 1f);
            if (cover <= 0f) continue;
            var c = color(p);
            float a = c.A * cover;
            int i = (y * _w + x) * 4;
            float inv = 1f - a;
            _rgba[i] = c.R * a + _rgba[i] * inv;
            _rgba[i + 1] = c.G * a + _rgba[i + 1] * inv;
            _rgba[i + 2] = c.B * a + _rgba[i + 2] * inv;
            _rgba[i + 3] = a + _rgba[i + 3] * inv;
        }
        return this;
    }

    /// <summary>The picture, with colours un-premultiplied for the texture.</summary>
    public TextureData ToTexture(string name)
    {
        var bytes = new byte[_w * _h * 4];
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            float a = _rgba[i + 3];
            if (a <= 0f) continue;
            bytes[i] = (byte)Math.Clamp(_rgba[i] / a * 255f + 0.5f, 0f, 255f);
            bytes[i + 1] = (byte)Math.Clamp(_rgba[i + 1] / a * 255f + 0.5f, 0f, 255f);
            bytes[i + 2] = (byte)Math.Clamp(_rgba[i + 2] / a * 255f + 0.5f, 0f, 255f);
            bytes[i + 3] = (byte)Math.Clamp(a * 255f + 0.5f, 0f, 255f);
        }
        return new TextureData(_w, _h, bytes, name);
    }

    // ---- distance fields ----

    public static Shape Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Shape Circle(float cx, float cy, float r) => Circle(new Vector2(cx, cy), r);

    public static Shape Ring(float cx, float cy, float r, float width) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width * 0.5f;

    public static Shape Ellipse(Vector2 c, Vector2 radii) => p =>
    {
        var q = (p - c) / radii;
        float k = q.Length();
        // First-order distance: exact on the axes, close enough for an icon elsewhere.
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    };

    public static Shape Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    };

    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => Capsule(new Vector2(ax, ay), new Vector2(bx, by), r);

    /// <summary>A box of half-size <paramref name="half"/> with rounded corners, turned by <paramref name="degrees"/>.</summary>
    public static Shape Box(Vector2 c, Vector2 half, float radius, float degrees = 0f)
    {
        float a = -degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return p =>
        {
            var d = p - c;
            var q = new Vector2(MathF.Abs(d.X * cos - d.Y * sin), MathF.Abs(d.X * sin + d.Y * cos)) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    public static Shape Box(float cx, float cy, float hw, float hh, float radius = 0f) => Box(new Vector2(cx, cy), new Vector2(hw, hh), radius);

    /// <summary>A band of width 2 × <paramref name="half"/> along a circle, from one angle to another (degrees, clockwise from +x on screen).</summary>
    public static Shape Arc(Vector2 c, float radius, float half, float fromDeg, float toDeg) => p =>
    {
        var d = p - c;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float span = ((toDeg - fromDeg) % 360f + 360f) % 360f;
        float rel = ((angle - fromDeg) % 360f + 360f) % 360f;
        if (rel <= span) return MathF.Abs(d.Length() - radius) - half;
        var e0 = c + radius * Dir(fromDeg);
        var e1 = c + radius * Dir(toDeg);
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - half;
    };

    /// <summary>A polygon (points in either winding).</summary>
    public static Shape Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A heart centred at (cx, cy), about 2r wide.</summary>
    public static Shape Heart(float cx, float cy, float r)
    {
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
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        // Five triangles from the centre keep every piece convex.
        var parts = new Shape[5];
        for (int k = 0; k < 5; k++)
            parts[k] = Polygon(new Vector2(cx, cy), pts[(2 * k + 9) % 10], pts[2 * k], pts[2 * k + 1]);
        return Union(parts);
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));
    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));
    /// <summary>The shape grown by <paramref name="by"/> pixels (an outline when painted behind it).</summary>
    public static Shape Grow(Shape a, float by) => p => a(p) - by;

    public static Vector2 Dir(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>A vertical gradient between two rows.</summary>
    public static Func<Vector2, Color> Vertical(Color top, Color bottom, float y0, float y1) =>
        p => Color.Lerp(top, bottom, MathUtil.Clamp01((p.Y - y0) / MathF.Max(1f, y1 - y0)));
}
