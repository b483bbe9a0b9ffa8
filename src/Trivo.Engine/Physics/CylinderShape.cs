/*
 * Holds a checked radius and height and builds scaled native cylinders from them.
 */
using J = Jitter2.Collision.Shapes;

namespace Trivo.Engine.Physics;

using System.Numerics;

/// <summary>A cylinder along the local Y axis.</summary>
public sealed class CylinderShape : PhysicsShape
{
    public CylinderShape(float radius, float height)
    {
        if (!(radius > 0) || !(height > 0)) throw new ArgumentOutOfRangeException(nameof(radius), "A cylinder needs a positive radius and height.");
        Radius = radius;
        Height = height;
    }

    public float Radius { get; }
    public float Height { get; }
    public override Vector3 HalfExtents => new(Radius, Height * 0.5f, Radius);

    /// <summary>
    /// Height goes first here. The base stays round, so the larger of X and Z scales it: radius 1
    /// at scale (2, 1, -3) becomes 3.
    /// </summary>
    internal override J.RigidBodyShape CreateNative(Vector3 scale) =>
        new J.CylinderShape(Height * MathF.Abs(scale.Y), Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
}
