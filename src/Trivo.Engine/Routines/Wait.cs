namespace Trivo.Engine.Routines;

using Trivo.Engine.Tweens;

/// <summary>
/// Values a routine yields to wait. Besides these, a routine may yield null (the next frame), another
/// <see cref="System.Collections.IEnumerator"/> (runs it nested, at once), a <see cref="Routine"/> (waits
/// for it to end) or a <see cref="Tween"/> (waits until it is killed or completed).
/// </summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, false);
    public static Wait SecondsRealtime(float seconds) => new WaitSeconds(seconds, true);
    public static Wait Frames(int frames) => new WaitFrames(frames);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();

    internal sealed class WaitSeconds(float seconds, bool realtime) : Wait
    {
        public float Duration { get; } = seconds;
        public bool Realtime { get; } = realtime;
    }

    internal sealed class WaitFrames(int frames) : Wait
    {
        public int Count { get; } = frames;
    }

    internal sealed class WaitUntil(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }

    internal sealed class WaitEndOfFrame : Wait { }
}
