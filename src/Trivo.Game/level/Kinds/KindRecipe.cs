namespace Trivo.Game.Level.Kinds;

using System.Numerics;
using Trivo.Game.Level.Kinds.Geometry;

/// <summary>How one kind is made: its identity, its generator and how large it comes out.</summary>
/// <param name="Size">Length of the longest side of the finished mesh, in world units.</param>
internal sealed record KindRecipe(int MeshId, string Name, ItemCategory Category, float Size, Func<Shape> Build)
{
    /// <summary>When set, replaces the cart scale worked out from the kind's outline.</summary>
    public float? CartScale { get; init; }
    public Vector2? CartOffset { get; init; }
    /// <summary>Cones and wheels roll in circles for a long time; they get more damping.</summary>
    public float AngularDamping { get; init; } = 3.5f;
}
