namespace Trivo.Engine.Animation;
/// <summary>Something a skeleton moves as one bone: an interface element or a scene node.</summary>
public interface IBoneTarget
{
    float Get(BoneProperty property);
    void Set(BoneProperty property, float value);
    /// <summary>Puts on the look a skin gives this bone.</summary>
    void Attach(SkinAttachment attachment);
}
