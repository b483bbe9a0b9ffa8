namespace Trivo.Game;

using System.Numerics;
using Trivo.Engine;

/// <summary>
/// Paints small flat icons from shapes given by their distance fields (circles, capsules, rounded
/// boxes, arcs, polygons), each edge smoothed over one pixel, composited front over back.
/// </summary>
public sealed class IconPainter
{
    private readonly int _w, _h;
    private readonly float[] _rgba;

    public IconPainter(int width, int height)
    {
        _w = width;
        _h = height;
        _rgba = new float[width * height * 4];
    }

    public int Width => _w;
    public int Height => _h;

    /// <summary>Fills where <paramref name="distance"/> (in pixels, negative inside) is below zero.</summary>
    public IconPainter Fill(Func<Vector2, float> distance, Color color) => Fill(distance, _ => color);

    public IconPainter Fill(Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        for (int y = 0; y < _h; y++)
        for (int x = 0; x < _w; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float cover = Math.Clamp(0.5f - distance(p), 0f, 1f);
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

    public static Func<Vector2, float> Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Func<Vector2, float> Ellipse(Vector2 c, Vector2 radii) => p =>
    {
        var q = (p - c) / radii;
        float k = q.Length();
        // First-order distance: exact on the axes, close enough for an icon elsewhere.
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    };

    public static Func<Vector2, float> Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    };

    /// <summary>A box of half-size <paramref name="half"/> with rounded corners, turned by <paramref name="degrees"/>.</summary>
    public static Func<Vector2, float> Box(Vector2 c, Vector2 half, float radius, float degrees = 0f)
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

    /// <summary>A band of width 2 × <paramref name="half"/> along a circle, from one angle to another (degrees, clockwise from +x on screen).</summary>
    public static Func<Vector2, float> Arc(Vector2 c, float radius, float half, float fromDeg, float toDeg) => p =>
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

    public static Func<Vector2, float> Polygon(params Vector2[] v) => p =>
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

    public static Func<Vector2, float> Union(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Min(a(p), b(p));
    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));
    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));
    /// <summary>The shape grown by <paramref name="by"/> pixels (an outline when painted behind it).</summary>
    public static Func<Vector2, float> Grow(Func<Vector2, float> a, float by) => p => a(p) - by;

    public static Vector2 Dir(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>A vertical gradient between two rows.</summary>
    public static Func<Vector2, Color> Vertical(Color top, Color bottom, float y0, float y1) =>
        p => Color.Lerp(top, bottom, MathUtil.Clamp01((p.Y - y0) / MathF.Max(1f, y1 - y0)));
}
