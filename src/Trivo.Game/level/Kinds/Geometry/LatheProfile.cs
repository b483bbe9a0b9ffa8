namespace Trivo.Game.Level.Kinds.Geometry;

using System.Numerics;

/// <summary>Small helpers that trace lathe profiles and 2D outlines.</summary>
public static class LatheProfile
{
    /// <summary>Samples <paramref name="f"/> at n + 1 evenly spaced points of 0..1.</summary>
    public static List<Vector2> Sample(int n, Func<float, Vector2> f)
    {
        var list = new List<Vector2>(n + 1);
        for (int i = 0; i <= n; i++) list.Add(f((float)i / n));
        return list;
    }

    /// <summary>A closed-body profile from the bottom pole to the top pole: radius given by height (0..1 bottom to top).</summary>
    public static List<Vector2> Body(int n, float height, Func<float, float> radius, float bottom = 0f)
    {
        // Heights are spaced by a cosine so the rounded ends get more rings than the flanks.
        return Sample(n, t =>
        {
            float u = 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            float r = t <= 0 || t >= 1 ? 0 : MathF.Max(0, radius(u));
            return new Vector2(r, bottom + u * height);
        });
    }

    /// <summary>A circular arc around <paramref name="center"/> from angle a0 to a1 (degrees, 0 = +radius axis, 90 = up).</summary>
    public static IEnumerable<Vector2> Arc(Vector2 center, float radius, float a0, float a1, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f;
            yield return center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    public static List<Vector2> Circle(float radius, int n, float phase = 0f)
    {
        var list = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            float a = phase + MathF.Tau * i / n;
            list.Add(new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a)));
        }
        return list;
    }

    public static List<Vector2> Star(int points, float outer, float inner, float phase = -MathF.PI / 2)
    {
        var list = new List<Vector2>(points * 2);
        for (int i = 0; i < points * 2; i++)
        {
            float a = phase + MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            list.Add(new Vector2(r * MathF.Cos(a), r * MathF.Sin(a)));
        }
        return list;
    }

    /// <summary>A heart in the (x, z) plane, lobes towards −z (the top of the screen), point towards +z.</summary>
    public static List<Vector2> Heart(float size, int n)
    {
        var list = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            float t = MathF.Tau * i / n;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            list.Add(new Vector2(x, -y - 2.5f) * (size / 34f));
        }
        return list;
    }

    /// <summary>Rounds the corners of a closed outline by moving each point towards its neighbours' midpoint.</summary>
    public static List<Vector2> Smooth(List<Vector2> outline, int passes, float amount = 0.5f)
    {
        var list = outline;
        for (int pass = 0; pass < passes; pass++)
        {
            var next = new List<Vector2>(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                var mid = (list[(i + list.Count - 1) % list.Count] + list[(i + 1) % list.Count]) / 2;
                next.Add(Vector2.Lerp(list[i], mid, amount));
            }
            list = next;
        }
        return list;
    }

    public static List<Vector2> RoundedRect(float width, float depth, float radius, int cornerSteps = 4)
    {
        float hx = width / 2 - radius, hz = depth / 2 - radius;
        var list = new List<Vector2>();
        list.AddRange(Arc(new Vector2(hx, hz), radius, 0, 90, cornerSteps));
        list.AddRange(Arc(new Vector2(-hx, hz), radius, 90, 180, cornerSteps));
        list.AddRange(Arc(new Vector2(-hx, -hz), radius, 180, 270, cornerSteps));
        list.AddRange(Arc(new Vector2(hx, -hz), radius, 270, 360, cornerSteps));
        return list;
    }

    /// <summary>A pointed leaf along +x from the origin.</summary>
    public static List<Vector2> Leaf(float length, float width, int n)
    {
        var list = new List<Vector2>();
        for (int i = 0; i <= n; i++)
        {
            float t = (float)i / n;
            list.Add(new Vector2(t * length, width / 2 * MathF.Sin(t * MathF.PI) * (1 - 0.3f * t)));
        }
        for (int i = n - 1; i > 0; i--)
        {
            float t = (float)i / n;
            list.Add(new Vector2(t * length, -width / 2 * MathF.Sin(t * MathF.PI) * (1 - 0.3f * t)));
        }
        return list;
    }
}
