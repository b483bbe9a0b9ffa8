using J = Jitter2.Collision.Shapes;

namespace Trivo.Engine.Physics;

using System.Numerics;

/// <summary>A capsule along the local Y axis: <see cref="Length"/> is the straight part between the two caps.</summary>
public sealed class CapsuleShape : PhysicsShape
{
    public CapsuleShape(float radius, float length)
    {
        if (!(radius > 0) || !(length >= 0)) throw new ArgumentOutOfRangeException(nameof(radius), "A capsule needs a positive radius and a length of zero or more.");
        Radius = radius;
        Length = length;
    }

    public float Radius { get; }
    public float Length { get; }
    public override Vector3 HalfExtents => new(Radius, Radius + Length * 0.5f, Radius);

    internal override J.RigidBodyShape CreateNative(Vector3 scale) =>
        new J.CapsuleShape(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), Length * MathF.Abs(scale.Y));
}
