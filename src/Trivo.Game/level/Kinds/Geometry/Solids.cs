namespace Trivo.Game.Level.Kinds.Geometry;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>Simple solids the kinds share: capped cylinders, rounded boxes and puffy extrusions.</summary>
public static class Solids
{
    /// <summary>An upright cylinder from y = 0 to <paramref name="height"/> with crisp edges.</summary>
    public static Shape Cylinder(float radius, float height, Color color, int segments = 14) =>
        Lathe.Make(new List<Vector2> { new(0, 0), new(radius, 0), new(radius, 0), new(radius, height), new(radius, height), new(0, height) }, segments, color);

    /// <summary>A box centred on the origin with rounded vertical edges and bevelled top and bottom.</summary>
    public static Shape RoundedBox(Vector3 size, float radius, Color color, int steps = 2) =>
        Extrude.Make(LatheProfile.RoundedRect(size.X, size.Z, radius, steps), size.Y, radius, color, bevelSteps: steps);

    /// <summary>An extruded outline whose faces bulge in the middle, like a cushion (star-shaped outlines).</summary>
    public static Shape Puffy(IReadOnlyList<Vector2> outline, float thickness, float puff, Color color, float bevel = 0.06f) =>
        Extrude.Make(outline, thickness, bevel, color, bevelSteps: 2, dome: puff, domeRings: 3);
}
