/*
 * Describes a sphere by its unscaled radius and creates a Jitter sphere from it for a given scale.
 */
using J = Jitter2.Collision.Shapes;

namespace Trivo.Engine.Physics;

using System.Numerics;

public sealed class SphereShape : PhysicsShape
{
    public SphereShape(float radius)
    {
        // The negated test also rejects NaN, which a plain radius <= 0 would let through.
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), "A sphere needs a positive radius.");
        Radius = radius;
    }

    public float Radius { get; }
    public override Vector3 HalfExtents => new(Radius);

    internal override J.RigidBodyShape CreateNative(Vector3 scale) => new J.SphereShape(Radius * MaxAbs(scale));
}
