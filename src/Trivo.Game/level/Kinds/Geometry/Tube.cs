/*
 * Sweeps a ring of vertices along a list of points and joins neighbouring rings with quads. Make
 * measures the path, derives a tangent and a frame for each point, then lays the rings and, if
 * asked, closes both ends with flat discs. Curve and Arc produce paths to feed into it.
 */
namespace Trivo.Game.Level.Kinds.Geometry;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>A round tube swept along a path (bananas, handles, canes), with flat or rounded ends.</summary>
public static class Tube
{
    /// <param name="radius">Radius by position along the path (0..1).</param>
    /// <param name="paint">Optional colour by position along the path (0..1) and angle around it.</param>
    public static Shape Make(IReadOnlyList<Vector3> path, Func<float, float> radius, int sides, Color color,
        Func<float, float, Color>? paint = null, bool caps = true)
    {
        // The path needs at least two points: an empty one fails at lengths[^1], and a single one
        // has no direction to normalise.
        int n = path.Count;
        var shape = new Shape();
        var lengths = new float[n];
        // Running distance, so that t follows real length and unevenly spaced points don't stretch
        // the radius or paint functions.
        for (int i = 1; i < n; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        float total = lengths[^1];
        var tangents = new Vector3[n];
        for (int i = 0; i < n; i++) tangents[i] = Vector3.Normalize(path[Math.Min(i + 1, n - 1)] - path[Math.Max(i - 1, 0)]);

        // Parallel transport keeps the ring frames from twisting along the path.
        var normal = Perpendicular(tangents[0]);
        var frames = new (Vector3 N, Vector3 B)[n];
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
            {
                // Removes the part of the previous normal that lies along the new tangent, which
                // keeps the ring square to the path. If almost nothing remains, the path has
                // turned into the old normal and a new one is picked.
                normal -= tangents[i] * Vector3.Dot(normal, tangents[i]);
                normal = normal.LengthSquared() > 1e-10f ? Vector3.Normalize(normal) : Perpendicular(tangents[i]);
            }
            frames[i] = (normal, Vector3.Cross(tangents[i], normal));
        }

        // The first vertex of a ring is repeated at a full turn, so paint sees angle 0 and Tau
        // separately: 8 sides make 9 vertices.
        int stride = sides + 1;
        int start = shape.VertexCount;
        for (int i = 0; i < n; i++)
        {
            float t = total > 0 ? lengths[i] / total : 0;
            float r = radius(t);
            float dt = 1e-3f;
            // Change of radius per unit of path length; dividing by total converts it from per t.
            // Subtracting it along the tangent tips the normals forward where the tube narrows.
            float slope = total > 0 ? (radius(MathF.Min(1, t + dt)) - radius(MathF.Max(0, t - dt))) / (2 * dt * total) : 0;
            for (int s = 0; s <= sides; s++)
            {
                float a = MathF.Tau * s / sides;
                var dir = frames[i].N * MathF.Cos(a) + frames[i].B * MathF.Sin(a);
                shape.Vertex(path[i] + dir * r, dir - tangents[i] * slope, paint?.Invoke(t, a) ?? color);
            }
        }
        for (int i = 0; i + 1 < n; i++)
        for (int s = 0; s < sides; s++)
        {
            int a = start + i * stride + s;
            shape.Quad(a, a + 1, a + stride + 1, a + stride);
        }
        if (caps)
        {
            Cap(0, -tangents[0], 0f);
            Cap(n - 1, tangents[n - 1], 1f);
        }
        return shape;

        void Cap(int i, Vector3 outward, float t)
        {
            float r = radius(t);
            // A radius that tapers to nothing already closes the tube.
            if (r <= 1e-5f) return;
            var c = paint?.Invoke(t, 0) ?? color;
            int centre = shape.Vertex(path[i], outward, c);
            int first = shape.VertexCount;
            for (int s = 0; s <= sides; s++)
            {
                float a = MathF.Tau * s / sides;
                // The rim gets its own vertices, since the side's normals point outwards and would
                // smooth the edge away.
                shape.Vertex(path[i] + (frames[i].N * MathF.Cos(a) + frames[i].B * MathF.Sin(a)) * r, outward, c);
            }
            for (int s = 0; s < sides; s++) shape.Triangle(centre, first + s, first + s + 1);
        }
    }

    /// <summary>Points along a quadratic Bézier curve.</summary>
    public static List<Vector3> Curve(Vector3 a, Vector3 control, Vector3 b, int steps)
    {
        // Yields steps + 1 points including both ends; steps must be at least 1, or t becomes 0 /
        // 0.
        var list = new List<Vector3>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            list.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b);
        }
        return list;
    }

    /// <summary>Points along a circular arc in the plane spanned by <paramref name="u"/> and <paramref name="v"/>.</summary>
    public static List<Vector3> Arc(Vector3 center, Vector3 u, Vector3 v, float radius, float fromDegrees, float toDegrees, int steps)
    {
        // The angle starts at u and grows towards v, which must be perpendicular unit vectors for
        // a true circle. As in Curve, steps must be at least 1.
        var list = new List<Vector3>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            list.Add(center + radius * (u * MathF.Cos(a) + v * MathF.Sin(a)));
        }
        return list;
    }

    /// <summary>
    /// Crosses with Y unless t is within about 26 degrees of that axis, where the product would
    /// shrink towards zero.
    /// </summary>
    private static Vector3 Perpendicular(Vector3 t)
    {
        var other = MathF.Abs(t.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(t, other));
    }
}
