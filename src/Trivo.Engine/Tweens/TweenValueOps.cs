/*
 * Gives Tweener<T> the arithmetic for each type it can animate. Startup uses Add to resolve a
 * relative end; ApplyCycle shifts both ends of an incremental loop by Scale(Diff(end, start),
 * cycle) before Lerp. Add(a, Diff(b, a)) must give b, rounding aside, or one cycle would not start
 * where the last ended.
 */
namespace Trivo.Engine.Tweens;

using System.Numerics;
using Trivo.Engine.Core;

internal static class TweenValueOps
{
    /// <summary>
    /// MathF.Round sends halves to the even number: 2.5 becomes 2, 3.5 becomes 4.
    /// </summary>
    public static readonly ValueOps<float> Float = new(
        (a, b, t) => a + (b - a) * t,
        (a, d) => a + d,
        (b, a) => b - a,
        (d, k) => d * k,
        MathF.Round);

    /// <summary>
    /// The field hides the type's name here, so expressions spell out System.Numerics.
    /// </summary>
    public static readonly ValueOps<Vector2> Vector2 = new(
        System.Numerics.Vector2.Lerp,
        (a, d) => a + d,
        (b, a) => b - a,
        (d, k) => d * k,
        v => new System.Numerics.Vector2(MathF.Round(v.X), MathF.Round(v.Y)));

    public static readonly ValueOps<Vector3> Vector3 = new(
        System.Numerics.Vector3.Lerp,
        (a, d) => a + d,
        (b, a) => b - a,
        (d, k) => d * k,
        v => new System.Numerics.Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)));

    // A relative rotation is applied after the start rotation.
    public static readonly ValueOps<Quaternion> Quaternion = new(
        System.Numerics.Quaternion.Slerp,
        (a, d) => System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Concatenate(a, d)),
        (b, a) => System.Numerics.Quaternion.Concatenate(System.Numerics.Quaternion.Inverse(a), b),
        PowQuaternion,
        q => q);

    /// <summary>
    /// Snap returns its input, so SetSnapping leaves colours unrounded.
    /// </summary>
    public static readonly ValueOps<Color> Color = new(
        global::Trivo.Engine.Core.Color.Lerp,
        (a, d) => new global::Trivo.Engine.Core.Color(a.R + d.R, a.G + d.G, a.B + d.B, a.A + d.A),
        (b, a) => new global::Trivo.Engine.Core.Color(b.R - a.R, b.G - a.G, b.B - a.B, b.A - a.A),
        (d, k) => new global::Trivo.Engine.Core.Color(d.R * k, d.G * k, d.B * k, d.A * k),
        c => c);

    /// <summary>
    /// Applies d k times: a 90 degree turn with k = 2 gives 180, and k = 0 gives no rotation.
    /// </summary>
    private static Quaternion PowQuaternion(Quaternion d, int k)
    {
        var r = System.Numerics.Quaternion.Identity;
        for (int i = 0; i < k; i++) r = System.Numerics.Quaternion.Concatenate(r, d);
        return r;
    }
}
