namespace Trivo.Engine.Tweens;
/// <summary>The arithmetic a value tween needs for one value type.</summary>
internal sealed class ValueOps<T>(
    Func<T, T, float, T> lerp,
    Func<T, T, T> add,
    Func<T, T, T> diff,
    Func<T, int, T> scale,
    Func<T, T> snap)
{
    public readonly Func<T, T, float, T> Lerp = lerp;
    /// <summary>Start plus a change.</summary>
    public readonly Func<T, T, T> Add = add;
    /// <summary>The change from the second value to the first.</summary>
    public readonly Func<T, T, T> Diff = diff;
    public readonly Func<T, int, T> Scale = scale;
    /// <summary>Rounds to whole numbers (pixel-exact interface moves).</summary>
    public readonly Func<T, T> Snap = snap;
}
