/*
 * Checks the outline points of a rounded rectangle by measuring them: bounds, contact with all
 * four sides, winding and enclosed area, for shapes from sharp corners to an oversized radius.
 */
namespace Trivo.Tests.Backend;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Raylib;

public class RoundedRectGeometryTests
{
    public static TheoryData<float, float, float> Shapes => new()
    {
        { 200f, 80f, 0f },    // sharp
        { 200f, 80f, 28f },   // panel
        { 60f, 60f, 30f },    // circle
        { 120f, 40f, 500f },  // radius larger than the rect: a pill
        { 10f, 10f, 0.3f },   // too small to round
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void OutlineStaysInsideTheRectTouchesEverySideAndWindsClockwise(float w, float h, float radius)
    {
        var rect = new RectF(15f, 40f, w, h);
        // The caller owns the buffer, and only the first n entries are meaningful after the call.
        var points = new Vector2[RoundedRectGeometry.MaxPoints];
        int n = RoundedRectGeometry.Perimeter(rect, radius, points);

        Assert.InRange(n, 4, RoundedRectGeometry.MaxPoints);
        const float eps = 1e-3f;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        double area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            Assert.InRange(p.X, rect.X - eps, rect.XMax + eps);
            Assert.InRange(p.Y, rect.Y - eps, rect.YMax + eps);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            // The modulo joins the last point back to the first, without which the shoelace sum
            // would miss the closing edge.
            var q = points[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        Assert.Equal(rect.X, minX, 2);
        Assert.Equal(rect.XMax, maxX, 2);
        Assert.Equal(rect.Y, minY, 2);
        Assert.Equal(rect.YMax, maxY, 2);
        // Positive shoelace area with Y down is clockwise on screen.
        Assert.True(area > 0);

        float r = RoundedRectGeometry.ClampRadius(rect, radius);
        // Each corner square of side r loses r² minus a quarter circle. For the 60 by 60 circle
        // that gives 3600 - 0.858 * 900, about 2827. The 2% tolerance allows for arcs drawn as
        // straight segments.
        double expected = w * h - (4 - Math.PI) * r * r;
        Assert.Equal(expected, area / 2, expected * 0.02);
    }
}
