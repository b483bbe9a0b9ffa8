namespace Trivo.Engine.Tweens;
/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start.</summary>
    Restart,
    /// <summary>Plays backwards, then forwards again.</summary>
    Yoyo,
    /// <summary>Continues from the end, adding the change again (values only; sequences restart).</summary>
    Incremental,
}
