/*
 * Keeps a node's local position, rotation and scale, and builds the world matrix from them only
 * when it is read. Each change marks this transform and its descendants dirty; the next read of
 * LocalToWorld rebuilds the matrix, going up through dirty parents first. World positions are set
 * by converting them to the parent's space, so only local values are stored.
 */
namespace Trivo.Engine.Core;

using System.Numerics;

/// <summary>Local position, rotation and scale of a node, with cached world matrices.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// If this is set, it is set on all descendants too; MarkDirty relies on that to stop early.
    /// </summary>
    private bool _dirty = true;

    internal Transform(Node node) => Node = node;

    public Node Node { get; }
    public Transform? Parent => Node.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized so that rounding in repeated products cannot build up and distort the matrix.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Rotation in degrees around X, then Y, then Z (applied Z, X, Y like most engines do).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                // Row vectors apply the leftmost matrix first, so the local matrix precedes the
                // parent's: local (1, 0, 0) under an unrotated, unscaled parent at (5, 0, 0) lands
                // at (6, 0, 0).
                _localToWorld = Parent is { } p ? LocalMatrix * p.LocalToWorld : LocalMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A zero scale on any axis leaves no inverse; identity is returned then.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is { } p ? Vector3.Transform(value, p.WorldToLocal) : value;
    }

    public Quaternion Rotation
    {
        get => Parent is { } p ? Quaternion.Normalize(_localRotation * p.Rotation) : _localRotation;
        set => LocalRotation = Parent is { } p ? value * Quaternion.Inverse(p.Rotation) : value;
    }

    /// <summary>
    /// Multiplies scales per axis and ignores rotation, so it is only approximate below a rotated
    /// parent with uneven scale.
    /// </summary>
    public Vector3 LossyScale => Parent is { } p ? _localScale * p.LossyScale : _localScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Sets world position and rotation at once (used by physics sync).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is { } p)
        {
            _localPosition = Vector3.Transform(position, p.WorldToLocal);
            _localRotation = Quaternion.Normalize(rotation * Quaternion.Inverse(p.Rotation));
        }
        else
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        // The fields are written directly above so that the subtree is marked once, not once per
        // setter.
        MarkDirty();
    }

    internal void MarkDirty()
    {
        // Reading a child's matrix cleans its ancestors first, so nothing below a dirty transform
        // can be clean.
        if (_dirty) return;
        _dirty = true;
        var children = Node.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    internal void ForceDirty()
    {
        // Clears the flag so that MarkDirty does not return early and visits the direct children
        // even if this transform was already dirty.
        _dirty = false;
        MarkDirty();
    }
}
