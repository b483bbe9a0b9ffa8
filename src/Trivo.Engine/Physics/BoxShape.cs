/*
 * Checks a box's full size once, then builds scaled native boxes from it on request.
 */
using J = Jitter2.Collision.Shapes;

namespace Trivo.Engine.Physics;

using System.Numerics;

/// <summary>A box of the given full size.</summary>
public sealed class BoxShape : PhysicsShape
{
    public BoxShape(Vector3 size)
    {
        // The negated test also rejects NaN, which fails every comparison.
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(size), "A box needs a positive size.");
        Size = size;
    }

    public Vector3 Size { get; }
    public override Vector3 HalfExtents => Size * 0.5f;

    internal override J.RigidBodyShape CreateNative(Vector3 scale)
    {
        // Abs drops the sign of a mirroring scale.
        var s = Vector3.Abs(Size * scale);
        return new J.BoxShape(s.X, s.Y, s.Z);
    }
}
