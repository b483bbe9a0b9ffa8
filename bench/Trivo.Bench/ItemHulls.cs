namespace Trivo.Bench;

using System.Numerics;
using Trivo.Engine.Physics;

/// <summary>Item-like collision hulls of about 40 points: a ball, a flat candy, a bottle, a rounded block.</summary>
internal static class ItemHulls
{
    public static ConvexHullShape[] Create() => new[]
    {
        Hull(40, d => d * 0.45f),
        Hull(40, d => new Vector3(d.X * 0.5f, d.Y * 0.28f, d.Z * 0.5f)),
        Hull(42, d => new Vector3(d.X * 0.3f, d.Y * 0.55f, d.Z * 0.3f) + new Vector3(0, d.Y > 0.6f ? 0.15f : 0f, 0)),
        Hull(40, d => Rounded(d, 0.42f)),
    };

    private static ConvexHullShape Hull(int n, Func<Vector3, Vector3> place)
    {
        // Points spread evenly over a sphere (a Fibonacci spiral), then shaped.
        var points = new Vector3[n];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < n; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / n;
            float r = MathF.Sqrt(1f - y * y);
            points[i] = place(new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r));
        }
        return new ConvexHullShape(points);
    }

    private static Vector3 Rounded(Vector3 d, float size)
    {
        var v = new Vector3(MathF.Cbrt(d.X), MathF.Cbrt(d.Y), MathF.Cbrt(d.Z));
        float m = MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
        return v / m * size;
    }
}
