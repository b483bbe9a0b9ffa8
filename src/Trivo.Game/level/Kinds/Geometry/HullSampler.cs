namespace Trivo.Game.Level.Kinds.Geometry;

using System.Numerics;

/// <summary>
/// Picks a few dozen mesh points whose convex hull stands in for the mesh as its collision shape: the
/// furthest point in each of many directions, thinned out so they stay evenly spread, then pushed out
/// from their centre just enough that the mesh no longer pokes through the flat hull faces between them.
/// </summary>
public static class HullSampler
{
    public const int MinPoints = 16;
    public const int MaxPoints = 64;
    /// <summary>The hull may grow by at most this factor to swallow the mesh.</summary>
    private const float MaxInflate = 1.08f;

    public static Vector3[] Points(IReadOnlyList<Vector3> positions, int max = 40, int directions = 320)
    {
        var picked = Support(positions, max, directions);
        var planes = Planes(picked);
        if (picked.Length < MinPoints) picked = Pad(picked, planes, positions);
        return Inflate(picked, planes, positions);
    }

    private static Vector3[] Support(IReadOnlyList<Vector3> positions, int max, int directions)
    {
        var chosen = new List<Vector3>();
        var seen = new HashSet<int>();
        float golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (int i = 0; i < directions; i++)
        {
            float y = 1 - 2 * (i + 0.5f) / directions;
            float r = MathF.Sqrt(1 - y * y);
            var dir = new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
            int best = -1;
            float bestDot = float.MinValue;
            for (int v = 0; v < positions.Count; v++)
            {
                float d = Vector3.Dot(positions[v], dir);
                if (d > bestDot + 1e-6f) { bestDot = d; best = v; }
            }
            if (best >= 0 && seen.Add(best)) chosen.Add(positions[best]);
        }
        return Thin(chosen, max);
    }

    /// <summary>Farthest-point thinning: keeps the spread of the set while dropping near duplicates.</summary>
    private static Vector3[] Thin(List<Vector3> points, int max)
    {
        if (points.Count <= max) return points.ToArray();
        var centre = Vector3.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Count;
        var result = new List<Vector3>();
        var dist = new float[points.Count];
        int first = 0;
        for (int i = 1; i < points.Count; i++)
            if (Vector3.DistanceSquared(points[i], centre) > Vector3.DistanceSquared(points[first], centre)) first = i;
        result.Add(points[first]);
        for (int i = 0; i < points.Count; i++) dist[i] = Vector3.DistanceSquared(points[i], points[first]);
        while (result.Count < max)
        {
            int next = 0;
            for (int i = 1; i < points.Count; i++) if (dist[i] > dist[next]) next = i;
            result.Add(points[next]);
            for (int i = 0; i < points.Count; i++) dist[i] = MathF.Min(dist[i], Vector3.DistanceSquared(points[i], points[next]));
        }
        return result.ToArray();
    }

    /// <summary>Too few corners (a hex nut): keep them all and add the mesh points on the hull's faces furthest from them.</summary>
    private static Vector3[] Pad(Vector3[] picked, List<(Vector3 N, float D)> planes, IReadOnlyList<Vector3> positions)
    {
        var candidates = positions.Where(v => Outside(planes, v) > -1e-3f).Distinct().ToList();
        var result = picked.ToList();
        var dist = candidates.Select(c => result.Min(p => Vector3.DistanceSquared(p, c))).ToArray();
        while (result.Count < MinPoints && candidates.Count > 0)
        {
            int next = 0;
            for (int i = 1; i < dist.Length; i++) if (dist[i] > dist[next]) next = i;
            if (dist[next] < 1e-8f) break;
            result.Add(candidates[next]);
            for (int i = 0; i < dist.Length; i++) dist[i] = MathF.Min(dist[i], Vector3.DistanceSquared(candidates[i], candidates[next]));
        }
        return result.ToArray();
    }

    private static Vector3[] Inflate(Vector3[] points, List<(Vector3 N, float D)> planes, IReadOnlyList<Vector3> positions)
    {
        var centre = Vector3.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Length;
        float factor = 1f;
        foreach (var (n, d) in planes)
        {
            float reach = d - Vector3.Dot(n, centre);
            if (reach <= 1e-4f) continue;
            foreach (var v in positions) factor = MathF.Max(factor, Vector3.Dot(n, v - centre) / reach);
        }
        factor = MathF.Min(factor, MaxInflate);
        var result = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) result[i] = centre + (points[i] - centre) * factor;
        return result;
    }

    /// <summary>Hull faces by brute force: planes through three points with every other point behind them.</summary>
    private static List<(Vector3 N, float D)> Planes(Vector3[] points)
    {
        var planes = new List<(Vector3, float)>();
        int n = points.Length;
        for (int i = 0; i < n; i++)
        for (int j = i + 1; j < n; j++)
        for (int k = j + 1; k < n; k++)
        {
            var normal = Vector3.Cross(points[j] - points[i], points[k] - points[i]);
            if (normal.LengthSquared() < 1e-10f) continue;
            normal = Vector3.Normalize(normal);
            float d = Vector3.Dot(normal, points[i]);
            bool above = false, below = false;
            for (int m = 0; m < n && !(above && below); m++)
            {
                float s = Vector3.Dot(normal, points[m]) - d;
                if (s > 1e-4f) above = true;
                else if (s < -1e-4f) below = true;
            }
            if (above && below) continue;
            planes.Add(above ? (-normal, -d) : (normal, d));
        }
        return planes;
    }

    private static float Outside(List<(Vector3 N, float D)> planes, Vector3 p)
    {
        float worst = float.MinValue;
        foreach (var (n, d) in planes) worst = MathF.Max(worst, Vector3.Dot(n, p) - d);
        return worst;
    }
}
