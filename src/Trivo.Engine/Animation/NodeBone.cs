namespace Trivo.Engine.Animation;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>
/// A scene node as a bone: x and y move it in its parent's plane, rotation turns it about its local
/// z axis, scale is uniform or per axis; alpha and colour go to its renderer when it has one.
/// </summary>
public sealed class NodeBone : IBoneTarget
{
    private readonly Vector3 _baseEuler;
    private float _rotation;

    public NodeBone(Node node)
    {
        Node = node;
        _baseEuler = node.Transform.LocalEulerAngles;
        _rotation = _baseEuler.Z;
    }

    public Node Node { get; }

    public float Get(BoneProperty property)
    {
        var t = Node.Transform;
        return property switch
        {
            BoneProperty.X => t.LocalPosition.X,
            BoneProperty.Y => t.LocalPosition.Y,
            BoneProperty.Rotation => _rotation,
            BoneProperty.ScaleX or BoneProperty.Scale => t.LocalScale.X,
            BoneProperty.ScaleY => t.LocalScale.Y,
            _ => Node.GetBehaviour<MeshRenderer>()?.Color.A ?? 1f,
        };
    }

    public void Set(BoneProperty property, float value)
    {
        var t = Node.Transform;
        switch (property)
        {
            case BoneProperty.X: t.LocalPosition = t.LocalPosition with { X = value }; break;
            case BoneProperty.Y: t.LocalPosition = t.LocalPosition with { Y = value }; break;
            case BoneProperty.Rotation:
                _rotation = value;
                t.LocalEulerAngles = _baseEuler with { Z = value };
                break;
            case BoneProperty.ScaleX: t.LocalScale = t.LocalScale with { X = value }; break;
            case BoneProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = value }; break;
            case BoneProperty.Scale: t.LocalScale = new Vector3(value); break;
            case BoneProperty.Alpha:
                if (Node.GetBehaviour<MeshRenderer>() is { } r) r.Color = r.Color.WithAlpha(value);
                break;
        }
    }

    public void Attach(SkinAttachment attachment)
    {
        if (attachment.Visible is { } visible) Node.SetActive(visible);
        if (attachment.Color is { } color && Node.GetBehaviour<MeshRenderer>() is { } r) r.Color = color;
    }
}
