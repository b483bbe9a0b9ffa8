namespace Trivo.Game.Level.Kinds.Geometry;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>
/// Surfaces of revolution around the Y axis. The profile is a list of (radius, height) points traced
/// with the outside on its right (bottom axis, up the outer wall, over a rim and down an inner wall);
/// a point given twice in a row is a crease, everywhere else the surface is smooth.
/// </summary>
public static class Lathe
{
    /// <param name="radial">Optional multiplier of the radius by angle and profile position (0..1), for fluted or lobed shapes.</param>
    /// <param name="paint">Optional colour by profile position (0..1 along the profile) and angle.</param>
    public static Shape Make(IReadOnlyList<Vector2> profile, int segments, Color color,
        Func<float, float, float>? radial = null, Func<float, float, Color>? paint = null,
        float fromAngle = 0f, float toAngle = MathF.Tau)
    {
        var shape = new Shape();
        var runs = SplitAtCreases(profile);
        float total = 0;
        for (int i = 1; i < profile.Count; i++) total += Vector2.Distance(profile[i - 1], profile[i]);
        float walked = 0;
        foreach (var run in runs)
        {
            var ts = new float[run.Count];
            for (int k = 0; k < run.Count; k++)
            {
                if (k > 0) walked += Vector2.Distance(run[k - 1], run[k]);
                ts[k] = total > 0 ? walked / total : 0;
            }
            int start = shape.VertexCount;
            for (int k = 0; k < run.Count; k++)
            {
                var tangent = run[Math.Min(k + 1, run.Count - 1)] - run[Math.Max(k - 1, 0)];
                var n2 = tangent.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(tangent.Y, -tangent.X)) : Vector2.UnitY;
                for (int s = 0; s <= segments; s++)
                {
                    float a = fromAngle + (toAngle - fromAngle) * s / segments;
                    var p = Point(run[k], a, ts[k], radial);
                    var n = new Vector3(n2.X * MathF.Cos(a), n2.Y, n2.X * MathF.Sin(a));
                    if (radial != null)
                    {
                        // Lobes tilt the normal: take it from the surface itself, keeping the side the profile gives.
                        const float h = 1e-3f;
                        var du = Point(run[k], a + h, ts[k], radial) - Point(run[k], a - h, ts[k], radial);
                        int k0 = Math.Max(k - 1, 0), k1 = Math.Min(k + 1, run.Count - 1);
                        var dv = Point(run[k1], a, ts[k1], radial) - Point(run[k0], a, ts[k0], radial);
                        var numeric = Vector3.Cross(du, dv);
                        if (numeric.LengthSquared() > 1e-12f)
                        {
                            numeric = Vector3.Normalize(numeric);
                            n = Vector3.Dot(numeric, n) < 0 ? -numeric : numeric;
                        }
                    }
                    shape.Vertex(p, n, paint?.Invoke(ts[k], a) ?? color);
                }
            }
            int stride = segments + 1;
            for (int k = 0; k + 1 < run.Count; k++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + k * stride + s;
                shape.Quad(a, a + 1, a + stride + 1, a + stride);
            }
        }
        return shape;
    }

    private static Vector3 Point(Vector2 rp, float angle, float t, Func<float, float, float>? radial)
    {
        float r = rp.X * (radial?.Invoke(angle, t) ?? 1f);
        return new Vector3(r * MathF.Cos(angle), rp.Y, r * MathF.Sin(angle));
    }

    private static List<List<Vector2>> SplitAtCreases(IReadOnlyList<Vector2> profile)
    {
        var runs = new List<List<Vector2>> { new() };
        for (int i = 0; i < profile.Count; i++)
        {
            var run = runs[^1];
            if (run.Count > 0 && Vector2.DistanceSquared(run[^1], profile[i]) < 1e-12f)
            {
                runs.Add(new List<Vector2> { profile[i] });
                continue;
            }
            run.Add(profile[i]);
        }
        runs.RemoveAll(r => r.Count < 2);
        return runs;
    }
}
