namespace Trivo.Engine.Animation;
/// <summary>What a keyframe track drives on a bone.</summary>
public enum BoneProperty
{
    X,
    Y,
    /// <summary>Degrees.</summary>
    Rotation,
    ScaleX,
    ScaleY,
    /// <summary>Both scale axes at once.</summary>
    Scale,
    Alpha,
}
