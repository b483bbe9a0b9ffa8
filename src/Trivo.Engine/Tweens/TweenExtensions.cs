namespace Trivo.Engine.Tweens;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>
/// Tweens as short calls on what they move: <c>transform.MoveTo(target, 0.25f).SetEase(Ease.InOutSine)</c>.
/// The transform or renderer is the tween's target, so <see cref="TweenManager.KillTarget"/> and
/// <see cref="KillTweens(Transform, bool)"/> find it, and the tween dies quietly with the node.
/// </summary>
public static class TweenExtensions
{
    // ---- Transform: position ----

    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> MoveXTo(this Transform t, float x, float duration) =>
        Tween.To(() => t.Position.X, v => { var p = t.Position; p.X = v; t.Position = p; }, x, duration).SetTarget(t);

    public static Tweener<float> MoveYTo(this Transform t, float y, float duration) =>
        Tween.To(() => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, y, duration).SetTarget(t);

    public static Tweener<float> MoveZTo(this Transform t, float z, float duration) =>
        Tween.To(() => t.Position.Z, v => { var p = t.Position; p.Z = v; t.Position = p; }, z, duration).SetTarget(t);

    public static Tweener<float> LocalMoveXTo(this Transform t, float x, float duration) =>
        Tween.To(() => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, x, duration).SetTarget(t);

    public static Tweener<float> LocalMoveYTo(this Transform t, float y, float duration) =>
        Tween.To(() => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, y, duration).SetTarget(t);

    public static Tweener<float> LocalMoveZTo(this Transform t, float z, float duration) =>
        Tween.To(() => t.LocalPosition.Z, v => { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }, z, duration).SetTarget(t);

    /// <summary>Moves to a world position in <paramref name="jumps"/> hops of height <paramref name="power"/>.</summary>
    public static Tweener<Vector3> JumpTo(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        new JumpTweener(() => t.Position, v => t.Position = v, end, power, jumps, duration).SetTarget(t);

    /// <summary>Springs the local position out by <paramref name="punch"/> and back.</summary>
    public static Tweener<Vector3> PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTweener(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> per axis, settling back.
    /// Offsets come from <paramref name="random"/>, else from <see cref="App.Random"/> (seeded games repeat).</summary>
    public static Tweener<Vector3> ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, Random? random = null) =>
        new ShakeTweener(() => t.LocalPosition, v => t.LocalPosition = v, strength, duration, vibrato, random ?? App.Random).SetTarget(t);

    public static Tweener<Vector3> ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, Random? random = null) =>
        t.ShakePosition(duration, new Vector3(strength), vibrato, random);

    // ---- Transform: rotation ----

    public static Tweener<Quaternion> RotateTo(this Transform t, Quaternion end, float duration) =>
        Tween.To(() => t.Rotation, v => t.Rotation = v, end, duration).SetTarget(t);

    /// <summary>Rotates to euler angles in degrees, along the shortest arc.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.RotateTo(MathUtil.FromEuler(eulerDegrees), duration);

    public static Tweener<Quaternion> LocalRotateTo(this Transform t, Quaternion end, float duration) =>
        Tween.To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration).SetTarget(t);

    public static Tweener<Quaternion> LocalRotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.LocalRotateTo(MathUtil.FromEuler(eulerDegrees), duration);

    // ---- Transform: scale ----

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> ScaleTo(this Transform t, float end, float duration) =>
        t.ScaleTo(new Vector3(end), duration);

    /// <summary>Springs the local scale out by <paramref name="punch"/> and back.</summary>
    public static Tweener<Vector3> PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTweener(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Kills the tweens whose target is this transform; with complete, they jump to their end first.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => App.Tweens.KillTarget(t, complete);

    // ---- MeshRenderer ----

    public static Tweener<Color> ColorTo(this MeshRenderer r, Color end, float duration) =>
        Tween.To(() => r.Color, v => r.Color = v, end, duration).SetTarget(r);

    /// <summary>Tweens the alpha of the tint.</summary>
    public static Tweener<float> FadeTo(this MeshRenderer r, float alpha, float duration) =>
        Tween.To(() => r.Color.A, a => r.Color = r.Color.WithAlpha(a), alpha, duration).SetTarget(r);

    /// <summary>0 full colour, 1 fully grey.</summary>
    public static Tweener<float> GrayscaleTo(this MeshRenderer r, float amount, float duration) =>
        Tween.To(() => r.GrayscaleEffect, v => r.GrayscaleEffect = v, amount, duration).SetTarget(r);

    /// <summary>0 solid, 1 fully dissolved.</summary>
    public static Tweener<float> DissolveTo(this MeshRenderer r, float amount, float duration) =>
        Tween.To(() => r.DissolveAmount, v => r.DissolveAmount = v, amount, duration).SetTarget(r);

    public static int KillTweens(this MeshRenderer r, bool complete = false) => App.Tweens.KillTarget(r, complete);
}
