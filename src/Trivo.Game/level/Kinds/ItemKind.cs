namespace Trivo.Game.Level.Kinds;

using System.Numerics;
using Trivo.Engine.Rendering;
using Trivo.Game.Level.Content;

/// <summary>
/// One kind of item as the play field needs it: the shared mesh every item of the kind draws, the
/// points whose convex hull is its collision shape, and how it sits in a cart slot.
/// </summary>
public sealed class ItemKind
{
    public required int MeshId { get; init; }
    /// <summary>Lower-case identifier used in resource paths and level sources ("apple").</summary>
    public required string Name { get; init; }
    public required ItemCategory Category { get; init; }
    /// <summary>Shared by every item of the kind; about one unit across.</summary>
    public required MeshData Mesh { get; init; }
    /// <summary>A simplified copy of the mesh (a few dozen points); its convex hull is the body.</summary>
    public required Vector3[] HullPoints { get; init; }
    /// <summary>Uniform scale of the template in the pile, before the pile's 15 % enlargement.</summary>
    public float Scale { get; init; } = 1f;
    /// <summary>Uniform scale in a cart slot.</summary>
    public float CartScale { get; init; } = 1f;
    /// <summary>Offset in a cart slot: x along the cart, y along the depth axis.</summary>
    public Vector2 CartOffset { get; init; }
    public float Mass { get; init; } = 1f;
    /// <summary>Angular damping for the kind's body: enough that round kinds stop rolling instead of circling the box.</summary>
    public float AngularDamping { get; init; } = 3.5f;

    public string PrefabPath => "items/" + Name;
    public string PreviewPath => "items/" + Name + "/preview";

    public MeshDescriptor ToDescriptor(int index) => new()
    {
        MeshId = MeshId,
        Index = index,
        PrefabPath = PrefabPath,
        PreviewPath = PreviewPath,
    };
}
