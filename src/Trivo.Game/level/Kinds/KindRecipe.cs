using System.Numerics;

namespace Trivo.Game;

/// <summary>How one kind is made: its identity, its generator and how large it comes out.</summary>
/// <param name="Size">Length of the longest side of the finished mesh, in world units.</param>
internal sealed record KindRecipe(int MeshId, string Name, ItemCategory Category, float Size, Func<Shape> Build)
{
    /// <summary>When set, replaces the cart scale worked out from the kind's outline.</summary>
    public float? CartScale { get; init; }
    public Vector2? CartOffset { get; init; }
}
