/*
 * Starts tweens that read and write one element property through a getter and setter passed to
 * Tween.To. Each is tagged with its element by SetTarget, and KillTweens finds them by that same
 * tag. The starting methods do not call KillTweens themselves, so a caller that wants to replace a
 * running tween calls it first.
 */
namespace Trivo.Engine.UI;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;

/// <summary>Short tween calls on interface elements, targeted at the element so they die with its canvas.</summary>
public static class UiTweenExtensions
{
    public static Tweener<float> FadeTo(this UiElement e, float alpha, float duration) =>
        Tween.To(() => e.Alpha, v => e.Alpha = v, alpha, duration).SetTarget(e);

    public static Tweener<Vector2> MoveTo(this UiElement e, Vector2 anchoredPosition, float duration) =>
        Tween.To(() => e.AnchoredPosition, v => e.AnchoredPosition = v, anchoredPosition, duration).SetTarget(e);

    public static Tweener<Vector2> ScaleTo(this UiElement e, Vector2 scale, float duration) =>
        Tween.To(() => e.LocalScale, v => e.LocalScale = v, scale, duration).SetTarget(e);

    /// <summary>
    /// Uses one factor for both axes: 1.5 becomes (1.5, 1.5), and the Vector2 overload sets the
    /// target.
    /// </summary>
    public static Tweener<Vector2> ScaleTo(this UiElement e, float scale, float duration) => e.ScaleTo(new Vector2(scale), duration);

    public static Tweener<float> RotateTo(this UiElement e, float degrees, float duration) =>
        Tween.To(() => e.Rotation, v => e.Rotation = v, degrees, duration).SetTarget(e);

    public static Tweener<Vector2> SizeTo(this UiElement e, Vector2 size, float duration) =>
        Tween.To(() => e.SizeDelta, v => e.SizeDelta = v, size, duration).SetTarget(e);

    public static Tweener<Color> ColorTo(this Image e, Color color, float duration) =>
        Tween.To(() => e.Color, v => e.Color = v, color, duration).SetTarget(e);

    public static Tweener<Color> ColorTo(this Text e, Color color, float duration) =>
        Tween.To(() => e.Color, v => e.Color = v, color, duration).SetTarget(e);

    /// <summary>
    /// Selects by element, not by property: stopping a fade this way also stops a move on the same
    /// element.
    /// </summary>
    public static int KillTweens(this UiElement e, bool complete = false) => App.Tweens.KillTarget(e, complete);
}
