/*
 * Lets a Skeleton read and move an interface element through BoneProperty values. AddBone calls
 * Get for each property to record the set-up pose, SetToSetupPose writes poses back through Set,
 * and SetSkin hands looks to Attach. The element holds the state; nothing is cached here.
 */
namespace Trivo.Engine.Animation;

using System.Numerics;
using Trivo.Engine.UI;

/// <summary>An interface element as a bone: position is its anchored position, plus rotation, scale and alpha.</summary>
public sealed class UiBone : IBoneTarget
{
    public UiBone(UiElement element) => Element = element;

    public UiElement Element { get; }

    /// <summary>
    /// Scale reads only the X factor, so an element scaled (2, 3) gives 2; a full restore needs
    /// ScaleX and ScaleY separately.
    /// </summary>
    public float Get(BoneProperty property) => property switch
    {
        BoneProperty.X => Element.AnchoredPosition.X,
        BoneProperty.Y => Element.AnchoredPosition.Y,
        BoneProperty.Rotation => Element.Rotation,
        BoneProperty.ScaleX or BoneProperty.Scale => Element.LocalScale.X,
        BoneProperty.ScaleY => Element.LocalScale.Y,
        _ => Element.Alpha,
    };

    public void Set(BoneProperty property, float value)
    {
        var e = Element;
        switch (property)
        {
            // The vector is replaced whole, so the other axis is copied across to keep X and Y
            // timelines independent.
            case BoneProperty.X: e.AnchoredPosition = new Vector2(value, e.AnchoredPosition.Y); break;
            case BoneProperty.Y: e.AnchoredPosition = new Vector2(e.AnchoredPosition.X, value); break;
            case BoneProperty.Rotation: e.Rotation = value; break;
            case BoneProperty.ScaleX: e.LocalScale = new Vector2(value, e.LocalScale.Y); break;
            case BoneProperty.ScaleY: e.LocalScale = new Vector2(e.LocalScale.X, value); break;
            case BoneProperty.Scale: e.LocalScale = new Vector2(value); break;
            case BoneProperty.Alpha: e.Alpha = value; break;
        }
    }

    public void Attach(SkinAttachment attachment)
    {
        if (attachment.Visible is { } visible) Element.Visible = visible;
        // Visibility applies to any element, picture and colour only to an Image.
        if (Element is not Image image) return;
        if (attachment.Texture != null) image.Texture = attachment.Texture;
        if (attachment.Color is { } color) image.Color = color;
    }
}
