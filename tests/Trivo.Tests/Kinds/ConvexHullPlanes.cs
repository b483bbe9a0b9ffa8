namespace Trivo.Tests.Kinds;

using System.Numerics;

/// <summary>
/// The faces of the convex hull of a few dozen points, found the slow and obvious way: every plane
/// through three points that has all the others on one side. Good enough to check hull points.
/// </summary>
internal static class ConvexHullPlanes
{
    public static List<(Vector3 Normal, float Offset)> Of(IReadOnlyList<Vector3> points)
    {
        var planes = new List<(Vector3, float)>();
        int n = points.Count;
        for (int i = 0; i < n; i++)
        for (int j = i + 1; j < n; j++)
        for (int k = j + 1; k < n; k++)
        {
            var normal = Vector3.Cross(points[j] - points[i], points[k] - points[i]);
            if (normal.LengthSquared() < 1e-10f) continue;
            normal = Vector3.Normalize(normal);
            float offset = Vector3.Dot(normal, points[i]);
            bool above = false, below = false;
            foreach (var p in points)
            {
                float d = Vector3.Dot(normal, p) - offset;
                if (d > 1e-4f) above = true;
                else if (d < -1e-4f) below = true;
                if (above && below) break;
            }
            if (above && below) continue;
            planes.Add(above ? (-normal, -offset) : (normal, offset));
        }
        return planes;
    }

    /// <summary>How far <paramref name="p"/> lies outside the hull (0 or less when inside).</summary>
    public static float Outside(List<(Vector3 Normal, float Offset)> planes, Vector3 p)
    {
        float worst = float.MinValue;
        foreach (var (normal, offset) in planes) worst = MathF.Max(worst, Vector3.Dot(normal, p) - offset);
        return worst;
    }
}
