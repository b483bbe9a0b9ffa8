namespace Trivo.Engine.Raylib;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>The outline of a rounded rectangle as a closed polygon, clockwise on screen (Y down).</summary>
internal static class RoundedRectGeometry
{
    public const int MaxSegmentsPerCorner = 12;
    public const int MaxPoints = 4 * (MaxSegmentsPerCorner + 1);

    /// <summary>How far, in pixels, a corner's chords may fall inside the true arc: well under what 4x multisampling resolves.</summary>
    public const float ChordTolerance = 0.2f;

    /// <summary>
    /// Enough segments that no chord strays more than <see cref="ChordTolerance"/> from the arc. Every corner
    /// triangle costs a software rasteriser about as much as a small panel's fill, so none is spent beyond that.
    /// </summary>
    public static int SegmentsFor(float radius)
    {
        if (radius <= 0.5f) return 0;
        float step = 2f * MathF.Acos(MathF.Max(0f, 1f - ChordTolerance / radius));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 2, MaxSegmentsPerCorner);
    }

    /// <summary>The corner radius actually drawn: never more than half the shorter side.</summary>
    public static float ClampRadius(RectF r, float radius) =>
        Math.Clamp(radius, 0f, 0.5f * MathF.Min(r.Width, r.Height));

    /// <summary>Writes the polygon into <paramref name="points"/> (at least <see cref="MaxPoints"/> long) and returns how many it wrote.</summary>
    public static int Perimeter(RectF r, float radius, Span<Vector2> points)
    {
        radius = ClampRadius(r, radius);
        int seg = SegmentsFor(radius);
        if (seg == 0)
        {
            points[0] = new Vector2(r.X, r.Y);
            points[1] = new Vector2(r.XMax, r.Y);
            points[2] = new Vector2(r.XMax, r.YMax);
            points[3] = new Vector2(r.X, r.YMax);
            return 4;
        }

        int n = 0;
        // Corner centres in drawing order: top-right, bottom-right, bottom-left, top-left; each arc sweeps 90 degrees.
        Span<Vector2> centres =
        [
            new(r.XMax - radius, r.Y + radius),
            new(r.XMax - radius, r.YMax - radius),
            new(r.X + radius, r.YMax - radius),
            new(r.X + radius, r.Y + radius),
        ];
        for (int c = 0; c < 4; c++)
        {
            float start = -MathF.PI / 2f + c * MathF.PI / 2f;
            for (int i = 0; i <= seg; i++)
            {
                float a = start + (MathF.PI / 2f) * i / seg;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Arc ends exactly on the straight edges, so pieces drawn beside them meet without seams.
                if (i == 0 || i == seg) dir = new Vector2(MathF.Round(dir.X), MathF.Round(dir.Y));
                points[n++] = centres[c] + radius * dir;
            }
        }
        return n;
    }
}
