namespace Trivo.Game.Level.Items;

using System.Collections.Concurrent;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Physics;
using Trivo.Engine.Rendering;
using Trivo.Game.App;
using Trivo.Game.Level.Kinds;

/// <summary>Makes an item of a kind: its shared mesh, a convex-hull body and the item behaviour of the wanted class.</summary>
public static class ItemFactory
{
    // Filled by the level warm-up's thread as well as by the level itself.
    private static readonly ConcurrentDictionary<ItemKind, ConvexHullShape> Hulls = new(ReferenceEqualityComparer.Instance);

    public static T Create<T>(ItemKind kind, Node parent, Vector3 position, Quaternion rotation) where T : FruitObject, new()
    {
        var node = new Node(kind.Name, parent);
        node.Layer = Utils.Constants.ItemsLayer;
        node.Transform.Position = position;
        node.Transform.Rotation = rotation;
        node.Transform.LocalScale = new Vector3(kind.Scale);
        var renderer = node.AddBehaviour<MeshRenderer>();
        renderer.Mesh = kind.Mesh;
        renderer.OutlineColor = Color.White;
        // The body is fully set up before it joins the world, so its hull is built once.
        var body = new Rigidbody { Mass = kind.Mass };
        body.SetShape(Hull(kind));
        node.AddBehaviour(body);
        var item = node.AddBehaviour(new T());
        item.MeshId = kind.MeshId;
        item.Kind = kind;
        item.CartScale = kind.CartScale;
        item.CartOffset = kind.CartOffset;
        return item;
    }

    /// <summary>One hull per kind, shared by every item of it.</summary>
    public static ConvexHullShape Hull(ItemKind kind) => Hulls.GetOrAdd(kind, static k => new ConvexHullShape(k.HullPoints));

    /// <summary>Size of the kind's mesh at a uniform scale.</summary>
    public static Vector3 Bounds(ItemKind kind, float scale) => (kind.Mesh.BoundsMax - kind.Mesh.BoundsMin) * scale;
}
