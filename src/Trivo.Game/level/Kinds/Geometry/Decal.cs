/*
 * Makes a flat fan of triangles around a centre vertex, lying exactly in the plane through that
 * centre, with no lift off the surface.
 */
namespace Trivo.Game.Level.Kinds.Geometry;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>Small flat marks laid on a surface (seeds, pips, button holes): a polygon facing along a normal.</summary>
public static class Decal
{
    public static Shape Disc(Vector3 center, Vector3 normal, float radius, int sides, Color color, float stretch = 1f, Vector3? along = null)
    {
        var shape = new Shape();
        normal = Vector3.Normalize(normal);
        // Stretch acts along u, so a given direction is first flattened into the plane; it must
        // not be parallel to the normal.
        var u = along.HasValue ? Vector3.Normalize(along.Value - normal * Vector3.Dot(along.Value, normal)) : Perpendicular(normal);
        var v = Vector3.Cross(normal, u);
        int c = shape.Vertex(center, normal, color);
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.Tau * i / sides;
            shape.Vertex(center + radius * (u * MathF.Cos(a) * stretch + v * MathF.Sin(a)), normal, color);
        }
        for (int i = 0; i < sides; i++) shape.Triangle(c, c + 1 + i, c + 2 + i);
        return shape;
    }

    private static Vector3 Perpendicular(Vector3 n)
    {
        // Crossing with a nearly parallel axis would give almost zero, so steep normals use X.
        var other = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(n, other));
    }
}
