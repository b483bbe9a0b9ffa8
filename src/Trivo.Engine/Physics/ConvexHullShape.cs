using J = Jitter2.Collision.Shapes;

namespace Trivo.Engine.Physics;

using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.LinearMath;

/// <summary>
/// The convex hull of a point cloud (what a mesh collider of an item becomes). Interior points are
/// allowed; a few dozen points on the surface are plenty. Built once per kind of item and shared by
/// every body of that kind: the hull data is cloned per body, not rebuilt.
/// </summary>
public sealed class ConvexHullShape : PhysicsShape
{
    private const int MaxCachedScales = 4;
    private const int MaxCachedPlacements = 8;
    private readonly Vector3[] _points;
    private readonly Dictionary<Vector3, J.PointCloudShape> _prototypes = new();
    private readonly Dictionary<(Vector3 Scale, Vector3 Shift), J.PointCloudShape> _placed = new();

    public ConvexHullShape(ReadOnlySpan<Vector3> points)
    {
        if (points.Length < 4) throw new ArgumentException("A hull needs at least four points.", nameof(points));
        _points = points.ToArray();
        var min = _points[0];
        var max = _points[0];
        foreach (var p in _points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = (min, max);
        CreateNative(Vector3.One); // fails early on a flat or degenerate cloud
    }

    /// <summary>A hull from a mesh's vertices, reduced to about <c>10 × 4^subdivisions</c> sampled surface points.</summary>
    public static ConvexHullShape FromMesh(ReadOnlySpan<Vector3> vertices, int subdivisions = 2)
    {
        var sampled = J.ShapeHelper.SampleHull(MemoryMarshal.Cast<Vector3, JVector>(vertices), subdivisions);
        return new ConvexHullShape(MemoryMarshal.Cast<JVector, Vector3>(CollectionsMarshal.AsSpan(sampled)));
    }

    public ReadOnlySpan<Vector3> Points => _points;
    public (Vector3 Min, Vector3 Max) Bounds { get; }
    public override Vector3 HalfExtents => Vector3.Max(Vector3.Abs(Bounds.Min), Vector3.Abs(Bounds.Max));

    internal override J.RigidBodyShape CreateNative(Vector3 scale)
    {
        // Kinds' hulls are shared by every engine of the process, and engines may run side by side.
        lock (_prototypes)
        {
            if (_prototypes.TryGetValue(scale, out var proto)) return proto.Clone();
            var scaled = new JVector[_points.Length];
            for (int i = 0; i < scaled.Length; i++) scaled[i] = _points[i] * scale;
            proto = new J.PointCloudShape(scaled);
            // Items of a kind share one or two scales; odd scales are not kept.
            if (_prototypes.Count < MaxCachedScales) _prototypes[scale] = proto;
            return proto.Clone();
        }
    }

    /// <summary>
    /// A fresh native hull at <paramref name="scale"/> with its points moved by <paramref name="shift"/>.
    /// Moving the points makes the library work out the hull's mass and inertia again, about a
    /// millisecond a body; every item of a kind is moved alike, so each placement is worked out once
    /// and cloned, which copies the same figures.
    /// </summary>
    internal J.PointCloudShape CreatePlaced(Vector3 scale, Vector3 shift)
    {
        lock (_placed)
        {
            if (_placed.TryGetValue((scale, shift), out var placed)) return placed.Clone();
            placed = (J.PointCloudShape)CreateNative(scale);
            placed.Shift = shift;
            if (_placed.Count < MaxCachedPlacements) _placed[(scale, shift)] = placed;
            return placed.Clone();
        }
    }
}
