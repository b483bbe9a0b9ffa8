using J = Jitter2.Collision.Shapes;

namespace Trivo.Engine.Physics;

using System.Numerics;
using Jitter2.LinearMath;

/// <summary>
/// A collision shape of a <see cref="Rigidbody"/>, in its node's local space. A body may carry several
/// (a compound); each is placed by <see cref="Center"/> and <see cref="Rotation"/> and scaled with the node.
/// One shape description may be shared by many bodies.
/// </summary>
public abstract class PhysicsShape
{
    public Vector3 Center { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    /// <summary>A fresh native shape around its own origin, at the given node scale.</summary>
    internal abstract J.RigidBodyShape CreateNative(Vector3 scale);

    /// <summary>Axis-aligned half extents in the shape's own frame at scale one (for bounds and tests).</summary>
    public abstract Vector3 HalfExtents { get; }

    /// <summary>The native shape placed in the body's frame; <paramref name="shift"/> moves the body origin to the centre of mass.</summary>
    internal J.RigidBodyShape Build(Vector3 scale, Vector3 shift)
    {
        var offset = Center * scale + shift;
        bool rotated = Rotation != Quaternion.Identity;
        // Shifting the points directly keeps hulls on the fast path (no wrapper per support query).
        if (!rotated && this is ConvexHullShape hull) return hull.CreatePlaced(scale, offset);
        var native = CreateNative(scale);
        if (!rotated && offset == Vector3.Zero) return native;
        return new J.TransformedShape(native, offset, JMatrix.CreateFromQuaternion(Rotation));
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
